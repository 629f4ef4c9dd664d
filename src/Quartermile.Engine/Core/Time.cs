namespace Quartermile.Engine.Core;

/// <summary>The running engine's clocks, as scripts read them.</summary>
public static class Time
{
    private static GameClock Clock => EngineRuntime.Require().Clock;

    /// <summary>Scaled frame time; inside FixedUpdate, the physics step length.</summary>
    public static float deltaTime
    {
        get
        {
            var c = Clock;
            return c.InFixedStep ? c.FixedDeltaTime : c.DeltaTime;
        }
    }

    /// <summary>Real frame time (capped) or the headless frame length.</summary>
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Physics step length.</summary>
    public static float fixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Global time scale.</summary>
    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Game time in seconds; inside FixedUpdate, the physics clock.</summary>
    public static float time
    {
        get
        {
            var c = Clock;
            return (float)(c.InFixedStep ? c.FixedTime : c.GameTime);
        }
    }

    /// <summary>Real time since start.</summary>
    public static float unscaledTime => (float)Clock.UnscaledTime;

    /// <summary>The physics clock.</summary>
    public static float fixedTime => (float)Clock.FixedTime;

    /// <summary>The physics clock at full precision (a float keeps only a quarter of a millisecond an hour into a session).</summary>
    public static double fixedTimeAsDouble => Clock.FixedTime;

    /// <summary>Game time at full precision; inside FixedUpdate, the physics clock.</summary>
    public static double timeAsDouble
    {
        get
        {
            var c = Clock;
            return c.InFixedStep ? c.FixedTime : c.GameTime;
        }
    }

    /// <summary>Frames run so far.</summary>
    public static int frameCount => Clock.FrameCount;

    /// <summary>Real seconds since the engine started.</summary>
    public static float realtimeSinceStartup => (float)EngineRuntime.Require().Uptime.Elapsed.TotalSeconds;
}
