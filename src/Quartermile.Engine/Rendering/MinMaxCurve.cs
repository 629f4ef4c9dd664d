namespace Quartermile.Engine.Rendering;

/// <summary>A value drawn between two constants (equal constants = a single value).</summary>
public struct MinMaxCurve
{
    /// <summary>Lower bound.</summary>
    public float constantMin;

    /// <summary>Upper bound.</summary>
    public float constantMax;

    /// <summary>A single value.</summary>
    public MinMaxCurve(float constant) { constantMin = constantMax = constant; }

    /// <summary>A value drawn between two bounds.</summary>
    public MinMaxCurve(float min, float max) { constantMin = min; constantMax = max; }

    /// <summary>The single value (reads the upper bound; writing sets both).</summary>
    public float constant { readonly get => constantMax; set => constantMin = constantMax = value; }

    /// <summary>Converts a single value.</summary>
    public static implicit operator MinMaxCurve(float v) => new(v);

    internal readonly float Sample(float t01) => constantMin + (constantMax - constantMin) * t01;
}
