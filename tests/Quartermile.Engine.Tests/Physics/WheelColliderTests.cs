/*
 * Checks the wheel model: load sharing, suspension rest, drive, braking, side grip, steering,
 * ground detection and bad input. Most tests start from SettledCar, which lays the ground and lets
 * a braked car come to rest, then set torque, velocity or steering and compare the motion with
 * figures derived from TestCar's friction curves. Rotation is frozen in most of them, so the car
 * cannot pitch and shift load between axles, and the hand calculations can use the static load.
 * The input tests stand apart because they expect logged errors.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Engine.Tests.Physics;

public class WheelColliderTests
{
    private const float G = 9.81f;

    /// <summary>
    /// Lays the ground itself, so callers must not add another. The car drops 5 cm onto its springs
    /// with the brakes on, which stops it rolling away while it settles, and it is returned at rest
    /// with the brakes off.
    /// </summary>
    private static TestCar SettledCar(PhysicsWorldFixture f, RigidbodyConstraints constraints, float seconds = 3f)
    {
        f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.05f, 0), constraints);
        car.Brake(2000f);
        f.Seconds(seconds);
        car.Brake(0f);
        return car;
    }

    [Fact]
    public void Sprung_masses_share_the_body_and_balance_about_the_centre_of_mass()
    {
        Span<float> m = stackalloc float[4];
        // Centre of mass 0.3 m ahead of the middle of a 2.6 m wheelbase.
        var p = new[] { new Vector2(-0.8f, 1.0f), new Vector2(0.8f, 1.0f), new Vector2(-0.8f, -1.6f), new Vector2(0.8f, -1.6f) };
        SprungMassSolver.Solve(p, 1500f, m);
        Assert.Equal(1500f, m[0] + m[1] + m[2] + m[3], 2);
        Assert.Equal(m[0], m[1], 3);
        // The moments of front and rear must cancel. The front pair carries 1500 × 1.6 / 2.6 = 923
        // kg at 1.0 m and the rear pair 577 kg at 1.6 m, about 923 kg·m on both sides. One front
        // wheel therefore takes about 461.5 kg.
        Assert.Equal(0f, m[0] * 1.0f + m[1] * 1.0f - m[2] * 1.6f - m[3] * 1.6f, 1);
        Assert.Equal(1500f * 1.6f / 2.6f / 2f, m[0], 1);
    }

    [Fact]
    public void A_car_settles_at_its_target_position_and_then_stays_put()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.05f, 0));
        f.Seconds(4f);
        Assert.InRange(car.Position.Y, TestCar.RestHeight - 0.002f, TestCar.RestHeight + 0.002f);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(TestCar.Mass * G / 4f, hit.force, 0); // within 0.5 N of the static load
            Assert.Equal(TestCar.Mass / 4f, w.sprungMass, 1);
        }

        var start = car.Position;
        for (int i = 0; i < 3000; i++) // 60 s
        {
            f.Steps(1);
            Assert.True(car.Body.velocity.Length() < 0.001f, $"creeping at {car.Body.velocity} after {i} steps");
        }
        // Needed besides the speed limit: creeping at 0.9 mm/s would pass that check at every step
        // and still add up to more than 5 cm in a minute.
        Assert.True(Vector3.Distance(start, car.Position) < 0.001f);
        // A dot product above 0.99999 keeps the car within about half a degree of its starting
        // orientation.
        Assert.True(Quaternion.Dot(Quaternion.Identity, car.Root.transform.rotation) > 0.99999f);
    }

    [Fact]
    public void Full_torque_on_the_rear_wheels_gives_a_grip_limited_launch()
    {
        using var f = new PhysicsWorldFixture();
        var car = SettledCar(f, RigidbodyConstraints.FreezeRotation);
        // A mass in kilograms, about 750 for the two rear wheels; it is multiplied by G wherever a
        // force is needed.
        float rearLoad = car.Wheels[2].sprungMass + car.Wheels[3].sprungMass;
        // Well above the roughly 1900 N·m that a rear tyre can pass on, so the wheels break loose.
        car.Motor(5000f);
        // Leaves out the first half second, while the wheels are still spinning up, so that the
        // average below covers steady wheelspin.
        f.Seconds(0.5f);
        float v0 = car.Body.velocity.Z;
        foreach (var w in new[] { car.Wheels[2], car.Wheels[3] })
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(hit.forwardSlip > 0.8f, $"rear slip {hit.forwardSlip}");
        }
        f.Seconds(1.5f);
        float a = (car.Body.velocity.Z - v0) / 1.5f;
        // Deep wheelspin sits on the asymptote: force = value × stiffness × load.
        float predicted = TestCar.Forward.asymptoteValue * TestCar.Forward.stiffness * rearLoad * G / TestCar.Mass;
        Assert.InRange(a, predicted * 0.9f, predicted * 1.1f);
        // Converts road speed into the rpm of a freely rolling wheel, then asks for at least half
        // as much again.
        Assert.True(car.Wheels[2].rpm > car.Body.velocity.Z / TestCar.Radius * 60f / (2f * MathF.PI) * 1.5f, "the driven wheels spin faster than the car runs");
        Assert.InRange(car.Position.X, -0.01f, 0.01f);
        Assert.InRange(car.Body.velocity.X, -0.001f, 0.001f);
    }

    [Fact]
    public void Gentle_torque_on_the_rear_wheels_moves_a_car_whose_front_wheels_were_resting()
    {
        // The free-rolling front wheels must not hold the car as if parked once the rear wheels drive it.
        using var f = new PhysicsWorldFixture();
        var car = SettledCar(f, RigidbodyConstraints.FreezeRotation);
        const float torque = 300f;
        car.Motor(torque);
        f.Seconds(2f);
        // Two wheels × 300 / 0.34 N over 1500 kg for 2 s gives about 2.35 m/s. The range reaches
        // further down than up, because part of the torque goes into spinning the wheels.
        float expected = 2f * torque / TestCar.Radius / TestCar.Mass * 2f;
        Assert.InRange(car.Body.velocity.Z, expected * 0.8f, expected * 1.1f);
    }

    [Fact]
    public void A_launch_from_rest_never_pushes_harder_than_the_tyres_can()
    {
        using var f = new PhysicsWorldFixture();
        var car = SettledCar(f, RigidbodyConstraints.FreezeRotation, seconds: 5f);
        float rearLoad = car.Wheels[2].sprungMass + car.Wheels[3].sprungMass;
        // Uses the top of the curve rather than its tail: 1 × 1.5 × 750 × 9.81 / 1500, about 7.4
        // m/s². The wheels pass through this peak on their way into wheelspin.
        float peak = TestCar.Forward.extremumValue * TestCar.Forward.stiffness * rearLoad * G / TestCar.Mass;
        car.Motor(5000f);
        float last = car.Body.velocity.Z;
        for (int i = 0; i < 50; i++)
        {
            f.Steps(1);
            // Takes the acceleration of each single step, because a one-step kick would vanish in
            // an average over the whole second.
            float a = (car.Body.velocity.Z - last) / PhysicsWorldFixture.Dt;
            last = car.Body.velocity.Z;
            Assert.InRange(a, 0f, peak * 1.05f);
            Assert.InRange(car.Body.velocity.X, -1e-4f, 1e-4f);
        }
    }

    [Fact]
    public void A_parked_car_does_not_slide_down_a_gentle_side_slope()
    {
        using var f = new PhysicsWorldFixture();
        // Tilts about the car's forward axis, so the slope falls away sideways. The wheels cannot
        // roll down it, and sideways grip alone has to resist a pull of about 0.86 m/s².
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 5f * MathF.PI / 180f);
        var ground = f.Ground();
        ground.transform.rotation = tilt;
        // Moves the slab's centre to x = z = 0, because the tilt turns it about that point.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // Measures up from the slab's centre along the tilted normal: half the thickness, the rest
        // height and 2 cm of drop. The last term moves the result from the slab's centre back to
        // world coordinates.
        var car = new TestCar(Vector3.Transform(new Vector3(0, 0.5f + TestCar.RestHeight + 0.02f, 0), tilt) - new Vector3(0, 0.5f, 0));
        car.Root.transform.rotation = tilt;
        f.Seconds(3f);
        var start = car.Position;
        f.Seconds(20f);
        Assert.True(Vector3.Distance(start, car.Position) < 0.01f, $"moved {car.Position - start}");
        Assert.True(car.Body.velocity.Length() < 0.001f);
    }

    [Fact]
    public void Wheels_sunk_into_the_ground_stay_finite()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        // Puts the wheel origins 0.1 m below the surface, so the wheel rays begin inside the slab.
        var car = new TestCar(new Vector3(0, -0.1f, 0));
        car.Motor(2000f);
        f.Seconds(2f);
        Assert.True(float.IsFinite(car.Position.X) && float.IsFinite(car.Position.Y) && float.IsFinite(car.Position.Z));
        // One check covers all three components, since a NaN or infinite component makes the
        // length non-finite too.
        Assert.True(float.IsFinite(car.Body.velocity.Length()));
        foreach (var w in car.Wheels)
        {
            // The return value is left unchecked: whether a sunken wheel finds ground is open
            // here, but the numbers it reports must be finite either way.
            w.GetGroundHit(out var hit);
            Assert.True(float.IsFinite(hit.forwardSlip) && float.IsFinite(hit.sidewaysSlip) && float.IsFinite(hit.force));
            Assert.True(float.IsFinite(w.rpm));
        }
    }

    [Fact]
    public void Locked_brakes_from_100_kmh_stop_in_the_distance_the_curve_predicts()
    {
        using var f = new PhysicsWorldFixture();
        var car = SettledCar(f, RigidbodyConstraints.FreezeRotation);
        const float v = 100f / 3.6f;
        car.Body.velocity = new Vector3(0, 0, v);
        foreach (var w in car.Wheels) { w.brakeTorque = 0f; }
        // Without this step the wheels would still be standing while the body does 100 km/h, and
        // the slip would start out as if they were locked.
        f.Steps(1); // the wheels pick up the speed rolling
        float z0 = car.Position.Z;
        float speed0 = car.Body.velocity.Z;
        // Far more than the tyre can turn against, about 1900 N·m, so the wheels lock and stay
        // locked while the car slides.
        car.Brake(8000f);
        f.Steps(5);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(hit.forwardSlip < -0.9f, $"slip {hit.forwardSlip}");
            Assert.Equal(0f, w.rpm);
        }
        int steps = 0;
        while (car.Body.velocity.Z > 0.01f && steps++ < 1000) f.Steps(1);
        float distance = car.Position.Z - z0;
        float decel = TestCar.Forward.asymptoteValue * TestCar.Forward.stiffness * G;
        // v² / 2a: with 0.75 × 1.5 × 9.81, about 11 m/s², a stop from 27.8 m/s takes about 35 m.
        float predicted = speed0 * speed0 / (2f * decel);
        Assert.InRange(distance, predicted * 0.9f, predicted * 1.1f);
        Assert.InRange(car.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Slips_follow_the_sign_rules()
    {
        using var f = new PhysicsWorldFixture();
        var car = SettledCar(f, RigidbodyConstraints.FreezeRotation);
        car.Body.velocity = new Vector3(2f, 0, 10f); // sliding to the right while rolling forward
        f.Steps(1);
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        // Sliding towards +X, which is also the reported sideways direction, gives a positive
        // slip, and the tyre force acts the opposite way.
        Assert.True(hit.sidewaysSlip > 0f, $"sideways slip {hit.sidewaysSlip}");
        Assert.Equal(Vector3.UnitX, hit.sidewaysDir);
        Assert.Equal(Vector3.UnitZ, hit.forwardDir);
        Assert.True(car.Body.velocity.X < 2f, "the tyres push against the slide");
    }

    [Fact]
    public void A_standing_car_launches_as_soon_as_torque_arrives()
    {
        using var f = new PhysicsWorldFixture();
        var car = SettledCar(f, RigidbodyConstraints.FreezeRotation, seconds: 5f);
        car.Motor(800f);
        f.Steps(1);
        Assert.True(car.Body.velocity.Z > 0f, "moves in the first step with torque");
        f.Steps(9);
        // 1600 N·m through 0.34 m wheels pushes 1500 kg at about 3.1 m/s², less what spins up the wheels.
        Assert.True(car.Body.velocity.Z > 0.45f, $"speed {car.Body.velocity.Z}");
    }

    [Fact]
    public void A_held_car_spins_its_wheels_on_the_spot_and_launches_cleanly_when_released()
    {
        using var f = new PhysicsWorldFixture();
        var car = SettledCar(f, RigidbodyConstraints.FreezeRotation);
        // Freezes position as well as rotation, then runs one step so that the pose recorded next
        // is the held one.
        car.Body.constraints = RigidbodyConstraints.FreezeAll;
        f.Steps(1);
        var held = car.Position;
        car.Motor(3000f); // above the tyre's grip (about 1900 N·m per rear wheel)
        f.Seconds(1f);
        Assert.Equal(held, car.Position);
        Assert.True(car.Wheels[2].rpm > 100f, $"rear wheels at {car.Wheels[2].rpm} rpm");
        // The undriven front wheels must stay still, since the road does not move beneath them.
        Assert.Equal(0f, car.Wheels[0].rpm);

        // No step runs between the two assignments, so the car is not simulated with free
        // rotation.
        car.Body.constraints = RigidbodyConstraints.None;
        car.Body.constraints = RigidbodyConstraints.FreezeRotation;
        f.Seconds(1f);
        Assert.True(car.Body.velocity.Z > 2f, $"speed {car.Body.velocity.Z}");
        // The springs must still be in balance after the hold; a stored load would throw the car
        // up or let it drop.
        Assert.InRange(car.Position.Y, held.Y - 0.01f, held.Y + 0.01f);
        Assert.InRange(car.Position.X, held.X - 0.001f, held.X + 0.001f);
    }

    [Fact]
    public void Steering_right_turns_the_wheel_pose_and_pushes_the_car_right()
    {
        using var f = new PhysicsWorldFixture();
        var car = SettledCar(f, RigidbodyConstraints.FreezeRotation);
        car.Body.velocity = new Vector3(0, 0, 10f);
        car.Wheels[0].steerAngle = car.Wheels[1].steerAngle = 10f;
        f.Seconds(0.5f);
        Assert.True(car.Body.velocity.X > 0.1f, $"velocity {car.Body.velocity}");
        car.Wheels[0].GetWorldPose(out var pos, out var rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // A 10° turn gives the wheel's forward vector an X part of sin 10°, about 0.17.
        Assert.True(fwd.X > 0.1f);
        // The pose is the wheel's centre, not its mounting point: on flat ground it sits one
        // radius up, while the mounting point is at about 0.46 m.
        Assert.InRange(pos.Y, TestCar.Radius - 0.02f, TestCar.Radius + 0.02f);
    }

    [Fact]
    public void Wheel_rays_skip_the_cars_own_colliders_and_triggers()
    {
        using var f = new PhysicsWorldFixture();
        var ground = f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
        // A box around every wheel origin, and a trigger under the car.
        var shell = new GameObject("Shell");
        shell.transform.SetParent(car.Root.transform, false);
        // Reaches 1 m to each side and 1.5 m fore and aft, so the wheel origins at 0.8 and 1.3 m
        // lie inside it. Its underside stays about 0.3 m above the ground, so it does not carry
        // the car.
        shell.AddComponent<BoxCollider>().size = new Vector3(2f, 0.3f, 3f);
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0, 0.2f, 0);
        var trig = zone.AddComponent<BoxCollider>();
        trig.size = new Vector3(4, 0.4f, 6);
        trig.isTrigger = true;
        f.Seconds(1f);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        }
    }

    [Fact]
    public void Debug_wheels_report_suspension_force_and_slips()
    {
        using var f = new PhysicsWorldFixture();
        var car = SettledCar(f, RigidbodyConstraints.FreezeRotation);
        car.Motor(3000f);
        f.Steps(10);
        // The entries follow the order in which the car made its wheels, so index 2 is the driven
        // rear left one. Its static load is about 3700 N, well inside the range below.
        var wheels = f.System.DebugWheels;
        Assert.Equal(4, wheels.Length);
        Assert.True(wheels[2].Grounded);
        Assert.True(wheels[2].ForwardSlip > 0f);
        Assert.Equal(TestCar.Mass, wheels[2].BodyMass);
        Assert.InRange(wheels[2].SuspensionForce, 1000f, 10000f);
    }
}

/// <summary>
/// Kept apart from the other wheel tests because its errors are intended.
/// </summary>
public class WheelColliderInputTests
{
    [Fact]
    public void A_wheel_with_a_broken_setting_is_logged_once_and_leaves_the_car_alone()
    {
        // Created without a using declaration, because the fixture's Dispose asserts an empty
        // error log and this test fills it. The finally block disposes the runtime directly.
        var f = new PhysicsWorldFixture();
        try
        {
            f.Ground();
            var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0), RigidbodyConstraints.FreezeRotation);
            f.Seconds(1f);
            car.Wheels[0].steerAngle = float.NaN;
            car.Wheels[1].forwardFriction.stiffness = float.PositiveInfinity;
            f.Seconds(1f);
            // One error for each of the two broken wheels, although both stay broken for 50 steps.
            Assert.Equal(2, f.Runtime.Log.ErrorCount);
            Assert.True(float.IsFinite(car.Position.Y));
            // A wheel with a broken setting is left out of the simulation and reports no ground,
            // while the rear wheel checked next keeps working.
            Assert.False(car.Wheels[0].isGrounded);
            Assert.True(car.Wheels[2].isGrounded);
            // Mending the value is enough: the wheel finds the ground again in the next step
            // without being recreated. Wheel 1 stays broken meanwhile.
            car.Wheels[0].steerAngle = 0f;
            f.Steps(1);
            Assert.True(car.Wheels[0].isGrounded);
        }
        finally { f.Runtime.Dispose(); }
    }
}
