namespace Quartermile.Engine.Physics;

/// <summary>
/// A tyre friction curve: force coefficient as a function of slip. It rises from (0, 0) to
/// (<see cref="extremumSlip"/>, <see cref="extremumValue"/>) with zero slope at the extremum, eases to
/// (<see cref="asymptoteSlip"/>, <see cref="asymptoteValue"/>) with zero slope there, and stays flat beyond.
/// </summary>
public struct WheelFrictionCurve
{
    /// <summary>Slip at the curve's extremum.</summary>
    public float extremumSlip;

    /// <summary>Force coefficient at the extremum.</summary>
    public float extremumValue;

    /// <summary>Slip where the curve reaches its asymptote.</summary>
    public float asymptoteSlip;

    /// <summary>Force coefficient at and beyond the asymptote.</summary>
    public float asymptoteValue;

    /// <summary>Multiplier of the whole curve (grip of the ground and tyre).</summary>
    public float stiffness;

    /// <summary>Creates a curve from its five values.</summary>
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>
    /// The curve's value at the magnitude of <paramref name="slip"/>, without <see cref="stiffness"/>.
    /// </summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!(s > 0f))
            return 0f; // also NaN

        float se = extremumSlip;
        if (se > 0f && s < se)
        {
            float u = 1f - s / se;
            return extremumValue * (1f - u * u);
        }

        float sa = asymptoteSlip;
        float span = sa - MathF.Max(se, 0f);
        if (span > 0f && s < sa)
        {
            float t = (s - MathF.Max(se, 0f)) / span;
            float smooth = t * t * (3f - 2f * t);
            return extremumValue + (asymptoteValue - extremumValue) * smooth;
        }

        // An asymptote at or before the extremum: the curve drops straight to its asymptote.
        return s < se ? extremumValue : asymptoteValue;
    }

    /// <summary>The largest coefficient the curve reaches (the peak of the friction ellipse), without stiffness.</summary>
    public readonly float Peak => MathF.Max(MathF.Max(extremumValue, asymptoteValue), 0f);

    /// <inheritdoc />
    public override readonly string ToString() =>
        $"(extremum {extremumSlip}, {extremumValue}; asymptote {asymptoteSlip}, {asymptoteValue}; stiffness {stiffness})";
}
