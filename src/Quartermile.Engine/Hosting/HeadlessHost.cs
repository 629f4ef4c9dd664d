using Quartermile.Engine.Core;

namespace Quartermile.Engine.Hosting;

/// <summary>Runs frames without a window, each 1/fps seconds long, as fast as the CPU allows.</summary>
public sealed class HeadlessHost(HostOptions options, IAutoplay? autoplay = null)
{
    /// <summary>Statistics of the run.</summary>
    public RunStatistics Statistics { get; } = new();

    /// <summary>Runs until the game quits or the frame or time limit is reached; returns the exit code.</summary>
    public int Run(EngineRuntime runtime)
    {
        float dt = 1f / Math.Clamp(options.Fps, 1, 10000);
        runtime.MakeCurrent();
        while (!runtime.QuitRequested && !options.LimitReached(Statistics.Frames, runtime.Clock.UnscaledTime))
        {
            // A frame longer than the physics steps allowed per frame would drop steps; without a wall clock to keep
            // up with there is no spiral to fear, so every step of the frame runs and results do not depend on --fps.
            var clock = runtime.Clock;
            clock.MaxStepsPerFrame = Math.Max(clock.MaxStepsPerFrame, (int)Math.Ceiling(dt / clock.FixedDeltaTime) + 1);
            try
            {
                autoplay?.BeforeFrame(runtime);
                Statistics.FrameBegins();
                runtime.RunFrame(dt);
            }
            catch (Exception e)
            {
                // The frame loop isolates scripts; this is the last line of defence for the engine itself.
                runtime.Log.Write(LogLevel.Error, $"frame {runtime.Clock.FrameCount}: {e}");
            }
            Statistics.FrameDone(runtime);
        }
        return runtime.ExitCode;
    }
}
