using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Tests.Rendering;

public class ResolutionGovernorTests
{
    private static float Run(ResolutionGovernor g, params (int Frames, double Ms)[] stretches)
    {
        foreach (var (frames, ms) in stretches)
            for (int i = 0; i < frames; i++) g.Frame(ms);
        return g.Scale;
    }

    public static TheoryData<string, (int, double)[], float> Runs => new()
    {
        { "frames inside the budget keep full resolution", [(600, 12.0)], 1f },
        { "one long frame drops a step at once", [(10, 10.0), (1, 30.0)], 0.9f },
        { "a steady overload drops a step, then holds a while", [(15, 20.0)], 0.9f },
        { "a steady overload walks down step by step", [(30, 20.0)], 0.8f },
        { "a long overload reaches the floor and stays there", [(2000, 40.0)], 0.5f },
        { "calm frames that would fit at the finer step climb back", [(1, 30.0), (200, 8.0)], 1f },
        { "calm frames that would not fit at the finer step stay", [(1, 30.0), (400, 11.5)], 0.9f },
        { "unreadable times change nothing", [(50, double.NaN), (50, -1.0)], 1f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_scale_follows_the_drawing_time(string because, (int, double)[] stretches, float expected)
    {
        var g = new ResolutionGovernor(13.5);
        Assert.True(expected == Run(g, stretches), because);
    }

    [Fact]
    public void Reset_returns_to_full_resolution()
    {
        var g = new ResolutionGovernor(13.5);
        Run(g, (500, 40.0));
        Assert.True(g.Scale < 1f);
        g.Reset();
        Assert.Equal(1f, g.Scale);
        Assert.Equal(1f, Run(g, (5, 12.0)));
    }
}
