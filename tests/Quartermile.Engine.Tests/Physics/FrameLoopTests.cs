/*
 * Checks how physics follows the life of game objects: steps taken inside RunFrame, a car copied
 * with Instantiate, and bodies that leave the world when deactivated or destroyed. Tests advance
 * time either with Runtime.RunFrame, which also runs script callbacks, or with the fixture's Steps
 * and Seconds. Raycasts then show which collider the world really holds.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Engine.Tests.Physics;

public class FrameLoopTests
{
    /// <summary>
    /// Applies its torque to the wheels in every FixedUpdate and counts the calls, so the count can
    /// be held against the physics step count.
    /// </summary>
    private sealed class Throttle : Script
    {
        public WheelCollider[] wheels = Array.Empty<WheelCollider>();
        public float torque;
        public int steps;

        protected override void FixedUpdate()
        {
            steps++;
            foreach (var w in wheels) w.motorTorque = torque;
        }
    }

    [Fact]
    public void Physics_steps_run_in_the_frame_loop_after_fixed_update()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0), RigidbodyConstraints.FreezeRotation);
        var throttle = car.Root.AddComponent<Throttle>();
        throttle.wheels = new[] { car.Wheels[2], car.Wheels[3] };
        // One simulated second without torque, in which the car settles before it is driven.
        for (int i = 0; i < 50; i++) f.Runtime.RunFrame(0.02f);
        long stepsBefore = f.System.StepCount;
        // Equal counts mean one FixedUpdate for each physics step.
        Assert.Equal(throttle.steps, (int)stepsBefore);
        throttle.torque = 2000f;
        for (int i = 0; i < 100; i++) f.Runtime.RunFrame(0.02f);
        Assert.True(car.Body.velocity.Z > 3f, $"speed {car.Body.velocity.Z}");
    }

    [Fact]
    public void An_instantiated_car_gets_its_own_body_colliders_and_wheels()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var original = new TestCar(new Vector3(0, TestCar.RestHeight, 0), RigidbodyConstraints.FreezeRotation);
        var copy = EngineObject.Instantiate(original.Root, new Vector3(5f, TestCar.RestHeight, 0), Quaternion.Identity);
        var wheels = copy.GetComponentsInChildren<WheelCollider>();
        Assert.Equal(4, wheels.Length);
        // Friction, spring, mass and constraints were set on the original, so the copy must carry
        // them over and not fall back to defaults.
        Assert.Equal(TestCar.Forward.extremumSlip, wheels[0].forwardFriction.extremumSlip);
        Assert.Equal(40000f, wheels[0].suspensionSpring.spring);
        var rb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(TestCar.Mass, rb.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rb.constraints);
        // Only the copy is driven; if the two cars shared a body or wheels, the original would
        // move as well.
        foreach (var w in wheels) w.motorTorque = 2000f;
        f.Seconds(2f);
        Assert.True(rb.velocity.Z > 3f);
        Assert.True(original.Body.velocity.Length() < 0.01f, "the original stays parked");
        Assert.InRange(copy.transform.position.X, 4.99f, 5.01f);
    }

    [Fact]
    public void A_destroyed_or_deactivated_body_leaves_the_world()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        f.Steps(5);
        var from = new Vector3(0, 5f, 0);
        Assert.True(f.System.Raycast(from, -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.collider);

        box.SetActive(false);
        // The step lets the world take up the change before the ray is cast.
        f.Steps(1);
        // The box's top at y = 1 no longer stops the ray, so it goes on to the ground within its
        // length of 10.
        Assert.True(f.System.Raycast(from, -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Ground", hit.collider!.name);

        box.SetActive(true);
        f.Steps(1);
        Assert.True(f.System.Raycast(from, -Vector3.UnitY, out hit, 10f));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.collider);

        EngineObject.Destroy(box);
        // Removal is checked once a frame has run after Destroy, not straight after the call.
        f.Runtime.RunFrame(0.02f);
        Assert.True(f.System.Raycast(from, -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Ground", hit.collider!.name);
    }
}
