namespace Quartermile.Race;

/// <summary>
/// The start sequence's timetable, seconds from the start of the race scene: the stage lamps, the three
/// amber lamps in step with the countdown "3", "2", "1", and the green with "GO" at the release.
/// </summary>
public static class StartLights
{
    /// <summary>The second look-up of the cars; the release of both cars.</summary>
    public const float SecondHoldAt = 1f, ReleaseAt = 3f;

    /// <summary>The lamps of one lane's column, top to bottom.</summary>
    public enum Lamp { PreStage, Stage, Amber1, Amber2, Amber3, Green }

    /// <summary>Lamps in a column.</summary>
    public const int LampCount = 6;

    /// <summary>When each lamp comes on.</summary>
    public static readonly float[] OnAt = [0.2f, 0.5f, 0.75f, 1.5f, 2.25f, ReleaseAt];

    /// <summary>How long "GO" stays up after the release.</summary>
    public const float GoShownFor = 0.8f;

    /// <summary>Whether a lamp is lit <paramref name="t"/> seconds into the sequence (the ambers go out at the green).</summary>
    public static bool Lit(Lamp lamp, float t) => lamp switch
    {
        Lamp.Amber1 or Lamp.Amber2 or Lamp.Amber3 => t >= OnAt[(int)lamp] && t < ReleaseAt,
        _ => t >= OnAt[(int)lamp],
    };

    /// <summary>The countdown label's text <paramref name="t"/> seconds into the sequence; null while it is hidden.</summary>
    public static string? Label(float t) =>
        t < OnAt[(int)Lamp.Amber1] ? null
        : t < OnAt[(int)Lamp.Amber2] ? "3"
        : t < OnAt[(int)Lamp.Amber3] ? "2"
        : t < ReleaseAt ? "1"
        : t < ReleaseAt + GoShownFor ? "GO"
        : null;
}
