/*
 * Picks a benchmark by the first command-line argument and runs it with the remaining ones. Main
 * looks the name up in the Benchmarks table, which also supplies the usage list, so a new entry
 * there is both runnable and listed. The benchmark's return value becomes the exit code of the
 * process.
 */
namespace Quartermile.Bench;

/// <summary>Benchmarks by name: each prints its figures as plain lines.</summary>
internal static class Program
{
    /// <summary>
    /// The keys are what the user types, and they are matched with case: "Physics" is not found.
    /// The descriptions are shown in the usage list and also serve as the place where a benchmark's
    /// options are documented.
    /// </summary>
    private static readonly Dictionary<string, (string Description, Func<string[], int> Run)> Benchmarks = new()
    {
        ["core-frame"] = ("a frame of 1,000 scripted objects doing a tag look-up and a transform read", CoreFrameBenchmark.Run),
        ["catalogue"] = ("a catalogue operation (new service, read or update, dispose) and the level-lock text", CatalogueBenchmark.Run),
        ["window"] = ("frame time in the window at 1280x720: the showcase and 300 objects (needs a display; --quality N, --frames N, --allocations, --screenshots DIR, --scene N)", WindowBenchmark.Run),
        ["race"] = ("a whole headless race on strip 4 with perfect shifts: simulated seconds per wall second, bytes per racing frame (args: FPS RACES)", RaceBenchmark.Run),
        ["race-window"] = ("whole races in the 1280x720 window beside the bare anchor scene, uncapped: median and p99 frame ms while racing (args: SCENES; --fixed-resolution, --passes, --allocations, --compilations, --quality N; needs a display)", RaceWindowBenchmark.Run),
        ["shader-cost"] = ("the fill cost of each lit shader variant, full-window layers beside the window library's default shader (arg: ROUNDS; needs a display)", ShaderCostBenchmark.Run),
        ["physics"] = ("physics steps of a race: two cars, eight wheels, barriers, four triggers (--hash: determinism check)", PhysicsBenchmark.Run),
        ["audio-mix"] = ("mixing one second of a race's sound (two cars' engine layers, crowd, air) beside stored loops (arg: ROUNDS)", AudioMixBenchmark.Run),
        ["vehicle-content"] = ("generating the vehicle content: materials, textures, sounds, car templates", VehicleBenchmark.Content),
        ["balance"] = ("the opponent ladder and the player cars on strip 4, measured (opponents [FROM [TO]] [--figures S,T,G] | player CAR ENGINE GEARBOX [STYLES] | race LEVEL MODEL CAR ENGINE GEARBOX STYLE)", BalanceSweep.Run),
        ["feel"] = ("the race feel on strip 4 with scripted drivers: every car, build stage, shifting style and nitrous habit, the opponent ladder on every model, the launch, the frame rate, and the checks (--cars 0,1,.. --threads N --levels A-B --skip-table)", FeelBenchmark.Run),
        ["vehicle-race"] = ("two full cars racing, every driver aid on: physics steps per second, bytes per step and per frame", VehicleBenchmark.Run),
        ["coach"] = ("the shift coach's whole analysis of a 17 s race beside one simulated run, and the replay file and run code sizes (args: RUNS WORKERS)", CoachBenchmark.Run),
        ["career-memory"] = ("memory per simulated minute of a headless career, with the ghost and coach simulations and without them as the anchor (args: SECONDS SEED); --window: a window career sampled every second beside the bare window scene (--exe PATH: a built game)", CareerMemoryBenchmark.Run),
        ["race-loop"] = ("the frame loop of a headless race of scene 4 at 1/60 s frames, warm: simulated seconds per wall second, bytes per frame (--idle, --full, --profile, --allocations, --runs N, --warmup N)", RaceLoopBenchmark.Run),
    };

    private static int Main(string[] args)
    {
        // The length test comes first, since args[0] does not exist on an empty command line.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Quartermile.Bench -- NAME [options]");
            // Names are padded to 14 characters; a longer one such as "vehicle-content" pushes its
            // description one column to the right.
            foreach (var (name, (description, _)) in Benchmarks) Console.WriteLine($"  {name,-14} {description}");
            // The whole "or" expression is the condition: no arguments, "--help" and "-h" give 0,
            // while an unknown name such as "phisics" gives 2, so a script can notice the mistake.
            return args.Length == 0 || args[0] is "--help" or "-h" ? 0 : 2;
        }
        // The name is cut off, so a benchmark finds its own options from index 0: "physics --hash"
        // reaches PhysicsBenchmark.Run as just "--hash".
        return bench.Run(args[1..]);
    }
}
