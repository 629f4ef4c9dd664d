/*
 * Runs a two-car race without a window and reports the time and allocation of its steps and
 * frames, and separately times the loading of the vehicle content. Run registers the assets,
 * stores the preferences, loads the scene that Build assembles, and lets it run for a while before
 * measuring, so the cars are already moving. Measure.Repeat does the timing, in nanoseconds, and
 * the printing code converts the units. The measurements share one live race, so each starts from
 * the state the previous one left.
 */
using System.Diagnostics;
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Storage;
using Quartermile.Scenes;
using Quartermile.Vehicle;

namespace Quartermile.Bench;

/// <summary>
/// Two full cars racing (the player's on the touch controls, the opponent on its driver, every driver
/// aid on, sounds, exhausts, damage and chassis joints live): physics steps per second, and managed
/// bytes allocated per physics step and per frame.
/// </summary>
internal static class VehicleBenchmark
{
    /// <summary>
    /// Seconds per physics step; passing the same value to RunFrame gives one step per frame.
    /// </summary>
    private const float Dt = 0.02f;

    public static int Run(string[] args)
    {
        // The process id keeps the folders of benchmarks running side by side apart.
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-vehicle-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // its data folder.
            using var runtime = new EngineRuntime(new EngineOptions { Seed = 1, DataFolder = folder });
            // Comes before the static calls below, such as PrefStore.SetInt and FindObjectOfType,
            // which take no runtime argument.
            runtime.MakeCurrent();
            VehicleAssets.Register(runtime);
            // Stored before the scene loads, so code that reads them during start-up finds them.
            // Car 5 is also the player template that Build instantiates.
            PrefStore.SetInt("menuSelectedCar", 5);
            PrefStore.SetInt("level", 20);
            runtime.Scenes.Register(0, "bench", () => Build(runtime));
            runtime.LoadScene(0);
            // 150 frames of 0.02 s make 3 s of simulated time.
            for (int i = 0; i < 150; i++) runtime.RunFrame(Dt); // start-up, engine start, launch
            var player = EngineObject.FindObjectOfType<Zeph_CarControllerV3>()!;
            var opponent = EngineObject.FindObjectOfType<Zeph_CarControllerV4>()!;

            // One physics step per frame at the race step: the frame's cost is the step's plus a frame's scripts.
            var (median, p99, bytesPerStep) = Measure.Repeat(() => runtime.RunFrame(Dt), warmup: 200, runs: 1500);
            // The median is in nanoseconds: 50,000 ns would give 20,000 steps/s, and times 0.02 s
            // that is 400x real time.
            double stepsPerSecond = 1e9 / median;
            Console.WriteLine($"vehicle-race: 2 cars, median {median / 1000:F1} us/step (frame included), p99 {p99 / 1000:F1} us, " +
                              $"{stepsPerSecond:F0} steps/s = {stepsPerSecond * Dt:F0}x real time, {bytesPerStep:F2} B allocated/step");

            // --split: where a step and a frame go (physics system, the controller's step operations, the wheels, engine systems).
            if (args.Contains("--split"))
            {
                // Calls the physics system directly, which leaves out the scripts and other
                // systems that RunFrame includes in the figure above.
                var physics = runtime.GetSystem<PhysicsSystem>();
                var (pm, _, _) = Measure.Repeat(() => physics.PhysicsStep(Dt), warmup: 100, runs: 1000);
                Console.WriteLine($"vehicle-race: of a step, {pm / 1000:F1} us in the physics system alone");
                (string, Action)[] parts =
                [
                    ("EngineStep", () => player.EngineStep(Dt)), ("DistributeMotorTorque", () => player.DistributeMotorTorque(Dt)),
                    ("EngineSounds", () => player.EngineSounds(Dt)), ("Braking", player.Braking), ("AntiRollBars", player.AntiRollBars),
                    ("DriftVariables", player.DriftVariables), ("RevLimiter", player.RevLimiter), ("SteerHelper", player.SteerHelper),
                    ("TractionHelper", player.TractionHelper), ("ESPCheck", player.ESPCheck), ("TorqueCurve", player.TorqueCurve),
                    ("ApplySteering", () => player.ApplySteering(player.FrontLeftWheelCollider!)),
                ];
                // Each sample times 100 calls: a single call is below the timer's resolution.
                foreach (var (label, action) in parts)
                    Console.WriteLine($"vehicle-race:   {label} {Measure.Repeat(() => { for (int k = 0; k < 100; k++) action(); }, 10, 200).MedianNs / 100:F0} ns");
                // The ray starts at the rear left wheel and goes 0.6 along its own down direction,
                // with layer 8 masked out and triggers ignored.
                var probe = player.RearLeftWheelCollider!.transform;
                var (rm, _, _) = Measure.Repeat(() => Physics.Raycast(probe.position, -probe.up, out RaycastHit _, 0.6f, Physics.DefaultRaycastLayers & ~(1 << 8), QueryTriggerInteraction.Ignore), warmup: 100, runs: 2000);
                Console.WriteLine($"vehicle-race: one wheel ray {rm:F0} ns");
                var w = player.RearLeftWheelCollider!;
                var (am, _, _) = Measure.Repeat(() => w.WheelAlign(), warmup: 100, runs: 2000);
                var (cm, _, _) = Measure.Repeat(() => w.WheelCamber(), warmup: 100, runs: 2000);
                Console.WriteLine($"vehicle-race: WheelAlign {am:F0} ns, WheelCamber {cm:F0} ns");
                // Frames of 0.0001 s are far shorter than a step: the 550 frames of one call cover
                // 0.055 s, so only a few can include a step and the median is that of a frame
                // without one. The result is in microseconds.
                double Frame() => Measure.Repeat(() => runtime.RunFrame(0.0001f), warmup: 50, runs: 500).MedianNs / 1000;
                Console.WriteLine($"vehicle-race: a frame without a physics step {Frame():F1} us");
                // From here on nothing is enabled again, so the figures are cumulative: the cost
                // of a group is the drop from the line before it. Changing the order changes what
                // each line means. It also leaves the race unusable, which is why this branch
                // returns without the 60 Hz measurement.
                foreach (var ps in EngineObject.FindObjectsOfType<Quartermile.Engine.Rendering.ParticleSystem>()) ps.enabled = false;
                Console.WriteLine($"vehicle-race:   without particles {Frame():F1} us");
                foreach (var au in EngineObject.FindObjectsOfType<Quartermile.Engine.Audio.AudioSource>()) au.enabled = false;
                Console.WriteLine($"vehicle-race:   and without audio {Frame():F1} us");
                foreach (var sc in EngineObject.FindObjectsOfType<WheelComponentBase>()) sc.enabled = false;
                Console.WriteLine($"vehicle-race:   and without wheel scripts {Frame():F1} us");
                foreach (var sc in EngineObject.FindObjectsOfType<Script>()) sc.enabled = false;
                Console.WriteLine($"vehicle-race:   and without any script {Frame():F1} us");
                foreach (var sc in EngineObject.FindObjectsOfType<Quartermile.Engine.Rendering.StripMesh>()) sc.enabled = false;
                Console.WriteLine($"vehicle-race:   and without skid strips {Frame():F1} us");
                return 0;
            }

            // Display frames at 60 Hz: about 0.83 steps per frame.
            var (fMedian, _, bytesPerFrame) = Measure.Repeat(() => runtime.RunFrame(1f / 60f), warmup: 60, runs: 600);
            Console.WriteLine($"vehicle-race: 60 Hz frames, median {fMedian / 1000:F1} us/frame, {bytesPerFrame:F2} B allocated/frame");
            // Gears count from zero, hence the + 1. Speed, gear and error count let a reader check
            // that both cars really drove during the measurement.
            Console.WriteLine($"vehicle-race: after the run player {player.speed:F0} km/h gear {player.currentGear + 1}, opponent {opponent.speed:F0} km/h gear {opponent.currentGear + 1}, errors {runtime.Log.ErrorCount}");
            return 0;
        }
        finally
        {
            // A folder that can't be removed because of an I/O error is left behind, so clean-up
            // doesn't hide the benchmark's result; other exception types still propagate.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Time to generate the vehicle content: materials, textures, sounds and the eighteen car templates.</summary>
    public static int Content(string[] args)
    {
        using var runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        runtime.MakeCurrent();
        VehicleAssets.Register(runtime);
        // Started after the runtime is made and the assets registered, so neither counts towards
        // the times.
        var clock = Stopwatch.StartNew();
        // Requested first so that the shared assets get a time of their own; the second figure is
        // read from the same running clock and therefore includes the first.
        var assets = VehicleAssets.Shared();
        double shared = clock.Elapsed.TotalMilliseconds;
        Resources.Load<Zeph_Settings>(Zeph_Settings.ResourcePath);
        Resources.Load<Zeph_GroundMaterials>(Zeph_GroundMaterials.ResourcePath);
        // Nine indices, each loaded as a player car and as an opponent car, make the 18 templates.
        for (int i = 0; i < 9; i++)
        {
            Resources.Load<GameObject>(VehicleAssets.PlayerCarPath + i);
            Resources.Load<GameObject>(VehicleAssets.OpponentCarPath + i);
        }
        double all = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"vehicle-content: materials, textures and sounds {shared:F0} ms; with settings, grounds and 18 car templates {all:F0} ms");
        return assets is null ? 1 : 0;
    }

    /// <summary>
    /// Scene builder that LoadScene runs through the registration in Run: a strip, two cars side by
    /// side, and controls that hold the throttle and change gear without input.
    /// </summary>
    private static void Build(EngineRuntime runtime)
    {
        var ground = new GameObject("Strip");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, just under the cars
        // placed at 0.05. Along z it reaches from -100 to 5900, which leaves road behind the start
        // and a long run ahead.
        ground.transform.position = new Vector3(0f, -0.5f, 2900f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(24f, 1f, 6000f);
        box.sharedMaterial = VehicleAssets.Shared().Asphalt;

        var player = EngineObject.Instantiate(Resources.Load<GameObject>(VehicleAssets.PlayerCarPath + 5)!, new Vector3(-2.5f, 0.05f, 0f), Quaternion.Identity);
        player.tag = "Player";
        var opponent = EngineObject.Instantiate(Resources.Load<GameObject>(VehicleAssets.OpponentCarPath + 7)!, new Vector3(2.5f, 0.05f, 0f), Quaternion.Identity);
        opponent.tag = "Opponent";

        var controls = new GameObject("Controls");
        var gas = new GameObject("Gas").AddComponent<Zeph_UIController>();
        gas.transform.SetParent(controls.transform, false);
        // Nothing here releases it, so the player's throttle stays pressed for the whole run.
        gas.pressing = true;
        var buttons = controls.AddComponent<Zeph_MobileButtons>();
        buttons.gasButton = gas;
        controls.AddComponent<AutoShifter>().buttons = buttons;
    }

    /// <summary>Presses gear up in the perfect window.</summary>
    private sealed class AutoShifter : Script
    {
        public Zeph_MobileButtons? buttons;
        protected override void Update()
        {
            // Does nothing until the buttons are assigned and at least one car controller is
            // listed.
            if (buttons is null || buttons.carControllers.Length == 0) return;
            var car = buttons.carControllers[0];
            // The changingGear test prevents a second press while a shift is under way. Gears
            // count from zero, so with six gears the last shift is from index 4 to 5.
            if (!car.changingGear && car.currentGear < car.totalGears - 1 && Tachometer.InPerfectWindow(car.engineRPM)) buttons.gearup();
        }
    }
}
