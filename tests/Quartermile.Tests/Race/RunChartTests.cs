/*
 * Draws one short hand-made run and checks the picture by counting pixels that match a colour
 * exactly, so position and order along the chart are not tested. The judgement colours come from
 * RunChart itself, and a palette change passes while the colours stay distinct.
 */
using Quartermile.Engine.Core;
using Quartermile.Race;

namespace Quartermile.Tests.Race;

public sealed class RunChartTests
{
    [Fact]
    public void The_chart_draws_both_traces_and_a_marker_per_shift_in_its_judgement_colour()
    {
        var run = new LastRun
        {
            Times = [0f, 5f, 10f], Speeds = [0f, 80f, 140f], Rpms = [1000f, 6000f, 7000f],
            Shifts = [new ShiftRecord(4f, 2, 5500f, ShiftJudgement.Perfect), new ShiftRecord(8f, 3, 4000f, ShiftJudgement.Early)],
        };
        var pixels = RunChart.Draw(run, 200, 100).GetPixels32();
        int Count(Color32 c) => pixels.Count(p => p == c);
        Assert.True(Count(RunChart.SpeedLine) > 100);
        Assert.True(Count(RunChart.RpmLine) > 100);
        Assert.True(Count(RunChart.ShiftColor(ShiftJudgement.Perfect)) >= 100);
        Assert.True(Count(RunChart.ShiftColor(ShiftJudgement.Early)) >= 100);
        Assert.Equal(0, Count(RunChart.ShiftColor(ShiftJudgement.Late)));
        // The top speed of 140 gives an axis that ends at 150.
        Assert.Equal(150f, RunChart.SpeedAxis(run));
    }
}
