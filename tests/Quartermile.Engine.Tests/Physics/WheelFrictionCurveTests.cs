/*
 * Pins the shape of a wheel friction curve: a rise from zero to the extremum, a smooth fall to the
 * asymptote, then a flat tail. One test checks exact points, one the levelling off at both joints,
 * and one feeds in parameters that cannot form a proper curve. Each test builds its own curve, so
 * none depends on another.
 */
using Quartermile.Engine.Physics;

namespace Quartermile.Engine.Tests.Physics;

public class WheelFrictionCurveTests
{
    // extremum (0.2, 1), asymptote (0.8, 0.75): the forward curve of the car templates.
    [Theory]
    [InlineData(0f, 0f)]                  // origin
    [InlineData(0.1f, 0.75f)]             // halfway up: 1 - (1 - 0.5)^2
    [InlineData(0.2f, 1f)]                // extremum
    [InlineData(-0.2f, 1f)]               // the curve reads the magnitude
    [InlineData(0.5f, 0.875f)]            // halfway down the smoothstep
    [InlineData(0.8f, 0.75f)]             // asymptote
    [InlineData(3f, 0.75f)]               // flat beyond
    public void Curve_values(float slip, float expected)
    {
        // The expected peak stays 1 although the last argument is 1.5, so Evaluate must not
        // multiply its result by that argument.
        var curve = new WheelFrictionCurve(0.2f, 1f, 0.8f, 0.75f, 1.5f);
        Assert.Equal(expected, curve.Evaluate(slip), 5);
    }

    [Fact]
    public void Slope_is_zero_at_the_extremum_and_at_the_asymptote()
    {
        var curve = new WheelFrictionCurve(0.25f, 1f, 0.5f, 0.75f, 1f);
        const float h = 1e-3f;
        Assert.True(curve.Evaluate(0.25f - h) < 1f && curve.Evaluate(0.25f + h) < 1f);
        // On a parabolic rise the last step gives 1 - 0.004^2, a slope of about 0.016, well inside
        // the tolerance.
        Assert.InRange((curve.Evaluate(0.25f) - curve.Evaluate(0.25f - h)) / h, -0.05f, 0.05f);
        Assert.InRange((curve.Evaluate(0.5f) - curve.Evaluate(0.5f - h)) / h, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(0f, 1f, 0.8f, 0.75f)]     // no rising part
    [InlineData(0.4f, 1f, 0.2f, 0.5f)]    // asymptote before the extremum
    public void Degenerate_curves_stay_finite_and_bounded(float es, float ev, float asl, float av)
    {
        var curve = new WheelFrictionCurve(es, ev, asl, av, 1f);
        for (float s = 0f; s < 2f; s += 0.05f)
        {
            float v = curve.Evaluate(s);
            Assert.True(float.IsFinite(v));
            Assert.InRange(v, 0f, MathF.Max(ev, av));
        }
        Assert.Equal(0f, curve.Evaluate(float.NaN));
    }
}
