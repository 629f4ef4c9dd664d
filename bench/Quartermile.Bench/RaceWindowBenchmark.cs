using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;

namespace Quartermile.Bench;

/// <summary>
/// A race on strip 4 (perfect shifts) in the 1280×720 window, frames uncapped: median and p99 frame
/// time while the cars race. Needs a display (run under xvfb-run on a machine without one).
/// </summary>
internal static class RaceWindowBenchmark
{
    public static int Run(string[] args)
    {
        int scene = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 4;
        if (!WindowHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"race-window: no display ({reason})");
            return 2;
        }
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-window-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>();
        EngineRuntime? runtime = null;
        try
        {
            var options = new HostOptions { DataFolder = folder, Scene = scene, Seconds = 40, Seed = 5 };
            runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 5, Headless = false, BackgroundLoading = true });
            GameSetup.Register(runtime);
            runtime.LoadScene(scene);
            var rt = runtime;
            var host = new WindowHost(options, new RaceAutoplay(ShiftStyle.Perfect, 5))
            {
                Uncapped = true,
                FrameTimed = seconds =>
                {
                    var c = RaceStripScene.Last?.Controller;
                    if (rt.Clock.GameTime > 3.5 && c is not null && c && c.Outcome == RaceOutcome.Undecided) times.Add(seconds * 1000.0);
                },
            };
            host.Run(runtime);
        }
        finally
        {
            runtime?.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        if (times.Count == 0) { Console.WriteLine("race-window: no racing frames"); return 1; }
        times.Sort();
        Console.WriteLine($"race-window: strip {scene}, {times.Count} racing frames at 1280x720, uncapped");
        Console.WriteLine($"  frame ms: median {times[times.Count / 2]:0.00}, p99 {times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))]:0.00}, max {times[^1]:0.00}");
        return 0;
    }
}
