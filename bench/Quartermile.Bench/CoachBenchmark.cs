using System.Diagnostics;
using Quartermile.Engine.Core;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Race.Replay;
using Quartermile.Scenes;

namespace Quartermile.Bench;

/// <summary>
/// The shift coach on a recorded race of strip 4 (perfect shifts, about 17 s from the green to the
/// decision): wall time of a whole analysis, beside the anchor of one simulated run of the same tape on
/// a warm engine; and the size of the tape as a replay file and as a run code.
/// </summary>
internal static class CoachBenchmark
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        int workers = args.Length > 1 && int.TryParse(args[1], out var w) ? w : RunSimulator.DefaultWorkers;
        var tape = Record();
        Console.WriteLine($"coach: a race of {tape.StepCount} steps ({tape.StepCount * tape.StepSeconds:0.0} s, {(tape.StepCount - tape.GreenStep) * tape.StepSeconds:0.0} s from the green), ET {tape.Et:0.000} s");
        Console.WriteLine($"  replay file {RunTapeFormat.Encode(tape).Length} bytes, run code {RunTapeFormat.ToCode(tape).Length} characters");

        var single = new List<double>();
        using (var one = RunSimulator.Create(1))
        {
            one.Run(tape, null).GetAwaiter().GetResult();
            for (int i = 0; i < runs; i++)
            {
                var t = Stopwatch.StartNew();
                one.Run(tape, null).GetAwaiter().GetResult();
                single.Add(t.Elapsed.TotalMilliseconds);
            }
        }
        // The first analysis on a new pool builds its engines (as the game's first results screen does); later ones reuse them.
        using var simulator = RunSimulator.Create(workers);
        var first = Stopwatch.StartNew();
        ShiftCoach.AnalyseAsync(tape, simulator).GetAwaiter().GetResult();
        double cold = first.Elapsed.TotalMilliseconds;
        var coach = new List<double>();
        CoachReport? report = null;
        for (int i = 0; i < runs; i++)
        {
            var t = Stopwatch.StartNew();
            report = ShiftCoach.AnalyseAsync(tape, simulator).GetAwaiter().GetResult();
            coach.Add(t.Elapsed.TotalMilliseconds);
        }
        single.Sort(); coach.Sort();
        Console.WriteLine($"  anchor, one simulated run on a warm engine: median {single[runs / 2]:0} ms (min {single[0]:0}, max {single[^1]:0})");
        Console.WriteLine($"  whole analysis on {workers} workers ({report!.Lines.Length} choices, {1 + 1 + ShiftCoach.LaunchOnsets.Length + (report.Lines.Length - 1) * (1 + ShiftCoach.ShiftShares.Length) + 1} runs): median {coach[runs / 2]:0} ms (min {coach[0]:0}, max {coach[^1]:0}); the first, building the engines, {cold:0} ms");
        foreach (var line in report.Lines) Console.WriteLine("    " + line.Text);
        Console.WriteLine($"    best ET {report.BestEt:0.000} s (the run's {report.Et:0.000} s)");
        return 0;
    }

    private static RunTape Record()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-coach-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 7, Headless = true });
            GameSetup.Register(runtime);
            runtime.LoadScene(4);
            var player = new RaceAutoplay(ShiftStyle.Perfect, 7);
            for (int i = 0; i < 3000 && RunHistory.Current.Last is null; i++)
            {
                player.BeforeFrame(runtime);
                runtime.RunFrame(0.02f);
            }
            return RunHistory.Current.Last ?? throw new InvalidOperationException("the race left no tape");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
