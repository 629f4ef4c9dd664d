namespace Quartermile.Vehicle;

/// <summary>
/// The launch: while the cars are held the player's clutch is in and the engine revs under the
/// throttle. The engine speed at the release decides the drive of the first moments: inside the launch
/// band the car gets all of it; below the band the engine bogs, above it the tyres spin, and the car
/// gets a share that grows back to all of it over the recovery time.
/// </summary>
public static class LaunchControl
{
    /// <summary>The launch band, rpm (bounds included).</summary>
    public const float BandLow = 3600f, BandHigh = 4800f;

    /// <summary>Engine speed of a dead bog (idle), rpm.</summary>
    public const float IdleRpm = 1000f;

    /// <summary>Drive share right after the release at idle and at the limiter.</summary>
    public const float BogShare = 0.2f, SpinShare = 0.4f;

    /// <summary>Seconds for a bogged or spinning launch to come back to full drive.</summary>
    public const float BogRecovery = 1.5f, SpinRecovery = 1.2f;

    /// <summary>Whether an engine speed is inside the launch band.</summary>
    public static bool InBand(float rpm) => rpm >= BandLow && rpm <= BandHigh;

    /// <summary>The drive share right after a release at <paramref name="rpm"/> on an engine whose limiter cuts at <paramref name="limiterRpm"/>.</summary>
    public static float InitialShare(float rpm, float limiterRpm)
    {
        if (rpm < BandLow) return BogShare + (1f - BogShare) * Math.Clamp((rpm - IdleRpm) / (BandLow - IdleRpm), 0f, 1f);
        if (rpm > BandHigh) return 1f - (1f - SpinShare) * Math.Clamp((rpm - BandHigh) / MathF.Max(1f, limiterRpm - BandHigh), 0f, 1f);
        return 1f;
    }

    /// <summary>Seconds a launch at <paramref name="rpm"/> takes to come back to full drive.</summary>
    public static float Recovery(float rpm) => rpm < BandLow ? BogRecovery : rpm > BandHigh ? SpinRecovery : 0f;

    /// <summary>The drive share <paramref name="sinceRelease"/> seconds after a release that started at <paramref name="initial"/>.</summary>
    public static float Share(float initial, float recovery, float sinceRelease) =>
        recovery <= 0f ? 1f : initial + (1f - initial) * Math.Clamp(sinceRelease / recovery, 0f, 1f);
}
