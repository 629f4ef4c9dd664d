using Quartermile.Engine.Core;
using Quartermile.Race;
using Quartermile.Race.Replay;
using Quartermile.Content.Cars;
using Quartermile.Content.Strips;
using Quartermile.Scenes;
using Quartermile.Vehicle;

namespace Quartermile;

/// <summary>
/// Runs tapes on headless engines of their own: each worker builds one engine (with a scratch data
/// folder, so nothing it does reaches the player's store) on the thread of its first run, loads the
/// tape's strip in simulation mode and steps it, one physics step a frame, to the player's finish.
/// The game's engine holds one pool of them for the ghost and the coach, closed with the engine.
/// </summary>
public static class RunSimulator
{
    /// <summary>
    /// Runs at once: enough for the coach's analysis of a quarter mile in about 0.4 s, few enough that the engines they
    /// keep stay small beside the game's (each engine holds its scene and car templates, ~7 MB, and a thread's native
    /// arena; a third worker cut the analysis to about 0.3 s for ~16 MB more in the window).
    /// </summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount - 2, 1, 2);

    // An engine's clock only grows; a worker that has simulated this long is made again, so late runs keep the
    // time resolution of early ones.
    private const double RetireAfterSeconds = 1800;

    /// <summary>
    /// A pool of <paramref name="workers"/> simulating engines; they take their strips and car content from
    /// <paramref name="strips"/> and <paramref name="cars"/> (the game's, so the engines share one copy), or make their own.
    /// </summary>
    public static SimulationPool Create(int workers, StripContentLibrary? strips = null, CarContentLibrary? cars = null) =>
        new(() => new Worker(strips, cars), workers);

    /// <summary>Registers the game's pool with an engine (disposed with it); the pool's engines share the engine's strips and cars.</summary>
    public static void Register(EngineRuntime runtime) =>
        runtime.Services.Register<IRunSimulator>(Create(DefaultWorkers, StripContentLibrary.Of(runtime), CarContentLibrary.Of(runtime)));

    private sealed class Worker(StripContentLibrary? strips, CarContentLibrary? cars) : IRunWorker
    {
        private readonly string _folder = ScratchFolders.NewPath("sim");
        private EngineRuntime? _runtime;
        private int _strip = -1;

        public SimulatedRun Run(RunTape tape, TapePlan? plan)
        {
            var runtime = Engine(tape.Strip, tape.Seed);
            // Every run starts from the tape's seed, whatever ran on this engine before it.
            runtime.Random.Reset(tape.Seed);
            RaceSession.Set(runtime, new RaceSession { Mode = RaceMode.Simulate, Tape = tape, Plan = plan });
            runtime.Clock.TimeScale = 1f;
            runtime.LoadScene(tape.Strip);
            float dt = tape.StepSeconds;
            int limit = tape.StepCount + 4000;
            TapePlayer? player = null;
            for (int frame = 0; frame < limit; frame++)
            {
                runtime.RunFrame(dt);
                player ??= RaceStripScene.Last is not null ? EngineObject.FindObjectOfType<TapePlayer>() : null;
                if (player is not null && player.Finished) break;
            }
            var log = RaceLog.For(runtime);
            float et = log.Player.SplitTime(Timeslip.MarkCount - 1);
            var car = GameObject.FindWithTag("Player")?.GetComponent<Quartermile.Vehicle.CarControllerBase>();
            return new SimulatedRun(et, dt, player?.Trace.ToArray() ?? [], player?.Presses.ToArray() ?? [], log.Player.ReactionTime, car?.maxEngineRPM ?? 7000f);
        }

        public void Prepare(int strip)
        {
            // One frame of the strip without a tape: the scene, its content and both cars are made, nothing is driven.
            var runtime = Engine(strip, 0);
            RaceSession.Set(runtime, new RaceSession { Mode = RaceMode.Simulate });
            runtime.LoadScene(strip);
            runtime.RunFrame(Zeph_Settings.Instance.fixedTimeStep);
            // Every car a tape may carry, so that what the engine holds is settled here and not over a career.
            for (int i = 0; i < CarProfile.PlayerCars.Length; i++) Resources.Load<GameObject>(VehicleAssets.PlayerCarPath + i);
            for (int i = 0; i < CarProfile.OpponentCars.Length; i++) Resources.Load<GameObject>(VehicleAssets.OpponentCarPath + i);
        }

        // The engine for a run on a strip: made again after a long time (its clock) or for another strip, so it never
        // holds the content of more than one.
        private EngineRuntime Engine(int strip, int seed)
        {
            if (_runtime is { } old && (old.Clock.GameTime > RetireAfterSeconds || strip != _strip))
            {
                old.Dispose();
                _runtime = null;
            }
            _strip = strip;
            var runtime = _runtime ??= Create(seed);
            runtime.MakeCurrent();
            return runtime;
        }

        private EngineRuntime Create(int seed)
        {
            var runtime = new EngineRuntime(new EngineOptions { DataFolder = _folder, Seed = seed, Headless = true });
            strips?.ShareWith(runtime);
            cars?.ShareWith(runtime);
            GameSetup.Register(runtime);
            return runtime;
        }

        public void Dispose()
        {
            _runtime?.Dispose();
            _runtime = null;
            try { if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
