using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Tests.Rendering;

public class ResolutionGovernorTests
{
    // A stretch of frames whose drawing time is a fixed part plus a part growing with the view's pixel share
    // (scale²), shaken by up to ±Noise of itself.
    public readonly record struct Stretch(int Frames, double Fixed, double PerShare = 0, double Noise = 0);

    // Runs the stretches and returns the scale at the end and how many times it changed in the second half of a
    // last stretch of 1000 frames or more (the scale should have settled by then).
    private static (float Scale, int LateChanges) Run(ResolutionGovernor g, params Stretch[] stretches)
    {
        var random = new Random(7);
        int late = 0;
        for (int k = 0; k < stretches.Length; k++)
        {
            var st = stretches[k];
            for (int i = 0; i < st.Frames; i++)
            {
                float before = g.Scale;
                double ms = st.Fixed + st.PerShare * before * before;
                ms *= 1 + st.Noise * (random.NextDouble() * 2 - 1);
                g.Frame(ms);
                if (k == stretches.Length - 1 && st.Frames >= 1000 && i >= st.Frames / 2 && g.Scale != before) late++;
            }
        }
        return (g.Scale, late);
    }

    public static TheoryData<string, Stretch[], float> Runs => new()
    {
        { "frames inside the budget keep full resolution", [new(600, 12.0)], 1f },
        { "one long frame drops a step at once", [new(10, 10.0), new(1, 30.0)], 0.9f },
        { "a steady overload drops a step, then holds a while", [new(15, 20.0)], 0.9f },
        { "a steady overload walks down step by step", [new(30, 20.0)], 0.8f },
        { "a long overload reaches the floor and stays there", [new(2000, 40.0)], 0.5f },
        { "calm frames that would fit at the finer step climb back", [new(1, 30.0), new(200, 8.0)], 1f },
        { "a finer step that does not fit is tried once and left", [new(1, 30.0), new(2000, 4.0, 10.0)], 0.9f },
        { "unreadable times change nothing", [new(50, double.NaN), new(50, -1.0)], 1f },
        // The interface, upscale and present cost the same at any scale: from the floor it climbs as far as fits.
        { "a mostly fixed frame climbs from the floor to full resolution", [new(300, 40.0), new(3000, 10.0, 2.0)], 1f },
        { "a mostly fixed frame with noise climbs too", [new(300, 40.0), new(3000, 8.0, 3.0, 0.08)], 1f },
        { "it climbs only as far as the pixels fit", [new(300, 40.0), new(3000, 8.0, 8.0)], 0.8f },
        { "a pixel-bound frame that fits only at the floor stays there", [new(3000, 8.0, 16.0)], 0.5f },
        { "a pixel-bound frame after a heavier stretch probes once and stays at the floor", [new(300, 40.0), new(3000, 8.0, 16.0)], 0.5f },
        { "a lighter load after a heavy start lets it climb", [new(600, 6.0, 30.0), new(3000, 4.0, 8.0)], 1f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_scale_follows_the_drawing_time(string because, Stretch[] stretches, float expected)
    {
        var (scale, late) = Run(new ResolutionGovernor(13.5), stretches);
        Assert.True(expected == scale, $"{because}: ended at {scale}");
        Assert.True(late == 0, $"{because}: still changing scale late in the run ({late} changes)");
    }

    [Fact]
    public void A_step_up_that_did_not_fit_is_not_tried_again_while_the_load_holds()
    {
        // Full resolution costs more than its pixels explain (the finer step's first measure looks like a heavier
        // load): it is probed once, then the measure stands.
        var g = new ResolutionGovernor(13.5);
        int rises = 0;
        for (int i = 0; i < 20000; i++)
        {
            float before = g.Scale;
            g.Frame(before >= 0.95f ? 16.0 : 11.0);
            if (g.Scale > before) rises++;
        }
        Assert.Equal(0.9f, g.Scale);
        Assert.Equal(1, rises);
    }

    [Fact]
    public void Step_ups_that_keep_failing_under_a_swinging_load_thin_out()
    {
        // The load keeps easing and returning, so each measure of the finer step soon looks stale: the tries that
        // follow must come ever further apart.
        var g = new ResolutionGovernor(13.5);
        var rises = new List<int>();
        for (int i = 0; i < 30000; i++)
        {
            float before = g.Scale;
            bool easy = i / 150 % 2 == 0;
            g.Frame(before >= 0.95f ? 16.0 : easy ? 9.0 : 11.5);
            if (g.Scale > before) rises.Add(i);
        }
        Assert.True(rises.Count is > 2 and < 12, $"{rises.Count} tries at {string.Join(", ", rises)}");
        for (int k = 2; k < rises.Count; k++)
            Assert.True(rises[k] - rises[k - 1] > rises[k - 1] - rises[k - 2], $"tries at {string.Join(", ", rises)}");
    }

    [Fact]
    public void Reset_returns_to_full_resolution()
    {
        var g = new ResolutionGovernor(13.5);
        Run(g, new Stretch(500, 40.0));
        Assert.True(g.Scale < 1f);
        g.Reset();
        Assert.Equal(1f, g.Scale);
        Assert.Equal(1f, Run(g, new Stretch(5, 12.0)).Scale);
    }
}
