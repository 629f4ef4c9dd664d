namespace Quartermile.Content.Strips;

/// <summary>
/// Where things stand on every strip, in metres. The strip runs along +z; the start line is at z = 0,
/// the player's lane is on the left (−x), the opponent's on the right (+x).
/// </summary>
public static class StripLayout
{
    /// <summary>A quarter mile.</summary>
    public const float QuarterMile = 402.336f;

    /// <summary>Metres per foot.</summary>
    public const float Foot = 0.3048f;

    /// <summary>The start line.</summary>
    public const float StartZ = 0f;

    /// <summary>The finish line: where the "Finish" trigger's near face stands.</summary>
    public const float FinishZ = StartZ + QuarterMile;

    /// <summary>The near face of the slow-motion "FinishLine" trigger, a little before the finish.</summary>
    public const float FinishLineZ = FinishZ - 35f;

    /// <summary>Depth of the finish trigger along the strip.</summary>
    public const float FinishDepth = 3f;

    /// <summary>Lane centres.</summary>
    public const float PlayerLaneX = -2.6f, OpponentLaneX = 2.6f;

    /// <summary>Half the width of the paved strip; the concrete barriers stand just outside.</summary>
    public const float HalfWidth = 7.5f;

    /// <summary>Start of the staging area behind the line, and the end of the shut-down area past the finish.</summary>
    public const float PadStartZ = -40f, RoadEndZ = FinishZ + 260f;

    /// <summary>End of the concrete launch pad.</summary>
    public const float PadEndZ = 60f;

    /// <summary>Distance boards: metres from the start line and their legends.</summary>
    public static readonly (float Distance, string Legend)[] Boards =
    [
        (60 * Foot, "60FT"),
        (330 * Foot, "330FT"),
        (660 * Foot, "1/8"),
        (1000 * Foot, "1000FT"),
        (1320 * Foot, "1/4"),
    ];

    /// <summary>How far behind the start line the cars' centres stand when staged.</summary>
    public const float StageOffset = 2.4f;
}
