using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Scenes;

namespace Quartermile;

/// <summary>Builds the engine for the game, picks the host and runs to the end.</summary>
internal static class GameHost
{
    public static int Run(HostOptions options)
    {
        IAutoplay? autoplay = null;
        if (options.Autoplay is { } mode)
        {
            autoplay = AutoplayModes.Create(mode);
            if (autoplay is null)
            {
                Console.Error.WriteLine($"--autoplay {mode}: not available yet");
                return 2;
            }
        }
        if (!options.Headless)
        {
            // The window host arrives with the renderer; until then the game runs without a window.
            Console.Error.WriteLine("Quartermile: no window host in this build; running headless.");
        }
        if (options.Screenshots.Count > 0) Console.Error.WriteLine("--screenshot needs the window host; ignored.");

        using var runtime = new EngineRuntime(new EngineOptions
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed ?? Environment.TickCount,
            Headless = true,
            Verbose = options.Verbose,
        });
        GameSetup.Register(runtime);
        if (!runtime.Scenes.Contains(options.Scene))
        {
            Console.Error.WriteLine($"--scene {options.Scene}: there is no scene at that build index");
            return 2;
        }
        runtime.LoadScene(options.Scene);
        var host = new HeadlessHost(options, autoplay);
        int code = host.Run(runtime);
        if (options.ReportFile is { } file) RunReport.Write(file, runtime, host.Statistics);
        return code;
    }
}
