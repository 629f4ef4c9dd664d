/*
 * Checks the shift coach, which simulates variations of a recorded run to tell how much time the
 * launch and each shift cost. One test plants a single bad shift in a perfect tape and expects the
 * coach to single it out, using real simulations. The others need no race: they feed hand-made
 * reports to the panel's text methods, and a simulator that never answers to a cancelled analysis.
 */
using Quartermile.Race.Autoplay;
using Quartermile.Race.Replay;
using Quartermile.Scenes;
using Xunit.Abstractions;

namespace Quartermile.Tests.Race.Replay;

public sealed class ShiftCoachTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-coach-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task The_coach_finds_the_loss_of_one_deliberately_early_shift()
    {
        var (perfect, _, _) = TapeRaces.Record(_folder, ShiftStyle.Perfect);
        // The step indices of the gear-up presses, in race order; the planted shift needs at least
        // two of them.
        var presses = Enumerable.Range(0, perfect.StepCount).Where(i => (perfect.Flags[i] & StepFlags.GearUp) != 0).ToArray();
        Assert.True(presses.Length >= 2);
        // The second shift planted early: a third of the way from the first shift to the right moment.
        var flags = (StepFlags[])perfect.Flags.Clone();
        flags[presses[1]] &= ~StepFlags.GearUp;
        // Weighted two to one towards the first press: with presses at 240 and 330 the second
        // moves to step 270. The flag is cleared at its old step first, so the number of shifts
        // stays the same.
        flags[(2 * presses[0] + presses[1]) / 3] |= StepFlags.GearUp;
        var planted = new RunTape
        {
            Strip = perfect.Strip, Seed = perfect.Seed, StepSeconds = perfect.StepSeconds, FramesPerSecond = perfect.FramesPerSecond,
            Car = perfect.Car, Opponent = perfect.Opponent, Gas = perfect.Gas, Brake = perfect.Brake, Boost = perfect.Boost, Flags = flags,
        };

        float last = 0f;
        using var simulator = RunSimulator.Create(RunSimulator.DefaultWorkers);
        // Keeps the highest progress seen, so the check for exactly 1 below doesn't depend on the
        // order of the reports.
        var report = await ShiftCoach.AnalyseAsync(planted, simulator, p => last = Math.Max(last, p));
        foreach (var line in report.Lines) output.WriteLine(line.Text);
        output.WriteLine($"ET {report.Et:0.000} best {report.BestEt:0.000}");

        Assert.Equal(1f, last);
        Assert.Equal("Launch", report.Lines[0].Text[..6]);
        // The launch line has a negative Shift, so this leaves just the gear changes.
        var shifts = report.Lines.Where(l => l.Shift >= 0).ToArray();
        Assert.True(shifts.Length >= 2);
        var worst = shifts.MaxBy(l => l.Cost)!;
        // Shift counts from 0, so 1 is the second gear-up, from 2nd to 3rd.
        Assert.Equal(1, worst.Shift);
        Assert.True(worst.Cost > 0.05f, worst.Text);
        // An early shift happens at low revs, so the advised revs must be clearly higher than
        // those of the planted one.
        Assert.True(worst.BestRpm > worst.Rpm + 300f, worst.Text);
        Assert.Contains("2nd → 3rd at", worst.Text);
        Assert.Contains("; best at ", worst.Text);
        Assert.True(report.BestEt < report.Et - 0.05f);
    }

    [Theory]
    // Costs of the launch and of each shift (none: the run never shifted up).
    [InlineData(new[] { 0f }, "no gear-up: shift up in the green")]
    [InlineData(new[] { 0.2f }, "no gear-up: shift up in the green")]
    [InlineData(new[] { 0f, 0f, 0.001f }, "every choice was the best one")]
    [InlineData(new[] { 0f, 0.12f }, "time each choice cost:")]
    public void The_coach_heading_says_what_the_choices_cost_and_asks_for_shifts_when_there_were_none(float[] costs, string heading)
    {
        // The index less one gives the launch Shift -1 and the first gear change 0, the numbering
        // the coach itself uses. A single cost therefore means a run with no shifts; a cost of
        // 0.001 s still counts as nothing lost.
        var lines = costs.Select((c, i) => new CoachLine(i == 0 ? "Launch: 3.68 s; best: gas on the green" : "a shift", c, i - 1, float.NaN, float.NaN)).ToArray();
        var report = new CoachReport(47f, 46.969f, lines);
        Assert.Equal(heading, CoachPanel.StatusText(report));
        // A run that never shifted has no best time worth showing, and no launch saving worth claiming, either.
        Assert.Equal(costs.Length > 1 ? "every choice best: 46.969 s" : "", CoachPanel.BestText(report));
        Assert.Equal(costs.Length > 1 ? lines[0].Text : "Launch: not judged on a run with no gear-up", CoachPanel.LineText(report, 0));
        if (costs.Length > 1) Assert.Equal("a shift", CoachPanel.LineText(report, 1));
    }

    // A simulator whose runs never end.
    private sealed class NeverAnswers : IRunSimulator
    {
        public int Workers => 4;
        /// <summary>
        /// The task source is never completed, so an analysis that waits for an answer without
        /// heeding its token would wait forever.
        /// </summary>
        public Task<SimulatedRun> Run(RunTape tape, TapePlan? plan, CancellationToken cancel = default) => new TaskCompletionSource<SimulatedRun>().Task;
        public void Prepare(int strip) { }
    }

    [Fact]
    public void An_analysis_stopped_before_its_workers_start_returns_instead_of_hanging()
    {
        using var stop = new CancellationTokenSource();
        stop.Cancel();
        var tape = new RunTape { Strip = 4, StepSeconds = 0.02f, Flags = new StepFlags[10], Gas = new float[10], Brake = new float[10], Boost = new float[10] };
        // Runs on the thread pool, so that even a call that blocks before returning its task is
        // caught by the time limit below.
        var analysis = Task.Run(() => ShiftCoach.AnalyseAsync(tape, new NeverAnswers(), cancel: stop.Token));
        // Waiting on the handle only reports that the task ended; Wait or await would throw here
        // on the cancellation the test expects.
        Assert.True(((IAsyncResult)analysis).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10)), "the analysis hangs");
        Assert.True(analysis.IsCanceled || analysis.Exception?.GetBaseException() is OperationCanceledException);
    }
}
