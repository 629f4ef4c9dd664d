/*
 * Compares two careers by starting this same benchmark twice as a child process and reading what
 * each child prints. Run acts as parent or child depending on its arguments: the parent calls
 * Spawn for each career and prints the table, while Child plays the career and writes "sample" and
 * "errors" lines to standard output. Those lines are the only link between the two sides, so their
 * fields and order must change together in Child and Spawn. With --window the work goes to
 * WindowCareerMemory instead.
 */
using System.Diagnostics;
using System.Globalization;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Race.Replay;

namespace Quartermile.Bench;

/// <summary>
/// Memory over a long headless career: a sample per simulated minute of resident memory, the GC's
/// committed bytes, the managed heap and the thread count, for the career as the game runs it and, as
/// the anchor in the same run, the same career with the background simulations (ghost and coach) off.
/// Each career runs in a process of its own, so one cannot lend the other its memory.
/// </summary>
internal static class CareerMemoryBenchmark
{
    /// <summary>
    /// Recognised only as the third argument, so seconds and seed must both precede it.
    /// </summary>
    private const string ChildFlag = "--child";

    public static int Run(string[] args)
    {
        if (args.Contains("--window")) return WindowCareerMemory.Run([.. args.Where(a => a != "--window")]);
        double seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 3600;
        int seed = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 7;
        if (args.Length > 2 && args[2] == ChildFlag) return Child(seconds, seed, simulations: args.Length > 3 && args[3] == "on");

        // Spawn returns only when its child has exited, so the careers run one after the other and
        // do not compete for the processor.
        var on = Spawn(seconds, seed, "on");
        var off = Spawn(seconds, seed, "off");
        if (on is null || off is null) return 1;
        Console.WriteLine($"career-memory: {seconds:0} s headless career, seed {seed}; MB per simulated minute (growth against minute 1)");
        Console.WriteLine($"  {"min",4} | {"ghost+coach: rss",18} {"committed",9} {"heap",6} {"threads",7} {"wall",5} | {"anchor (off): rss",18} {"committed",9} {"heap",6} {"threads",7} {"wall",5}");
        for (int i = 0; i < Math.Max(on.Samples.Count, off.Samples.Count); i++)
        {
            // Blank cells are 50 characters wide, the width of a filled one, so the columns stay
            // aligned when one career has fewer samples.
            string Cell(Result r)
            {
                if (i >= r.Samples.Count) return new string(' ', 50);
                var x = r.Samples[i];
                // Growth is relative to the first sample: 110 MB against 100 MB gives 10.0. Adding
                // 0.0 turns the negative zero left by rounding, say, -0.04 into plain zero.
                double growth = Math.Round((x.Rss / (double)r.Samples[0].Rss - 1) * 100, 1) + 0.0;
                return $"{x.Rss / 1048576.0,9:0.0} ({growth,6:+0.0;-0.0;+0.0}%) {x.Committed / 1048576.0,9:0.0} {x.Heap / 1048576.0,6:0.0} {x.Threads,7} {x.WallMs / 1000.0,5:0.0}";
            }
            int minute = i < on.Samples.Count ? on.Samples[i].Minute : off.Samples[i].Minute;
            Console.WriteLine($"  {minute,4} | {Cell(on)} | {Cell(off)}");
        }
        foreach (var (name, r) in new[] { ("ghost+coach", on), ("anchor", off) })
        {
            // The maximum includes the first sample, so this is never below zero; with a single
            // sample there is nothing to compare and it is NaN.
            double growth = r.Samples.Count > 1 ? (r.Samples.Max(x => x.Rss) / (double)r.Samples[0].Rss - 1) * 100 : double.NaN;
            Console.WriteLine($"  {name}: largest growth after minute 1 {growth:+0.0;-0.0} %, peak rss {r.Samples.Max(x => x.Rss) / 1048576.0:0.0} MB, {r.Errors} ERROR lines, {r.WallSeconds:0.0} s wall");
        }
        return 0;
    }

    /// <summary>
    /// Memory figures are in bytes, and WallMs counts from the start of the child's career, not
    /// from the previous sample.
    /// </summary>
    private sealed record Sample(int Minute, long Rss, long Committed, long Heap, int Threads, long WallMs);

    /// <summary>
    /// Errors stays -1 if the child printed no "errors" line; WallSeconds also covers process start
    /// and exit.
    /// </summary>
    private sealed record Result(List<Sample> Samples, int Errors, double WallSeconds);

    // With the game's own run-time settings.
    private static Result? Spawn(double seconds, int seed, string simulations)
    {
        var start = WindowCareerMemory.GameChild();
        foreach (var a in new[] { "career-memory", seconds.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture), ChildFlag, simulations })
            start.ArgumentList.Add(a);
        var wall = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        var samples = new List<Sample>();
        int errors = -1;
        // Reading to the end of the output before WaitForExit keeps the child from blocking on a
        // full pipe. Lines of any other shape are skipped.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            var f = line.Split(' ');
            if (f[0] == "sample" && f.Length == 7)
                samples.Add(new Sample(int.Parse(f[1], CultureInfo.InvariantCulture), long.Parse(f[2], CultureInfo.InvariantCulture),
                    long.Parse(f[3], CultureInfo.InvariantCulture), long.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture), long.Parse(f[6], CultureInfo.InvariantCulture)));
            else if (f[0] == "errors") errors = int.Parse(f[1], CultureInfo.InvariantCulture);
        }
        child.WaitForExit();
        // A career too short to reach its first simulated minute yields no samples and also counts
        // as failed.
        if (child.ExitCode != 0 || samples.Count == 0)
        {
            Console.Error.WriteLine($"career-memory: the career with simulations {simulations} failed (exit {child.ExitCode})");
            return null;
        }
        return new Result(samples, errors, wall.Elapsed.TotalSeconds);
    }

    private static int Child(double seconds, int seed, bool simulations)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-career-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new HostOptions { DataFolder = folder, Headless = true, Autoplay = "career", Seconds = seconds, Seed = seed };
            int next = 1;
            var wall = Stopwatch.StartNew();
            int exit = GameHost.Run(options, runtime =>
            {
                // Removing the simulator service is the only difference between the two careers.
                if (!simulations) runtime.Services.Remove<IRunSimulator>();
                runtime.FrameEnded += () =>
                {
                    // One sample at most per frame, at 60 s, 120 s and so on of unscaled game
                    // time; the wall clock is only reported.
                    if (runtime.Clock.UnscaledTime < next * 60.0) return;
                    // These figures describe the latest garbage collection, not this instant, and
                    // no collection is forced, so they can repeat between samples.
                    var gc = GC.GetGCMemoryInfo();
                    var (rss, threads) = Status();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sample {next} {rss} {gc.TotalCommittedBytes} {gc.HeapSizeBytes} {threads} {wall.ElapsedMilliseconds}"));
                    next++;
                };
            });
            // The log lies in the temporary folder, so it must be counted before the finally block
            // deletes it.
            int errors = File.ReadLines(Path.Combine(folder, "log.txt")).Count(l => l.Contains("ERROR", StringComparison.Ordinal));
            Console.WriteLine($"errors {errors}");
            return exit;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// -1 for both values marks a status that could not be read.
    /// </summary>
    private static (long Rss, int Threads) Status() =>
        WindowCareerMemory.Status(Environment.ProcessId) is { } s ? (s.Rss, s.Threads) : (-1, -1);
}
