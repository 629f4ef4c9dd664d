using Quartermile.Content.Strips;

namespace Quartermile.Race;

/// <summary>The marks of a timeslip, in metres from the start line, and their names in reports.</summary>
public static class Timeslip
{
    /// <summary>Number of timed marks.</summary>
    public const int MarkCount = 5;

    /// <summary>The marks: 60 ft, 330 ft, 1/8 mile, 1000 ft, 1/4 mile.</summary>
    public static readonly float[] Marks =
    [
        60 * StripLayout.Foot, 330 * StripLayout.Foot, 660 * StripLayout.Foot, 1000 * StripLayout.Foot, 1320 * StripLayout.Foot,
    ];

    /// <summary>The keys the marks go under in reports and the last-run record.</summary>
    public static readonly string[] Keys = ["60ft", "330ft", "eighthMile", "1000ft", "quarterMile"];

    /// <summary>Labels on the results screen.</summary>
    public static readonly string[] Labels = ["60 ft", "330 ft", "1/8 mile", "1000 ft", "1/4 mile"];

    /// <summary>The trap: the last 66 ft before the finish.</summary>
    public const float TrapLength = 66 * StripLayout.Foot;

    /// <summary>How far the car must move before its elapsed-time clock starts (leaving the staging beam).</summary>
    public const float RolloutDistance = 0.3f;
}
