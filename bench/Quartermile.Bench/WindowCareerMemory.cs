using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Globalization;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Bench;

/// <summary>
/// Resident memory of a career played in the window: the game's process sampled once a second (VmRSS, VmHWM,
/// the managed heap, the threads, and which scene was running or being loaded), beside the bare window scene
/// (<see cref="AnchorScene"/>) in a process of its own before and after, as the anchor. The peak is VmHWM,
/// the kernel's own high-water mark, so a spike between two samples still counts. Needs a display.
/// </summary>
/// <remarks>
/// The career runs in a child of the bench (so it can see the scenes) under the game's own run-time configuration
/// file; <c>--exe PATH</c> samples a built game instead (a standalone build), from outside,
/// without the scene column.
/// </remarks>
internal static class WindowCareerMemory
{
    private const string CareerChild = "--window-child", AnchorChild = "--anchor-child";

    public static int Run(string[] args)
    {
        double seconds = 600;
        int seed = 7;
        string? exe = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--exe" && i + 1 < args.Length) exe = args[++i];
            else if (args[i] == CareerChild) return Career(double.Parse(args[i + 1], CultureInfo.InvariantCulture), int.Parse(args[i + 2], CultureInfo.InvariantCulture));
            else if (args[i] == AnchorChild) return Anchor();
            else rest.Add(args[i]);
        }
        if (rest.Count > 0) seconds = double.Parse(rest[0], CultureInfo.InvariantCulture);
        if (rest.Count > 1) seed = int.Parse(rest[1], CultureInfo.InvariantCulture);
        if (!WindowHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"career-memory --window: no display ({reason})");
            return 2;
        }

        var before = Spawn([AnchorChild], null);
        var career = exe is null
            ? Spawn([CareerChild, seconds.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture)], null)
            : Spawn([], exe, seconds, seed);
        var after = Spawn([AnchorChild], null);
        if (career is null || career.Samples.Count == 0) return 1;

        Console.WriteLine($"career-memory --window: {seconds:0} s window career, seed {seed}, {(exe ?? "in the bench's child (game's run-time settings)")}; MB");
        Console.WriteLine($"  {"s",5} {"rss",7} {"hwm",7} {"heap",6} {"commit",6} {"thr",4}  scene");
        // Every 30 s, and every sample where the high-water mark rose by a megabyte or more, with the scene then.
        long shownHwm = 0;
        int lastRow = -30;
        foreach (var x in career.Samples)
        {
            bool rose = x.Hwm - shownHwm >= 1 << 20;
            if (!rose && x.Second - lastRow < 30) continue;
            Console.WriteLine($"  {x.Second,5} {Mb(x.Rss),7:0.0} {Mb(x.Hwm),7:0.0} {Managed(x.Heap),6} {Managed(x.Committed),6} {x.Threads,4}  {x.Scene}{(rose ? "  (peak rose)" : "")}");
            shownHwm = Math.Max(shownHwm, x.Hwm);
            if (!rose) lastRow = x.Second;
        }
        var peak = career.Samples.MaxBy(x => x.Hwm)!;
        var first = career.Samples.First(x => x.Hwm == peak.Hwm);
        var late = career.Samples.Skip(career.Samples.Count / 2).Select(x => x.Rss).Order().ToArray();
        Console.WriteLine($"  game: peak (VmHWM) {Mb(peak.Hwm):0.0} MB, first reached at {first.Second} s in \"{first.Scene}\"; RSS over the second half: median {Mb(late[late.Length / 2]):0.0} MB, {Mb(late[0]):0.0}-{Mb(late[^1]):0.0}; exit {career.Exit}");
        foreach (var (name, a) in new[] { ("before", before), ("after", after) })
            if (a is { Samples.Count: > 0 }) Console.WriteLine($"  anchor {name}: peak {Mb(a.Samples.Max(x => x.Hwm)):0.0} MB (bare window scene, {a.Samples.Count} s)");
        Console.WriteLine($"  load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
        return career.Exit;
    }

    private static double Mb(long bytes) => bytes / 1048576.0;

    private static string Managed(long bytes) => bytes < 0 ? "" : Mb(bytes).ToString("0.0", CultureInfo.InvariantCulture);

    private sealed record Sample(int Second, long Rss, long Hwm, long Heap, long Committed, int Threads, string Scene);

    private sealed record Series(List<Sample> Samples, int Exit);

    // A child of the bench (args) or a game executable (exe), sampled from its own lines or from outside.
    private static Series? Spawn(string[] args, string? exe, double seconds = 0, int seed = 0)
    {
        var start = exe is null ? GameChild() : new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        if (exe is null)
        {
            start.ArgumentList.Add("career-memory");
            start.ArgumentList.Add("--window");
            foreach (var a in args) start.ArgumentList.Add(a);
        }
        else
        {
            string folder = Path.Combine(Path.GetTempPath(), "qm-bench-window-" + Guid.NewGuid().ToString("N"));
            foreach (var a in new[] { "--autoplay", "career", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", folder })
                start.ArgumentList.Add(a);
        }
        using var child = Process.Start(start)!;
        var samples = new List<Sample>();
        if (exe is null)
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                var f = line.Split(' ', 8);
                if (f[0] != "wsample" || f.Length != 8) continue;
                long N(int i) => long.Parse(f[i], CultureInfo.InvariantCulture);
                samples.Add(new Sample((int)N(1), N(2), N(3), N(4), N(5), (int)N(6), f[7]));
            }
        }
        else
        {
            var clock = Stopwatch.StartNew();
            while (!child.WaitForExit(1000))
                if (Status(child.Id) is { } s) samples.Add(new Sample((int)clock.Elapsed.TotalSeconds, s.Rss, s.Hwm, -1, -1, s.Threads, ""));
        }
        child.WaitForExit();
        return new Series(samples, child.ExitCode);
    }

    /// <summary>
    /// A child process of the bench's own code run under the game's run-time configuration: the game's project writes
    /// its configuration file beside the bench, so the child's collector and compiler settings are the game's own.
    /// </summary>
    internal static ProcessStartInfo GameChild()
    {
        // The runtime sits in <host>/shared/<framework>/<version>/, the host three folders up.
        string host = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet"));
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", "--runtimeconfig", Path.Combine(AppContext.BaseDirectory, "Quartermile.runtimeconfig.json"), typeof(Program).Assembly.Location })
            start.ArgumentList.Add(a);
        return start;
    }

    private static int Career(double seconds, int seed)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new HostOptions { DataFolder = folder, Autoplay = "career", Seconds = seconds, Seed = seed };
            EngineRuntime? game = null;
            using var sampler = new Sampler(() =>
            {
                if (game is not { } r) return "starting";
                int pending = r.PendingSceneIndex;
                string now = r.ActiveScene.buildIndex + " " + r.ActiveScene.name;
                return pending >= 0 ? $"loading {pending} (from {now})" : now;
            }, managed: true);
            return GameHost.Run(options, runtime => game = runtime);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static int Anchor()
    {
        using var sampler = new Sampler(() => "anchor", managed: false);
        AnchorScene.Run(1800);
        return 0;
    }

    /// <summary>Prints a sample line of this process once a second (and once more at the end) on its own thread.</summary>
    private sealed class Sampler : IDisposable
    {
        private readonly Thread _thread;
        private readonly ManualResetEventSlim _stop = new();

        public Sampler(Func<string> scene, bool managed)
        {
            var clock = Stopwatch.StartNew();
            void Line()
            {
                if (Status(Environment.ProcessId) is not { } s) return;
                var gc = managed ? GC.GetGCMemoryInfo() : default;
                long heap = managed ? gc.HeapSizeBytes : -1, committed = managed ? gc.TotalCommittedBytes : -1;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wsample {(int)clock.Elapsed.TotalSeconds} {s.Rss} {s.Hwm} {heap} {committed} {s.Threads} {scene()}"));
            }
            _thread = new Thread(() =>
            {
                while (!_stop.Wait(1000)) Line();
                Line();
            }) { IsBackground = true, Name = "Memory sampler" };
            _thread.Start();
        }

        public void Dispose()
        {
            _stop.Set();
            _thread.Join();
        }
    }

    // Resident bytes, their high-water mark and the threads of a process, from the kernel's own figures.
    internal static (long Rss, long Hwm, int Threads)? Status(int pid)
    {
        try
        {
            long rss = -1, hwm = -1;
            int threads = -1;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line[6..]);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line[6..]);
                else if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = int.Parse(line[8..].Trim(), CultureInfo.InvariantCulture);
            }
            return rss < 0 ? null : (rss, hwm, threads);
        }
        catch (IOException) { return null; }
    }

    private static long Kb(string field) => long.Parse(field.Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
}
