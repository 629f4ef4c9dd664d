using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Scenes;

namespace Quartermile;

/// <summary>Builds the engine for the game, picks the host and runs to the end.</summary>
internal static class GameHost
{
    /// <summary>The name the engine shows in the window title and the data folder takes.</summary>
    public const string ProductName = "Quartermile";

    public static int Run(HostOptions options)
    {
        IAutoplay? autoplay = null;
        if (options.Autoplay is { } mode)
        {
            autoplay = AutoplayModes.Create(mode, options.Seed ?? 1);
            if (autoplay is null)
            {
                Console.Error.WriteLine($"--autoplay {mode}: not available yet");
                return 2;
            }
        }
        if (!options.Headless && !WindowHost.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"{ProductName}: {reason}");
            return 3;
        }
        if (options.Headless && options.Screenshots.Count > 0) Console.Error.WriteLine("--screenshot needs the window (not --headless); ignored.");

        using var runtime = new EngineRuntime(new EngineOptions
        {
            DataFolder = options.DataFolder,
            ProductName = ProductName,
            Seed = options.Seed ?? Environment.TickCount,
            Headless = options.Headless,
            BackgroundLoading = !options.Headless,
            Verbose = options.Verbose,
        });
        if (options.Profile) runtime.Profiler = new FrameProfiler();
        GameSetup.Register(runtime);
        if (!runtime.Scenes.Contains(options.Scene))
        {
            Console.Error.WriteLine($"--scene {options.Scene}: there is no scene at that build index");
            return 2;
        }
        runtime.LoadScene(options.Scene);
        LogFirstFrame(runtime);
        if (options.Headless)
        {
            var headless = new HeadlessHost(options, autoplay);
            int exit = headless.Run(runtime);
            if (options.ReportFile is { } report) RunReport.Write(report, runtime, headless.Statistics);
            if (runtime.Profiler is { } p) Console.Error.Write(p.Summary(headless.Statistics.Frames));
            return exit;
        }
        var window = new WindowHost(options, autoplay);
        int code = window.Run(runtime);
        if (options.ReportFile is { } file) RunReport.Write(file, runtime, window.Statistics);
        if (runtime.Profiler is { } prof) Console.Error.Write(prof.Summary(window.Statistics.Frames));
        return code;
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
