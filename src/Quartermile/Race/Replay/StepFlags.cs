namespace Quartermile.Race.Replay;

/// <summary>What happened at one physics step besides the pedals.</summary>
[Flags]
public enum StepFlags : byte
{
    None = 0,
    /// <summary>The cars stood held by the start (or a pause) through this step.</summary>
    Held = 1,
    /// <summary>Gear up was pressed since the previous step.</summary>
    GearUp = 2,
    /// <summary>Gear down was pressed since the previous step.</summary>
    GearDown = 4,
}
