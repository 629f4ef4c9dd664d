using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Scenes;

namespace Quartermile;

/// <summary>Builds the engine for the game, picks the host and runs to the end.</summary>
internal static class GameHost
{
    /// <summary>The name the engine shows in the window title and the data folder takes.</summary>
    public const string ProductName = "Quartermile";

    /// <summary>Runs the game; <paramref name="watch"/> (benchmarks) sees the engine once it is set up, before the first scene.</summary>
    public static int Run(HostOptions options, Action<EngineRuntime>? watch = null)
    {
        IAutoplay? autoplay = null;
        if (options.Autoplay is { } mode)
        {
            autoplay = AutoplayModes.Create(mode, options.Seed ?? 1);
            if (autoplay is null)
            {
                Console.Error.WriteLine($"--autoplay {mode}: no such mode; the modes are {AutoplayModes.Names}");
                return 2;
            }
        }
        if (!options.Headless && !WindowHost.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"{ProductName}: {reason}");
            return 3;
        }
        if (options.Headless && options.Screenshots.Count > 0) Console.Error.WriteLine("--screenshot needs the window (not --headless); ignored.");

        // Headless frames are simulated far faster than real time: their records are stamped with the run's own clock
        // (seconds since the start, from the epoch), so a run with one seed writes the same files every time.
        EngineRuntime? simulated = null;
        Func<DateTime>? stamps = options.Headless ? () => DateTime.UnixEpoch.AddSeconds(simulated?.Clock.UnscaledTime ?? 0) : null;
        // Scratch folders of earlier processes that were killed mid-simulation go, off the frame loop.
        _ = Task.Run(() => ScratchFolders.SweepStale());
        using var runtime = new EngineRuntime(new EngineOptions
        {
            LogClock = stamps,
            CollectAtSceneSwitch = true,
            DataFolder = options.DataFolder,
            ProductName = ProductName,
            Seed = options.Seed ?? Environment.TickCount,
            Headless = options.Headless,
            BackgroundLoading = !options.Headless,
            Verbose = options.Verbose,
        });
        simulated = runtime;
        if (options.Profile) runtime.Profiler = new FrameProfiler();
        GameSetup.Register(runtime);
        // The player's game keeps the ghost's and the coach's engines ready from the first race on. A headless run has
        // no one waiting on a results screen: its engines are made when a run first needs one, and a race that needs
        // none pays nothing for them.
        if (!options.Headless && runtime.Services.Find<Race.Replay.IRunSimulator>() is Race.Replay.SimulationPool pool) pool.PrepareAhead = true;
        if (!runtime.Scenes.Contains(options.Scene))
        {
            Console.Error.WriteLine($"--scene {options.Scene}: there is no scene at that build index");
            return 2;
        }
        OpenCatalogue(runtime);
        watch?.Invoke(runtime);
        runtime.LoadScene(options.Scene);
        if (!options.Headless) LogFirstFrame(runtime);
        if (options.Headless)
        {
            var headless = new HeadlessHost(options, autoplay);
            int exit = headless.Run(runtime);
            if (options.ReportFile is { } report) exit = ReportWritten(report, runtime, headless.Statistics, exit);
            if (runtime.Profiler is { } p) Console.Error.Write(p.Summary(headless.Statistics.Frames));
            return exit;
        }
        var window = new WindowHost(options, autoplay);
        int code = window.Run(runtime);
        if (options.ReportFile is { } file) code = ReportWritten(file, runtime, window.Statistics, code);
        if (runtime.Profiler is { } prof) Console.Error.Write(prof.Summary(window.Statistics.Frames));
        return code;
    }

    // The catalogue is checked (and healed) and an interrupted purchase settled before any scene reads the cash.
    private static void OpenCatalogue(EngineRuntime runtime)
    {
        try
        {
            using var catalogue = new Data.DataService(Data.DataService.CatalogueName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SQLite.SQLiteException or InvalidOperationException)
        {
            runtime.Log.Write(LogLevel.Error, $"catalogue: not available at start ({e.Message}); every screen that needs it tries again");
        }
    }

    /// <summary>Exit code 4 when the report could not be written (said on standard error), else <paramref name="code"/>.</summary>
    private static int ReportWritten(string file, EngineRuntime runtime, RunStatistics stats, int code)
    {
        if (RunReport.Write(file, runtime, stats)) return code;
        Console.Error.WriteLine($"--report {file}: the report could not be written (see log.txt)");
        return code == 0 ? 4 : code;
    }

    // Start-up is measured from the process start to the end of the first frame (drawn and shown in the window).
    private static void LogFirstFrame(EngineRuntime runtime)
    {
        void OnFrame()
        {
            runtime.FrameEnded -= OnFrame;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            runtime.Log.Write(LogLevel.Info, $"first frame {since.TotalMilliseconds:F0} ms after the process started");
        }
        runtime.FrameEnded += OnFrame;
    }
}
