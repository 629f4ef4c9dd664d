/*
 * Times complete races from scene load to results and prints the medians over several of them. Run
 * calls OneRace once more than asked, drops the first, and gives each race its own seed. OneRace
 * returns three figures and leaves three more in static fields, so Run has to collect those before
 * it starts the next race. Two stopwatches overlap inside a race: one includes the scene load, the
 * other starts after the first frame.
 */
using System.Diagnostics;
using Quartermile.Engine.Core;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;

namespace Quartermile.Bench;

/// <summary>
/// A whole headless race (`--scene 4 --autoplay perfect` on a fresh data folder): simulated seconds per
/// wall second from the scene load to the results scene, and managed bytes allocated per frame while
/// the cars race (from the release to the finish).
/// </summary>
internal static class RaceBenchmark
{
    public static int Run(string[] args)
    {
        // A missing or non-numeric argument falls back to its default: "120 3" means three races
        // at 120 fps, "x 3" three at 60.
        int fps = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 60;
        int races = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 5;
        var speed = new List<double>();
        var bytes = new List<double>();
        var steps = new List<double>();
        var builds = new List<double>();
        var loops = new List<double>();
        var loopSteps = new List<double>();
        for (int i = 0; i < races + 1; i++)
        {
            var (s, b, st) = OneRace(fps, seed: 11 + i);
            if (i == 0) continue; // warm-up (JIT)
            speed.Add(s); bytes.Add(b); steps.Add(st);
            builds.Add(LastBuild); loops.Add(LastLoopSpeed); loopSteps.Add(LastLoopStepMicros);
        }
        // Each list is sorted on its own, so medians printed side by side can come from different
        // races.
        speed.Sort(); bytes.Sort(); steps.Sort(); builds.Sort(); loops.Sort(); loopSteps.Sort();
        Console.WriteLine($"race: {races} races at {fps} fps, 0.02 s physics steps");
        Console.WriteLine($"  simulated seconds per wall second: median {speed[races / 2]:0}x (min {speed[0]:0}x, max {speed[^1]:0}x)");
        Console.WriteLine($"  wall microseconds per physics step (whole frame loop / steps): median {steps[races / 2]:0.0}");
        Console.WriteLine($"  of which the scene load (content generation, first frame): median {builds[races / 2] * 1000:0} ms");
        Console.WriteLine($"  frame loop alone after the load: median {loops[races / 2]:0}x, {loopSteps[races / 2]:0.0} us per physics step");
        Console.WriteLine($"  bytes allocated per frame while racing: median {bytes[races / 2]:0.0} (max {bytes[^1]:0.0})");
        return 0;
    }

    /// <summary>
    /// Overwritten by each OneRace call, the warm-up included.
    /// </summary>
    private static double LastBuild, LastLoopSpeed, LastLoopStepMicros;

    private static (double Speed, double BytesPerFrame, double MicrosPerStep) OneRace(int fps, int seed)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-race-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = seed });
            runtime.MakeCurrent();
            GameSetup.Register(runtime);
            var player = new RaceAutoplay(ShiftStyle.Perfect, seed);
            float dt = 1f / fps;
            var wall = Stopwatch.StartNew();
            runtime.LoadScene(4);
            long racingBytes = 0, racingFrames = 0, before = 0;
            player.BeforeFrame(runtime);
            // The first frame is run here, outside the loop, so that its cost counts as building
            // the scene and not as racing.
            runtime.RunFrame(dt);
            double buildSeconds = wall.Elapsed.TotalSeconds;
            var loop = Stopwatch.StartNew();
            double loopStartGame = runtime.Clock.GameTime;
            long stepsAtStart = runtime.Clock.FixedSteps;
            bool racing = false;
            // The limit of 120 s of game clock ends a race that does not get to the results scene;
            // a warning is printed for it below.
            while (runtime.ActiveScene.buildIndex != ResultsScene.BuildIndex && runtime.Clock.UnscaledTime < 120)
            {
                player.BeforeFrame(runtime);
                runtime.RunFrame(dt);
                var controller = RaceStripScene.Last?.Controller;
                bool nowRacing = runtime.Clock.GameTime > 3.5 && controller is not null && controller && controller.Outcome == RaceOutcome.Undecided;
                // The counter is read after the first racing frame and again after the first frame
                // that is no longer racing. The bytes thus leave out the release frame and take in
                // the finish frame, which keeps them over as many frames as racingFrames counts.
                if (nowRacing && !racing) before = GC.GetAllocatedBytesForCurrentThread();
                if (nowRacing) racingFrames++;
                if (!nowRacing && racing) racingBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                racing = nowRacing;
            }
            wall.Stop();
            loop.Stop();
            LastBuild = buildSeconds;
            LastLoopSpeed = (runtime.Clock.GameTime - loopStartGame) / loop.Elapsed.TotalSeconds;
            // Max keeps the division valid when no physics step ran.
            LastLoopStepMicros = loop.Elapsed.TotalMicroseconds / Math.Max(1, runtime.Clock.FixedSteps - stepsAtStart);
            if (runtime.ActiveScene.buildIndex != ResultsScene.BuildIndex) Console.WriteLine("  warning: the race did not reach the results");
            // These figures include the scene load, unlike the loop figures above. Without a
            // racing frame the bytes are NaN, which cannot be mistaken for zero allocation.
            return (runtime.Clock.GameTime / wall.Elapsed.TotalSeconds,
                racingFrames > 0 ? racingBytes / (double)racingFrames : double.NaN,
                wall.Elapsed.TotalMicroseconds / Math.Max(1, runtime.Clock.FixedSteps));
        }
        finally
        {
            // The runtime is disposed on leaving the try block, before its folder is deleted. A
            // missing or locked folder raises an IOException, which is ignored so that it does not
            // cost the result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
