using System.Diagnostics;
using Quartermile.Engine.Core;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;

namespace Quartermile.Bench;

/// <summary>
/// A whole headless race of the day strip (scene 4), built with the game's own setup and run in
/// frames of 1/60 s until the race is decided or 60 s have passed: simulated seconds per wall second
/// and managed bytes per frame after the first second. The player drives with perfect shifts (the
/// scripted player of --autoplay perfect; "--idle" leaves it alone; "--full" goes on after the finish
/// until 60 s or the scene changes). The first races warm the JIT up and are not counted: the
/// runtime's tiered compiler takes about a dozen races to settle on its optimised code, so the default
/// is "--warmup 12" (one race measures the loop half-compiled, at well under half its settled speed).
/// "--profile" prints the engine's per-stage profile of the last race, "--allocations" the frames of one more race that allocated, with the hooks that allocated in them.
/// </summary>
internal static class RaceLoopBenchmark
{
    private const float FrameTime = 1f / 60f;
    private const double Limit = 60.0;

    private readonly record struct Result(double GameSeconds, double WallSeconds, double CpuSeconds, int Frames, double BytesPerFrame, RaceOutcome Outcome, string? Profile);

    // CPU time of the calling thread (Linux): on a busy machine it leaves out the time the thread waited
    // for a core, which wall time does not. NaN where it is not available.
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadCpuSeconds()
    {
        const int threadCpuClock = 3;
        try { return OperatingSystem.IsLinux() && ClockGetTime(threadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN; }
        catch (DllNotFoundException) { return double.NaN; }
        catch (EntryPointNotFoundException) { return double.NaN; }
    }

    public static int Run(string[] args)
    {
        bool idle = args.Contains("--idle");
        bool full = args.Contains("--full");
        bool profile = args.Contains("--profile");
        int runs = 3, warmup = 12;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out var n) && n > 0) runs = n;
            if (args[i] == "--warmup" && int.TryParse(args[i + 1], out var w) && w > 0) warmup = w;
        }

        var dataDir = Path.Combine(Path.GetTempPath(), $"qm-race-bench-{Environment.ProcessId}");
        try
        {
            for (int w = 0; w < warmup; w++) RunOnce(dataDir, idle, full, profile: false);
            var results = new List<Result>();
            for (int r = 0; r < runs; r++) results.Add(RunOnce(dataDir, idle, full, profile && r == runs - 1));
            foreach (var res in results)
                Console.WriteLine($"race: {res.GameSeconds,5:F1} s simulated in {res.WallSeconds * 1000,7:F1} ms = {res.GameSeconds / res.WallSeconds,6:F0}x real time, " +
                                  $"{res.WallSeconds * 1e6 / res.Frames,6:F1} us/frame ({res.GameSeconds / res.CpuSeconds,6:F0}x on the thread's CPU time), {res.BytesPerFrame,7:F1} B/frame, {res.Outcome}");
            var speeds = results.Select(x => x.GameSeconds / x.WallSeconds).Order().ToArray();
            var cpuSpeeds = results.Select(x => x.GameSeconds / x.CpuSeconds).Order().ToArray();
            Console.WriteLine($"race: median {speeds[speeds.Length / 2]:F0}x real time (best {speeds[^1]:F0}x; {cpuSpeeds[cpuSpeeds.Length / 2]:F0}x on CPU time), worst {results.Max(x => x.BytesPerFrame):F1} B/frame");
            if (results[^1].Profile is { } p) Console.Write(p);
            if (args.Contains("--allocations"))
            {
                var frames = new List<(double Time, long Bytes, string Where)>();
                RunOnce(dataDir, idle, full, profile: false, frames);
                Console.WriteLine($"frames that allocated after the first second: {frames.Count}");
                foreach (var (time, bytes, where) in frames.Take(40)) Console.WriteLine($"  t = {time,6:F2} s  {bytes,8} B  {where}");
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static Result RunOnce(string dataDir, bool idle, bool full, bool profile, List<(double Time, long Bytes, string Where)>? allocations = null)
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        using var runtime = new EngineRuntime(new EngineOptions
        {
            DataFolder = dataDir,
            Seed = 3,
            Headless = true,
            BackgroundLoading = false,
        });
        GameSetup.Register(runtime);
        runtime.LoadScene(4);
        runtime.RunFrame(FrameTime); // builds the scene
        var driver = idle ? null : new RaceAutoplay(ShiftStyle.Perfect, 3);
        if (profile) runtime.Profiler = new FrameProfiler();
        var controller = RaceStripScene.Last?.Controller ?? throw new InvalidOperationException("scene 4 built no race controller");

        long bytesAtOneSecond = -1;
        int framesAtOneSecond = 0, frames = 0;
        long start = Stopwatch.GetTimestamp();
        double cpuStart = ThreadCpuSeconds();
        double startTime = runtime.Clock.GameTime;
        while (runtime.Clock.GameTime - startTime < Limit && (full || controller.Outcome == RaceOutcome.Undecided) && !runtime.QuitRequested && runtime.ActiveScene.buildIndex == 4)
        {
            driver?.BeforeFrame(runtime);
            if (allocations is not null) (runtime.Profiler ??= new FrameProfiler()).ClearBytes();
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.RunFrame(FrameTime);
            frames++;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocations is not null && allocated > 0 && runtime.Clock.GameTime - startTime >= 1.0)
                allocations.Add((runtime.Clock.GameTime - startTime, allocated,
                    string.Join(", ", runtime.Profiler!.Allocations().OrderByDescending(a => a.Bytes).Select(a => $"{a.Name} {a.Bytes}"))));
            if (bytesAtOneSecond < 0 && runtime.Clock.GameTime - startTime >= 1.0)
            {
                bytesAtOneSecond = GC.GetAllocatedBytesForCurrentThread();
                framesAtOneSecond = frames;
            }
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double cpu = ThreadCpuSeconds() - cpuStart;
        double bytes = bytesAtOneSecond < 0 || frames == framesAtOneSecond ? 0
            : (GC.GetAllocatedBytesForCurrentThread() - bytesAtOneSecond) / (double)(frames - framesAtOneSecond);
        return new Result(runtime.Clock.GameTime - startTime, wall, cpu, frames, bytes, controller.Outcome, runtime.Profiler?.Summary(frames, 40));
    }
}
