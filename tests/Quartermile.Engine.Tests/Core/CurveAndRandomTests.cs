/*
 * Pins down the arithmetic of AnimationCurve, RandomSource and Mathf.Clamp without starting an
 * engine. The curve tests add keys and then read back indices, tangents and values. The random
 * tests draw many numbers from fixed seeds, so a failure repeats on each run.
 */
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Tests.Core;

public class CurveAndRandomTests
{
    [Fact]
    public void Curve_holds_values_past_the_ends_and_passes_through_its_keys()
    {
        var c = new AnimationCurve();
        Assert.Equal(0, c.AddKey(0, 0));
        Assert.Equal(1, c.AddKey(2, 10));
        // A key goes in by time, not by call order, so time 1 lands at index 1, between 0 and 2.
        Assert.Equal(1, c.AddKey(1, 8));
        // A second key at an existing time is refused with -1, and the value 8 read below shows
        // the first key is left as it was.
        Assert.Equal(-1, c.AddKey(1, 99));
        Assert.Equal(3, c.length);
        Assert.Equal(0f, c.Evaluate(-5));
        Assert.Equal(10f, c.Evaluate(50));
        Assert.Equal(8f, c.Evaluate(1), 4);
        Assert.InRange(c.Evaluate(0.5f), 0f, 8f);
    }

    [Fact]
    public void Smooth_tangents_follow_the_neighbours_slope()
    {
        var c = new AnimationCurve();
        c.AddKey(0, 0);
        c.AddKey(1, 1);
        c.AddKey(2, 2);
        // The middle tangent is the slope between the neighbours: (2 - 0) / (2 - 0) = 1.
        Assert.Equal(1f, c[1].inTangent, 4);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.Equal(1.5f, c.Evaluate(1.5f), 4);
    }

    [Fact]
    public void Integer_range_excludes_max_and_reaches_every_other_value()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10000; i++)
        {
            int v = r.Range(10000, 10010);
            Assert.InRange(v, 10000, 10009);
            seen.Add(v);
        }
        Assert.Equal(10, seen.Count);
        // An empty range returns its minimum.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void Float_range_stays_within_both_ends_and_seeds_repeat()
    {
        var r = new RandomSource(3);
        // Starting at the opposite ends lets the first draw replace both.
        float lo = 1, hi = 0;
        for (int i = 0; i < 100000; i++)
        {
            float v = r.Value();
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            Assert.InRange(r.Range(-2f, 2f), -2f, 2f);
        }
        Assert.True(lo < 0.001f && hi > 0.999f);
        var a = new RandomSource(99);
        var b = new RandomSource(99);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    /// <summary>
    /// The last case has its bounds reversed: 5 is below lo = 10, so 10 comes back; testing hi
    /// first would give 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(5f, 10f, 0f, 10f)]
    public void Clamp_tests_the_lower_bound_first(float x, float lo, float hi, float expected) =>
        Assert.Equal(expected, Mathf.Clamp(x, lo, hi));
}
