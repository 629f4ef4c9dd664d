/*
 * Steps a physics world with two cars and reports the cost per step, or with "--hash" reduces a
 * run to one hash. Run builds a fresh Race for each of its 11 runs, takes it through 100
 * unmeasured steps and measures the remaining 2,900. Both modes go through Race.Step, whose step
 * number decides when the cars launch, so callers count up from 0. A Race owns its engine runtime
 * and is disposed at the end of its run, before the next one is built.
 */
using System.Diagnostics;
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Bench;

/// <summary>
/// Physics steps per second for a race: two cars (eight wheels) on a strip with barriers and four
/// triggers, and managed bytes per step. With "--hash" it prints a hash of a fixed run instead,
/// so two processes can be compared for bit-identical results.
/// </summary>
internal static class PhysicsBenchmark
{
    private const float Dt = 0.02f;

    private sealed class Race : IDisposable
    {
        public readonly EngineRuntime Runtime;
        public readonly PhysicsSystem System;
        public readonly Rigidbody[] Cars = new Rigidbody[2];
        public readonly WheelCollider[][] Wheels = new WheelCollider[2][];

        public Race()
        {
            Runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
            Time.fixedDeltaTime = Dt;
            System = Runtime.GetSystem<PhysicsSystem>();
            var ground = new GameObject("Strip");
            // The slab's top face is at y = -0.5 + 1/2 = 0, and it runs from z = -100 to 2900, so
            // the cars start 100 m from its near end.
            ground.transform.position = new Vector3(0, -0.5f, 1400f);
            ground.AddComponent<BoxCollider>().size = new Vector3(24f, 1f, 3000f);
            for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 4; k++)
            {
                var barrier = new GameObject("Barrier");
                // Centres 750 m apart with a length of 750 m put the boxes end to end: k = 0
                // covers z = -100 to 650 and k = 3 covers 2150 to 2900, the same stretch as the
                // ground.
                barrier.transform.position = new Vector3(side * 11f, 0.5f, k * 750f + 275f);
                barrier.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 750f);
            }
            float[] triggerZ = { 18.3f, 100.6f, 201.2f, 402.3f };
            foreach (float z in triggerZ)
            {
                var t = new GameObject("Trigger");
                t.transform.position = new Vector3(0, 1.5f, z);
                var box = t.AddComponent<BoxCollider>();
                box.size = new Vector3(22f, 3f, 1f);
                box.isTrigger = true;
            }
            for (int c = 0; c < 2; c++) (Cars[c], Wheels[c]) = Car(new Vector3(c == 0 ? -3f : 3f, 0.47f, 0f));
        }

        private static (Rigidbody, WheelCollider[]) Car(Vector3 position)
        {
            var root = new GameObject("Car");
            root.transform.position = position;
            var chassis = root.AddComponent<BoxCollider>();
            chassis.center = new Vector3(0, 0.3f, 0);
            chassis.size = new Vector3(1.8f, 0.5f, 4.2f);
            var rb = root.AddComponent<Rigidbody>();
            rb.mass = 1500f;
            rb.drag = 0.05f;
            rb.angularDrag = 0.5f;
            // With rotation frozen the chassis cannot turn, pitch or roll, so the cars need no
            // steering to keep their lanes.
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            var wheels = new WheelCollider[4];
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject("Wheel");
                w.transform.SetParent(root.transform, false);
                // Even indices are at x = -0.8 and odd ones at 0.8; 0 and 1 are at the front, 2
                // and 3 at the rear. Step relies on this order when it drives 2 and 3 and brakes 0
                // and 1.
                w.transform.localPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.3f : -1.3f);
                var wc = w.AddComponent<WheelCollider>();
                wc.radius = 0.34f;
                wc.mass = 75f;
                wc.wheelDampingRate = 1f;
                wc.suspensionDistance = 0.2f;
                wc.forceAppPointDistance = 0.25f;
                wc.suspensionSpring = new JointSpring(40000f, 2000f, 0.4f);
                wc.forwardFriction = new WheelFrictionCurve(0.2f, 1f, 0.8f, 0.75f, 1.5f);
                wc.sidewaysFriction = new WheelFrictionCurve(0.25f, 1f, 0.5f, 0.75f, 1.5f);
                wheels[i] = wc;
            }
            return (rb, wheels);
        }

        public void Step(int step)
        {
            for (int c = 0; c < 2; c++)
            {
                // Steps 0 to 50 hold the cars on the front brakes; from step 51 the brakes are off
                // and the rear wheels pull. The unequal torques let the cars draw apart.
                float torque = step > 50 ? (c == 0 ? 900f : 800f) : 0f;
                var w = Wheels[c];
                w[2].motorTorque = w[3].motorTorque = torque;
                w[0].brakeTorque = w[1].brakeTorque = step > 50 ? 0f : 1000f;
            }
            System.PhysicsStep(Dt);
        }

        public void Dispose() => Runtime.Dispose();
    }

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--hash") return Hash();

        const int steps = 3000; // 60 s of racing per run
        double best = double.MaxValue, bestWorld = 0;
        var bytesPerRun = new List<long>();
        // Run 0 takes the compilation cost and is left out of the figures, which leaves ten runs.
        for (int run = 0; run < 11; run++)
        {
            using var race = new Race();
            for (int i = 0; i < 100; i++) race.Step(i); // shapes built, code warmed
            // The world's tick counter runs on across steps, so the warm-up's share is subtracted.
            // The timestamp is read last, which keeps the other two readings out of the timed
            // stretch.
            long worldBefore = race.System.WorldStepTicks;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 100; i < steps; i++) race.Step(i);
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            double world = (race.System.WorldStepTicks - worldBefore) / (double)Stopwatch.Frequency;
            // Both values must come from the same run, because the layer's share is printed as
            // their difference.
            if (run > 0 && seconds < best) { best = seconds; bestWorld = world; }
            if (run > 0) bytesPerRun.Add(allocated);
            if (run == 10)
                Console.WriteLine($"physics: cars at {race.Cars[0].transform.position.Z:F0} m and {race.Cars[1].transform.position.Z:F0} m after 60 s");
        }
        int timed = steps - 100;
        bytesPerRun.Sort();
        // Time is taken from the fastest run but bytes from the median: with ten sorted values,
        // index 5 is the sixth smallest.
        long bytes = bytesPerRun[bytesPerRun.Count / 2], worst = bytesPerRun[^1];
        // For example, 0.058 s over 2,900 steps is 20 us a step, printed as 50000 steps/s and
        // 1000x real time.
        double perStep = best / timed;
        Console.WriteLine($"physics: 2 cars, 8 wheels, 8 barriers, 4 triggers: {1 / perStep:F0} steps/s ({perStep * 1e6:F1} us/step, {Dt / perStep:F0}x real time at {Dt} s steps), {bytes / (double)timed:F2} B allocated/step (median run; worst run {worst / (double)timed:F2})");
        Console.WriteLine($"physics: of which {bestWorld / timed * 1e6:F1} us in the physics engine's step and {(best - bestWorld) / timed * 1e6:F1} us in the layer (wheels, sync, reports)");
        return 0;
    }

    /// <summary>
    /// An FNV-1a style step that takes in a whole 32-bit float at once. It hashes the bits, not the
    /// value, so 0 and -0 give different results, and the order of the calls matters.
    /// </summary>
    private static ulong Mix(ulong hash, float x) => (hash ^ (uint)BitConverter.SingleToInt32Bits(x)) * 1099511628211UL;

    /// <summary>
    /// Positions and velocities of both cars go in after each of 1,500 steps (30 s), so a
    /// difference in the middle of the run still counts if the cars end up in the same place.
    /// </summary>
    private static int Hash()
    {
        using var race = new Race();
        ulong hash = 14695981039346656037UL;
        for (int i = 0; i < 1500; i++)
        {
            race.Step(i);
            foreach (var car in race.Cars)
            {
                var p = car.transform.position;
                var v = car.velocity;
                hash = Mix(Mix(Mix(hash, p.X), p.Y), p.Z);
                hash = Mix(Mix(Mix(hash, v.X), v.Y), v.Z);
            }
        }
        Console.WriteLine($"physics hash: {hash:X16} (car at {race.Cars[0].transform.position.Z:F3} m)");
        return 0;
    }
}
