namespace Quartermile.Engine.Audio;

/// <summary>One playing sound: a clip, a play position and the live settings of its source.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public AudioSource? Owner;
    public bool OneShot;
    public float VolumeScale = 1f;

    /// <summary>Play position in frames of the clip.</summary>
    public double Position;
    public bool Playing;
    public bool Paused;
    public bool Loop;
    public bool Muted;
    public float Pitch = 1f;
    public float Gain = 1f;
    public float Pan;

    // Per-sample gain ramps towards the target so that volume changes do not click.
    public float CurrentLeft, CurrentRight;
    public bool Started;

    // A procedural clip's generator for this voice, made when the voice is first mixed, and the pitch
    // the last block ended on (the next block ramps from it).
    public AudioGenerator? Generator;
    public AudioClip? GeneratorOf;
    public float GeneratorPitch;

    public bool Filtered;
    public float B0, B1, B2, A1, A2;
    public float FilterCutoff, FilterQ;
    public float X1L, X2L, Y1L, Y2L, X1R, X2R, Y1R, Y2R;

    public void Reset()
    {
        Clip = null; Owner = null; OneShot = false; VolumeScale = 1f; Position = 0; Playing = false; Paused = false;
        Loop = false; Muted = false; Pitch = 1f; Gain = 1f; Pan = 0f; CurrentLeft = CurrentRight = 0f; Started = false;
        Generator = null; GeneratorOf = null; GeneratorPitch = 0f;
        Filtered = false; ClearFilter();
    }

    public void ClearFilter() { X1L = X2L = Y1L = Y2L = X1R = X2R = Y1R = Y2R = 0f; }

    /// <summary>Moves the position on by <paramref name="frames"/> clip frames, wrapping or ending.</summary>
    public void Step(double frames)
    {
        var clip = Clip;
        if (clip is null || !Playing || Paused) return;
        Position += frames;
        if (Position < clip.samples) return;
        if (Loop) Position %= clip.samples;
        else
        {
            Playing = false;
            Position = 0;
        }
    }
}
