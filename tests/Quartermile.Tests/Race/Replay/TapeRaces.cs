using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Race.Replay;
using Quartermile.Scenes;

namespace Quartermile.Tests.Race.Replay;

/// <summary>Whole headless races that leave a tape behind, and replays of tapes, each on a scratch data folder.</summary>
internal static class TapeRaces
{
    public const int Fps = 50;

    /// <summary>Races strip <paramref name="scene"/> with a scripted player until the race is decided and the tape kept.</summary>
    public static (RunTape Tape, float Et, RaceOutcome Result) Record(string folder, ShiftStyle style, int scene = 4, int seed = 7,
        Action<int>? eachFrame = null, double sessionSeconds = 0, int car = 0)
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = seed, Headless = true });
        GameSetup.Register(runtime);
        runtime.MakeCurrent();
        if (car != 0) Quartermile.Engine.Storage.PrefStore.SetInt("menuSelectedCar", car);
        // A race far into a long session: every clock has already run that long.
        runtime.Clock.GameTime = runtime.Clock.FixedTime = runtime.Clock.UnscaledTime = sessionSeconds;
        runtime.LoadScene(scene);
        var player = new RaceAutoplay(style, seed);
        for (int i = 0; i < 60 * Fps && RunHistory.Current.Last is null; i++)
        {
            player.BeforeFrame(runtime);
            runtime.RunFrame(1f / Fps);
            eachFrame?.Invoke(i);
        }
        var tape = RunHistory.Current.Last ?? throw new InvalidOperationException("the race left no tape");
        var log = RaceLog.For(runtime);
        return (tape, log.Player.SplitTime(Timeslip.MarkCount - 1), tape.Result);
    }

    /// <summary>Replays a tape on a fresh engine, opponent and all, until the race is decided.</summary>
    public static (float Et, RaceOutcome Result, string[] Errors) Replay(string folder, RunTape tape)
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = tape.Seed, Headless = true });
        GameSetup.Register(runtime);
        RaceSession.Set(runtime, new RaceSession { Mode = RaceMode.Replay, Tape = tape });
        runtime.LoadScene(tape.Strip);
        // The finish line's slow motion runs fewer steps a frame: go by steps, not frames.
        for (int i = 0; i < 4 * tape.StepCount && runtime.Clock.FixedSteps < tape.StepCount + 10; i++) runtime.RunFrame(1f / Fps);
        var log = RaceLog.For(runtime);
        var controller = RaceStripScene.Last!.Controller;
        return (log.Player.SplitTime(Timeslip.MarkCount - 1), controller.Outcome, runtime.Log.Errors.ToArray());
    }
}
