namespace Quartermile.Engine.Input;

/// <summary>A named axis: keys that push it to +1 and −1, how fast it rises (sensitivity) and falls back (gravity), per second.</summary>
public sealed class AxisDefinition
{
    /// <summary>The axis name ("Vertical", "Horizontal").</summary>
    public required string Name { get; init; }
    /// <summary>Keys that push towards +1.</summary>
    public KeyCode[] Positive { get; init; } = [];
    /// <summary>Keys that push towards −1.</summary>
    public KeyCode[] Negative { get; init; } = [];
    /// <summary>Units per second towards the target while a key is held.</summary>
    public float Sensitivity { get; set; } = 3f;
    /// <summary>Units per second back to 0 with no key.</summary>
    public float Gravity { get; set; } = 3f;
    /// <summary>Jump to 0 when the opposite direction is pressed.</summary>
    public bool Snap { get; set; } = true;
    /// <summary>Analog values below this are read as 0.</summary>
    public float DeadZone { get; set; } = 0.15f;
}
