/*
 * Gives the physics tests a private engine, simple scene objects, a drivable four-wheel car and a
 * script that records reports. A test creates the fixture first, builds objects, then advances
 * time with Steps or Seconds, which call the physics system directly. Scene objects are created
 * without naming the runtime, so they rely on the engine's current-runtime state. Disposing the
 * fixture is itself a check: it asserts that the run logged no errors.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Engine.Tests.Physics;

/// <summary>An engine of its own with 0.02 s physics steps, and builders for test scenes.</summary>
internal sealed class PhysicsWorldFixture : IDisposable
{
    public const float Dt = 0.02f;

    public readonly EngineRuntime Runtime;
    public readonly PhysicsSystem System;

    public PhysicsWorldFixture()
    {
        // The engine exists before Time.fixedDeltaTime is written and before its physics system is
        // fetched, so both refer to this run.
        Runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        Time.fixedDeltaTime = Dt;
        System = Runtime.GetSystem<PhysicsSystem>();
    }

    /// <summary>Runs physics steps directly (no frame around them).</summary>
    public void Steps(int count)
    {
        // Makes this fixture's engine the current one again before stepping, in case another
        // runtime became current since construction.
        Runtime.MakeCurrent();
        for (int i = 0; i < count; i++) System.PhysicsStep(Dt);
    }

    /// <summary>
    /// Rounds because 0.02 has no exact float form; plain truncation could drop a step. For example
    /// 0.6 s gives 30 steps.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Dt));

    public GameObject Ground(float y = 0f, float length = 2000f)
    {
        var g = new GameObject("Ground");
        // The slab is 1 m thick with its top face at y. With the default length it runs from z =
        // -100 to z = 1900, leaving room for long drives along +Z. It gets no Rigidbody, so it
        // stays put.
        g.transform.position = new Vector3(0, y - 0.5f, length / 2f - 100f);
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 1f, length);
        return g;
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, float mass)
    {
        var g = new GameObject(name);
        g.transform.position = position;
        g.AddComponent<BoxCollider>().size = size;
        g.AddComponent<Rigidbody>().mass = mass;
        return g;
    }

    public void Dispose()
    {
        // Turns any logged engine error into a test failure. A test that expects errors must
        // dispose Runtime itself instead.
        Assert.Empty(Runtime.Log.Errors);
        Runtime.Dispose();
    }
}

/// <summary>A test car: a 1500 kg box on four wheels with the figures the car templates use.</summary>
internal sealed class TestCar
{
    public const float Mass = 1500f, Radius = 0.34f, Travel = 0.2f, Target = 0.4f;
    public const float HalfTrack = 0.8f, HalfBase = 1.3f;

    /// <summary>Height of the car origin above flat ground when every wheel rests at its target position.</summary>
    public const float RestHeight = Radius + Travel * (1f - Target);

    public readonly GameObject Root;
    public readonly Rigidbody Body;
    public readonly WheelCollider[] Wheels = new WheelCollider[4]; // FL, FR, RL, RR

    public static readonly WheelFrictionCurve Forward = new(0.2f, 1f, 0.8f, 0.75f, 1.5f);
    public static readonly WheelFrictionCurve Sideways = new(0.25f, 1f, 0.5f, 0.75f, 1.5f);

    public TestCar(Vector3 position, RigidbodyConstraints constraints = RigidbodyConstraints.None, string name = "Car")
    {
        Root = new GameObject(name);
        Root.transform.position = position;
        var chassis = Root.AddComponent<BoxCollider>();
        // The box spans 0.05 to 0.55 m above the car origin, so at rest its underside clears flat
        // ground by 0.51 m and the wheels carry the car. Being centred in x and z, it also loads
        // the four wheels equally.
        chassis.center = new Vector3(0f, 0.3f, 0f);
        chassis.size = new Vector3(1.8f, 0.5f, 4.2f);
        Body = Root.AddComponent<Rigidbody>();
        Body.mass = Mass;
        Body.constraints = constraints;

        var holder = new GameObject("Wheel Colliders");
        holder.transform.SetParent(Root.transform, false);
        var names = new[] { "FL", "FR", "RL", "RR" };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i]);
            w.transform.SetParent(holder.transform, false);
            // Even indices are left (-X) and the first two are front (+Z), which is what Motor and
            // the tests count on.
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -HalfTrack : HalfTrack, 0f, i < 2 ? HalfBase : -HalfBase);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = Radius;
            wc.mass = Mass / 20f;
            wc.wheelDampingRate = 1f;
            wc.suspensionDistance = Travel;
            wc.forceAppPointDistance = 0.1f;
            wc.suspensionSpring = new JointSpring(40000f, 2000f, Target);
            wc.forwardFriction = Forward;
            wc.sidewaysFriction = Sideways;
            Wheels[i] = wc;
        }
    }

    public Vector3 Position => Root.transform.position;

    /// <summary>
    /// Torque is per wheel, and both axles are written: Motor(300) also sets the front torque to
    /// zero.
    /// </summary>
    public void Motor(float rear, float front = 0f)
    {
        Wheels[0].motorTorque = Wheels[1].motorTorque = front;
        Wheels[2].motorTorque = Wheels[3].motorTorque = rear;
    }

    public void Brake(float torque)
    {
        foreach (var w in Wheels) w.brakeTorque = torque;
    }
}

/// <summary>Counts the reports a script receives.</summary>
internal sealed class ReportCounter : Script
{
    /// <summary>
    /// Keeps the reported objects as well as their number, so tests can check which collider was
    /// named.
    /// </summary>
    public readonly List<Collider> Enters = new(), Exits = new();
    public readonly List<Collision> Collisions = new();

    protected override void OnTriggerEnter(Collider other) => Enters.Add(other);
    protected override void OnTriggerExit(Collider other) => Exits.Add(other);
    protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}
