/*
 * Measures race frames in a real window and sets them against a bare scene timed just before and
 * just after each race. Run reads the options, warms up, then alternates Anchor and OneRace and
 * prints the ratios. OneRace does its measuring in the FrameTimed callback, which the window host
 * calls while it runs the game; the callback appends to lists, and these are summarised after the
 * host returns. Figures turns such a list into median, p99 and maximum for races, anchors and
 * render passes alike.
 */
using System.Diagnostics;
using System.Globalization;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;

namespace Quartermile.Bench;

/// <summary>
/// Whole races (perfect shifts) on the strips in the 1280×720 window, frames uncapped, each run beside the bare
/// anchor scene in the same process (anchor, strip, anchor, strip, …, anchor): median and p99 frame time while
/// the cars race, their ratio to the neighbouring anchors, and the managed bytes the racing frames allocate.
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
internal static class RaceWindowBenchmark
{
    public static int Run(string[] args)
    {
        var scenes = new List<int>();
        // The level the splash picks on any machine with more than 2.2 GB of memory.
        int quality = 4;
        int anchorFrames = 900;
        bool fixedResolution = false, cold = false, passes = false, allocations = false, compilations = false;
        // Options with a value advance i past it, so the value is not taken for a scene: "5
        // --quality 3 6" gives scenes 5 and 6 at quality 3. Bare integers are scene numbers, and
        // anything else is ignored.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--quality" && i + 1 < args.Length) quality = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--anchor-frames" && i + 1 < args.Length) anchorFrames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--fixed-resolution") fixedResolution = true;
            else if (args[i] == "--cold") cold = true;
            else if (args[i] == "--passes") passes = true;
            else if (args[i] == "--allocations") allocations = true;
            else if (args[i] == "--compilations") compilations = true;
            else if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) scenes.Add(s);
        }
        if (scenes.Count == 0) scenes.AddRange([4, 5, 6]);
        // Checked before the warm-up, so a machine without a display gets its answer at once, with
        // exit code 2.
        if (!WindowHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"race-window: no display ({reason})");
            return 2;
        }
        Console.WriteLine($"race-window: 1280x720, uncapped, quality {quality} ({QualitySettings.Presets[quality].Name}), {(fixedResolution ? "fixed resolution" : "resolution governor on")}{(passes ? ", parts timed (each waits for the rasteriser)" : "")}; anchor {anchorFrames} frames between races; load average {LoadAverage()}");
        // A headless race first compiles the race's code, so the window races time frames, not the compiler (--cold keeps it in).
        if (!cold) WarmUp(scenes[0]);
        // The first anchor after start-up ran 1.5-2x slower than the later ones (the runtime still compiling in the
        // background, the scene's first frames): it would flatter the first strip's ratio, so a short one goes first, unused.
        Anchor(Math.Min(300, anchorFrames));
        // This list stays one longer than races: race i lies between anchors i and i + 1, and the
        // ratios below depend on that.
        var anchors = new List<Figures> { Anchor(anchorFrames) };
        Console.WriteLine($"  anchor            {anchors[^1]}");
        var races = new List<(int Scene, Figures Frames, RaceAllocations Bytes)>();
        foreach (int scene in scenes)
        {
            // The list doubles as a switch: when it is null, OneRace builds no text for allocating
            // frames.
            var where = allocations || compilations ? new List<string>() : null;
            var (times, bytes, scales, cpu) = OneRace(scene, quality, fixedResolution, passes, where, allocations, compilations);
            // Figures of an empty list would be zeros and the ratios meaningless, so the benchmark
            // stops with exit code 1.
            if (times.Count == 0) { Console.WriteLine($"  strip {scene}: no racing frames"); return 1; }
            races.Add((scene, Figures.Of(times) with { CpuMs = cpu }, bytes));
            Console.WriteLine($"  strip {scene}           {races[^1].Frames}; racing frames allocated {bytes.Bytes} B in {bytes.Frames} of {bytes.Total} frames; 3D view scale median {scales.Median:0.00}, lowest {scales.Lowest:0.00}, highest {scales.Highest:0.00}, changed {scales.Changes} times");
            foreach (var line in where?.Take(40) ?? []) Console.WriteLine($"    {line}");
            anchors.Add(Anchor(anchorFrames));
            Console.WriteLine($"  anchor            {anchors[^1]}");
        }
        Console.WriteLine("  ratio to the mean of the anchors before and after:");
        for (int i = 0; i < races.Count; i++)
        {
            var (scene, f, _) = races[i];
            // Averaging both neighbours evens out a machine that speeds up or slows down during
            // the race. With anchor medians of 2.0 and 2.2 ms, a race median of 3.15 ms is printed
            // as 1.50x.
            double am = (anchors[i].Median + anchors[i + 1].Median) / 2, ap = (anchors[i].P99 + anchors[i + 1].P99) / 2;
            double ac = (anchors[i].CpuMs + anchors[i + 1].CpuMs) / 2;
            Console.WriteLine($"    strip {scene}: median {f.Median / am:0.00}x, p99 {f.P99 / ap:0.00}x (p99 {f.P99:0.00} ms against 16.7); processor time a frame {f.CpuMs / ac:0.00}x");
        }
        Console.WriteLine($"  load average at the end {LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// Keeps the first three fields of the Linux load file. Where the file is missing or unreadable
    /// the text is "unknown", so the benchmark also runs on other systems.
    /// </summary>
    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>The anchor scene's frames, with the process's processor time a frame (all threads: what the frame costs whatever else the machine runs).</summary>
    private static Figures Anchor(int frames)
    {
        var before = Process.GetCurrentProcess().TotalProcessorTime;
        var times = AnchorScene.Run(frames);
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds;
        return Figures.Of(times) with { CpuMs = cpu / Math.Max(1, times.Count + 30) };
    }

    /// <summary>
    /// Runs one race in the window and returns its racing frame times, allocations, view scales and
    /// processor time. Lines about allocating frames go into the caller's list; the pass timings
    /// and drawing times are printed here.
    /// </summary>
    private static (List<double> Times, RaceAllocations Bytes, (double Median, double Lowest, double Highest, int Changes) Scales, double CpuMs) OneRace(int scene, int quality, bool fixedResolution, bool timeParts, List<string>? where, bool hooks, bool compiled)
    {
        // One array holds four groups, with N = FramePasses.Count: 0 to N-1 are milliseconds per
        // pass, N triangles, N+1 draw calls, and N+2 onwards fragments per pass. With N = 5 that
        // makes 12 lists, the fragments in 7 to 11. The code that fills them and the summary below
        // must agree on this layout.
        var parts = new List<double>[2 * FramePasses.Count + 2];
        for (int i = 0; i < parts.Length; i++) parts[i] = new List<double>(4096);
        var profile = timeParts ? new FramePasses() : null;
        var drawing = new List<double>(4096);
        var scales = new List<double>(4096);
        int scaleChanges = 0;
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-window-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>(4096);
        long allocated = 0, last = 0;
        int allocating = 0, total = 0;
        // With --compilations, what the runtime compiled or started around each allocating racing frame.
        using var compilations = compiled ? new RuntimeCompilations() : null;
        var frameStart = DateTime.UtcNow;
        var allocatingFrames = new List<(DateTime From, DateTime To, string Line)>();
        bool racing = false;
        TimeSpan cpuStart = default, cpuEnd = default;
        int cpuFrames = 0;
        EngineRuntime? runtime = null;
        try
        {
            var options = new HostOptions { DataFolder = folder, Scene = scene, Seconds = 40, Seed = 5 };
            // The runtime is created here and not left to the host, so that quality, resolution
            // mode, scene and profiler are set before the first window frame.
            runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 5, Headless = false, BackgroundLoading = true });
            GameSetup.Register(runtime);
            var render = runtime.GetSystem<RenderSystem>();
            render.SetQualityLevel(quality, true);
            render.DynamicResolution = !fixedResolution;
            runtime.LoadScene(scene);
            if (hooks) runtime.Profiler = new FrameProfiler();
            var rt = runtime;
            var host = new WindowHost(options, new RaceAutoplay(ShiftStyle.Perfect, 5))
            {
                Uncapped = true,
                FrameTimed = seconds =>
                {
                    // Read before anything else in the callback, while "last" is read near its
                    // end. The difference is what the thread allocated between two callbacks,
                    // without the lists and strings made here.
                    long now = GC.GetAllocatedBytesForCurrentThread();
                    var c = RaceStripScene.Last?.Controller;
                    bool nowRacing = rt.Clock.GameTime > 3.5 && c is not null && c && c.Outcome == RaceOutcome.Undecided;
                    // Parts are timed from the first frame: the timing's first calls into the library (its counter,
                    // bindings made on first use) then fall in the countdown, not in a racing frame.
                    if (render.Backend is RaylibRenderer timed) timed.Passes = profile;
                    // A frame counts when it and the frame before it both raced: the release frame's scene work is not a racing frame's.
                    if (nowRacing)
                    {
                        times.Add(seconds * 1000.0);
                        // Compares with the previous racing frame, so the list has to stay in
                        // frame order until the race is over.
                        if (scales.Count > 0 && scales[^1] != render.ViewScale) scaleChanges++;
                        scales.Add(render.ViewScale);
                        if (render.Backend is RaylibRenderer drawn)
                        {
                            drawing.Add(drawn.DrawMilliseconds);
                            if (profile is not null)
                            {
                                for (int p = 0; p < FramePasses.Count; p++) parts[p].Add(profile[(FramePass)p]);
                                parts[FramePasses.Count].Add(drawn.Triangles);
                                parts[FramePasses.Count + 1].Add(drawn.DrawCalls);
                                // Divided by the window's pixel count, fragments become screens:
                                // 1,382,400 of them are 1.5 screens.
                                for (int p = 0; p < FramePasses.Count; p++) parts[FramePasses.Count + 2 + p].Add(profile.Fragments((FramePass)p) / (1280.0 * 720.0));
                            }
                        }
                        // "racing" still holds the previous frame's state here. An unbroken
                        // stretch of 600 racing frames therefore gives 600 times but 599 frames
                        // checked for allocation.
                        if (racing)
                        {
                            total++;
                            if (now != last)
                            {
                                allocating++;
                                allocated += now - last;
                                if (where is not null) allocatingFrames.Add((frameStart, DateTime.UtcNow, $"t = {rt.Clock.GameTime,6:F2} s {now - last,7} B  " +
                                    (rt.Profiler is { } profiler ? string.Join(", ", profiler.Allocations().OrderByDescending(a => a.Bytes).Select(a => $"{a.Name} {a.Bytes}")) : "")));
                            }
                        }
                    }
                    // The default test keeps the first end of racing, and the frame count is taken
                    // at the same moment so that both cover the same stretch.
                    if (nowRacing != racing)
                    {
                        // Processor time over the racing stretch, read only where it starts and ends.
                        if (nowRacing) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                        else if (cpuEnd == default) { cpuEnd = Process.GetCurrentProcess().TotalProcessorTime; cpuFrames = times.Count; }
                    }
                    // Updated after both tests above, which need the old value.
                    racing = nowRacing;
                    // Clears the profiler's byte counts so that the hooks named for the next frame
                    // are that frame's own.
                    rt.Profiler?.ClearBytes();
                    last = GC.GetAllocatedBytesForCurrentThread();
                    frameStart = DateTime.UtcNow;
                },
            };
            host.Run(runtime);
            if (compilations is not null) Thread.Sleep(1500); // the runtime's events arrive late, on their own thread
            // Matches each allocating frame with the runtime events around it. The window is 2 ms
            // wider at both ends, so an event may be shown with a negative time, just before the
            // frame began.
            foreach (var (from, to, line) in allocatingFrames)
            {
                where?.Add(line);
                if (compilations is not null)
                    foreach (var (when, what) in compilations.Between(from.AddMilliseconds(-2), to.AddMilliseconds(2)))
                        where!.Add($"      {(when - from).TotalMilliseconds,6:F2} ms into the frame: {what}");
            }
        }
        finally
        {
            // Runs after a failure too, when the runtime may still be null. It is disposed before
            // its data folder is deleted.
            runtime?.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        // Pass figures exist just when timing was asked for and the Raylib renderer drew racing
        // frames; otherwise there is nothing to print.
        if (profile is not null && parts[0].Count > 0)
        {
            var line = new System.Text.StringBuilder("      parts, median / p99 ms:");
            for (int p = 0; p < FramePasses.Count; p++)
            {
                var f = Figures.Of(parts[p]);
                line.Append(CultureInfo.InvariantCulture, $" {(FramePass)p} {f.Median:0.00}/{f.P99:0.00}");
            }
            var tris = Figures.Of(parts[FramePasses.Count]);
            var calls = Figures.Of(parts[FramePasses.Count + 1]);
            line.Append(CultureInfo.InvariantCulture, $"; triangles median {tris.Median:0} max {tris.Max:0}; draw calls median {calls.Median:0}; fragments shaded, screens (median / p99):");
            // Starts at 1, so pass 0 gets no fragment figure, and passes whose p99 is zero are
            // left out to keep the line short.
            for (int p = 1; p < FramePasses.Count; p++)
            {
                var f = Figures.Of(parts[FramePasses.Count + 2 + p]);
                if (f.P99 > 0) line.Append(CultureInfo.InvariantCulture, $" {(FramePass)p} {f.Median:0.00}/{f.P99:0.00}");
            }
            Console.WriteLine(line.ToString());
        }
        if (drawing.Count > 0)
        {
            var d = Figures.Of(drawing);
            Console.WriteLine($"      drawing time the resolution governor sees (rasterising included): median {d.Median:0.00} ms, p99 {d.P99:0.00} ms");
        }
        // Sorting is possible now that the changes between frames have been counted; it puts the
        // lowest scale first and the highest last.
        scales.Sort();
        // If the end of racing was not seen, cpuFrames is still 0 and the processor time is
        // reported as 0.
        double cpuMs = cpuFrames > 0 ? (cpuEnd - cpuStart).TotalMilliseconds / cpuFrames : 0;
        return (times, new RaceAllocations(allocated, allocating, total), scales.Count == 0 ? (1, 1, 1, 0) : (scales[scales.Count / 2], scales[0], scales[^1], scaleChanges), cpuMs);
    }

    /// <summary>
    /// Drives one race with the same seed and shifting style as the measured ones, but without a
    /// window and with nothing recorded. The 60 s limit ends a race that does not reach the results
    /// scene.
    /// </summary>
    private static void WarmUp(int scene)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-warm-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 5 });
            runtime.MakeCurrent();
            GameSetup.Register(runtime);
            var player = new RaceAutoplay(ShiftStyle.Perfect, 5);
            runtime.LoadScene(scene);
            while (runtime.ActiveScene.buildIndex != ResultsScene.BuildIndex && runtime.Clock.UnscaledTime < 60)
            {
                player.BeforeFrame(runtime);
                runtime.RunFrame(1f / 60f);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Frames counts the racing frames that allocated, Total those that were checked, and Bytes is
    /// the sum over the former.
    /// </summary>
    private readonly record struct RaceAllocations(long Bytes, int Frames, int Total);

    /// <summary>
    /// CpuMs is not derived from the list: Of leaves it at 0, and callers that measured it add it
    /// using "with".
    /// </summary>
    private readonly record struct Figures(int Count, double Median, double P99, double Max, double CpuMs = 0)
    {
        /// <summary>
        /// Sorts the caller's list in place, so call it once frame order no longer matters. Of
        /// 1,000 values the median is index 500 and p99 index 990; of 50, p99 is index 49, the
        /// maximum. An empty list gives all zeros.
        /// </summary>
        public static Figures Of(List<double> ms)
        {
            ms.Sort();
            return ms.Count == 0 ? default : new Figures(ms.Count, ms[ms.Count / 2], ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.99))], ms[^1]);
        }

        public override string ToString() => $"{Count,5} frames: median {Median,6:0.00} ms, p99 {P99,6:0.00} ms, max {Max,6:0.00} ms, processor {CpuMs,6:0.00} ms a frame";
    }
}
