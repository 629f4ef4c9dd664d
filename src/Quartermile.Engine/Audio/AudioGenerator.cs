namespace Quartermile.Engine.Audio;

/// <summary>
/// A sound worked out while it plays instead of stored: a procedural clip hands every voice that
/// plays it a generator of its own, which the mixer asks for blocks of mono samples. Nothing is
/// generated while the output is silent; the voice's play position still moves with time.
/// </summary>
public abstract class AudioGenerator
{
    /// <summary>
    /// Fills <paramref name="output"/> with mono samples (−1..1) at <paramref name="sampleRate"/>. The
    /// source's pitch moves linearly from <paramref name="pitchFrom"/> to <paramref name="pitchTo"/>
    /// over the block; what pitch means is the generator's (a playback-rate ratio, 1 = as designed).
    /// Called on the mixing path: must not allocate.
    /// </summary>
    public abstract void Render(Span<float> output, int sampleRate, float pitchFrom, float pitchTo);
}
