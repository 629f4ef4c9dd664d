namespace Quartermile.Engine.Audio;

/// <summary>No device: play positions advance with real frame time, so sounds start, loop and end as a listener would hear them.</summary>
internal sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsDevice => false;

    public void Pump(AudioMixer mixer, float unscaledDelta) => mixer.Advance(unscaledDelta);

    public void Dispose() { }
}
