namespace Quartermile.Race.Replay;

/// <summary>
/// The choices a simulation makes differently from its tape: the step the throttle opens for the launch,
/// and from one shift on, shifting at set engine speeds instead of at the recorded steps.
/// </summary>
public sealed class TapePlan
{
    /// <summary>Step from which the throttle is full during the launch; −1 keeps the recorded throttle.</summary>
    public int ThrottleOnset { get; init; } = -1;

    /// <summary>The launch ends here: later steps use the recorded throttle again.</summary>
    public int LaunchEnd { get; init; }

    /// <summary>Index of the first gear-up (counted over the tape) shifted by engine speed; later ones too.</summary>
    public int FirstPlannedShift { get; init; } = int.MaxValue;

    /// <summary>Engine speed at which each gear-up from <see cref="FirstPlannedShift"/> on is pressed, by shift index.</summary>
    public float[] ShiftRpm { get; init; } = [];

    /// <summary>The throttle at a step under this plan.</summary>
    public float Gas(RunTape tape, int step)
    {
        if (ThrottleOnset >= 0 && step < LaunchEnd) return step >= ThrottleOnset ? 1f : 0f;
        return tape.Gas[Math.Min(step, tape.StepCount - 1)];
    }
}
