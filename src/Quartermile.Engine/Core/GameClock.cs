namespace Quartermile.Engine.Core;

/// <summary>The engine's clocks: real frame time, the scaled game clock and the physics clock.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Real (or headless fixed) time of the current frame, seconds.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled time of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Sum of unscaled frame times.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Sum of scaled frame times: the game clock.</summary>
    public double GameTime { get; internal set; }

    /// <summary>The physics clock: steps taken × step length.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>True while the physics step (FixedUpdate, routines, world step, reports) runs.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long FixedSteps { get; internal set; }

    /// <summary>Global time scale, survives scene loads; negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Physics step length in seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value >= 0.0005f ? value : _fixedDeltaTime;
    }

    /// <summary>Most physics steps one frame may run; a slower frame drops the rest instead of spiralling.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;
}
