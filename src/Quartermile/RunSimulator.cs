using Quartermile.Engine.Core;
using Quartermile.Race;
using Quartermile.Race.Replay;
using Quartermile.Scenes;

namespace Quartermile;

/// <summary>
/// Runs tapes on headless engines of their own: each worker builds one engine (with a scratch data
/// folder, so nothing it does reaches the player's store) on the thread of its first run, loads the
/// tape's strip in simulation mode and steps it, one physics step a frame, to the player's finish.
/// </summary>
public sealed class RunSimulator : IRunSimulator
{
    /// <inheritdoc />
    public IRunWorker CreateWorker() => new Worker();

    /// <summary>Registers the simulator with an engine.</summary>
    public static void Register(EngineRuntime runtime) => runtime.Services.Register<IRunSimulator>(new RunSimulator());

    private sealed class Worker : IRunWorker
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-sim-" + Guid.NewGuid().ToString("N"));
        private EngineRuntime? _runtime;

        public SimulatedRun Run(RunTape tape, TapePlan? plan)
        {
            var runtime = _runtime ??= Create(tape.Seed);
            runtime.MakeCurrent();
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

        private EngineRuntime Create(int seed)
        {
            var runtime = new EngineRuntime(new EngineOptions { DataFolder = _folder, Seed = seed, Headless = true });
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
