using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

public sealed class TorqueAndAidsTests
{
    /// <summary>A rear-driven car at a standstill in first gear, clutch 0.2, full throttle, engine running.</summary>
    private static Zeph_CarControllerV3 LaunchReady(VehicleWorld world, CarControllerBase.WheelType drive)
    {
        var car = world.Player(4);
        car._wheelTypeChoise = drive;
        car.engineTorque = 3000f;
        car.maxspeed = 240f;
        car.totalGears = 6;
        car.defMaxSpeed = -1f;
        car.TorqueCurve();
        car.engineRunning = true;
        car.fuelInput = 1f;
        car.clutchInput = 0.2f;
        car.gasInput = 1f;
        car.speed = 0f;
        return car;
    }

    private static float[] Torques(CarControllerBase car) =>
    [
        car.FrontLeftWheelCollider!.wheelCollider!.motorTorque, car.FrontRightWheelCollider!.wheelCollider!.motorTorque,
        car.RearLeftWheelCollider!.wheelCollider!.motorTorque, car.RearRightWheelCollider!.wheelCollider!.motorTorque,
    ];

    [Theory]
    [InlineData(CarControllerBase.WheelType.RWD, 0f, 0f, 2400f, 2400f)]
    [InlineData(CarControllerBase.WheelType.FWD, 2400f, 2400f, 0f, 0f)]
    [InlineData(CarControllerBase.WheelType.AWD, 1200f, 1200f, 1200f, 1200f)]
    public void The_launch_torque_is_the_share_of_engine_torque_through_the_slipping_clutch(CarControllerBase.WheelType drive, float fl, float fr, float rl, float rr)
    {
        using var world = new VehicleWorld(strip: false);
        var car = LaunchReady(world, drive);
        car.DistributeMotorTorque(0.02f);
        Assert.Equal(new[] { fl, fr, rl, rr }, Torques(car));
    }

    [Fact]
    public void Biased_drive_splits_by_the_rear_percentage_and_reverse_flips_the_sign()
    {
        using var world = new VehicleWorld(strip: false);
        var car = LaunchReady(world, CarControllerBase.WheelType.BIASED);
        car.biasedWheelTorque = 75f;
        car.DistributeMotorTorque(0.02f);
        Assert.Equal(new[] { 600f, 600f, 1800f, 1800f }, Torques(car));

        car.direction = -1;
        car.DistributeMotorTorque(0.02f);
        Assert.Equal(new[] { -600f, -600f, -1800f, -1800f }, Torques(car));
    }

    [Fact]
    public void No_motor_torque_above_top_speed_or_with_the_engine_off()
    {
        using var world = new VehicleWorld(strip: false);
        var car = LaunchReady(world, CarControllerBase.WheelType.RWD);
        car.useNOS = true;
        car.boostInput = 2.5f;
        car.speed = 240.1f;
        car.DistributeMotorTorque(0.02f);
        Assert.All(Torques(car), t => Assert.Equal(0f, t));

        car.speed = 0f;
        car.engineRunning = false;
        car.DistributeMotorTorque(0.02f);
        Assert.All(Torques(car), t => Assert.Equal(0f, t));

        // Brakes still work with the engine off.
        car.brakeInput = 1f;
        car.ABS = false;
        car.Braking();
        Assert.Equal(2500f, car.FrontLeftWheelCollider!.wheelCollider!.brakeTorque);
        Assert.Equal(1250f, car.RearLeftWheelCollider!.wheelCollider!.brakeTorque);
    }

    [Theory]
    // Burning: button past 1.5, throttle at least 0.8, bottle above 5, engine inside the window switch's range; the full
    // shot from 0.8 of the top speed (192 km/h here), less lower down, the least at a standstill.
    [InlineData(2.5f, 1f, 100f, 1f + CarControllerBase.NitrousGain * 1.5f)]
    [InlineData(2f, 0.8f, 100f, 1f + CarControllerBase.NitrousGain)]
    [InlineData(2.5f, 1f, 100f, 1f + CarControllerBase.NitrousGain * 1.5f * 0.25f, 96f)]
    [InlineData(2.5f, 1f, 100f, 1f + CarControllerBase.NitrousGain * 1.5f * CarControllerBase.NitrousLeastShot, 0f)]
    // Half-pressed button, or a throttle between half and 0.8: nothing burns, so nothing is boosted.
    [InlineData(1.375f, 1f, 100f, 1f)]
    [InlineData(2.5f, 0.6f, 100f, 1f)]
    // Bottle exhausted, or the engine lugging below the window switch.
    [InlineData(2.5f, 1f, 5f, 1f)]
    [InlineData(2.5f, 1f, 100f, 1f, 200f, 3900f)]
    public void Nitrous_boosts_the_torque_only_while_it_burns(float button, float throttle, float bottle, float factor, float speed = 200f, float rpm = 5000f)
    {
        using var world = new VehicleWorld(strip: false);
        var car = LaunchReady(world, CarControllerBase.WheelType.RWD);
        car.speed = speed;
        car.engineRPM = rpm;
        car.useNOS = true;
        car.boostInput = button;
        car.gasInput = throttle;
        car.NoS = bottle;
        car.DistributeMotorTorque(0.02f);
        Assert.Equal(3000f * 0.8f * throttle * factor, Torques(car)[2], 1);
        float before = car.NoS;
        car.StepNitrous(0.02f);
        Assert.Equal(factor > 1f, car.NoS < before);
    }

    [Fact]
    public void The_handbrake_locks_the_rear_axle_past_the_anti_lock_and_leaves_the_fronts_alone()
    {
        using var world = new VehicleWorld(strip: false);
        var car = LaunchReady(world, CarControllerBase.WheelType.RWD);
        car.FrontLeftWheelCollider!.wheelCollider!.brakeTorque = 123f;
        car.handbrakeInput = 0.5f;
        car.Braking();
        Assert.Equal(1875f, car.RearLeftWheelCollider!.wheelCollider!.brakeTorque);
        Assert.Equal(1875f, car.RearRightWheelCollider!.wheelCollider!.brakeTorque);
        Assert.Equal(123f, car.FrontLeftWheelCollider.wheelCollider.brakeTorque);
    }

    [Theory]
    // rpm, forward slip, torque in → torque out, acted
    [InlineData(99f, 0.9f, 1000f, 1000f, false)]     // too slow for traction control
    [InlineData(-99f, -0.9f, 1000f, 1000f, false)]
    [InlineData(500f, 0.25f, 1000f, 1000f, false)]   // at the threshold: no cut
    [InlineData(500f, 0.26f, 1000f, 740f, true)]     // past it: cut by slip × torque
    [InlineData(500f, 0.8f, 3000f, 600f, true)]      // 0.8 × 3000 = 2400
    [InlineData(500f, 2f, 3000f, 0f, true)]          // the cut is capped at engineTorque
    [InlineData(500f, -0.1f, 1000f, 900f, false)]    // a negative slip also reduces it
    public void Traction_control_cuts_past_a_quarter_slip(float rpm, float slip, float torque, float expected, bool acted)
    {
        float result = DriverAids.TractionControl(torque, rpm, slip, 1f, 3000f, out bool act);
        Assert.Equal(expected, result, 3);
        Assert.Equal(acted, act);
    }

    [Theory]
    // strength, wheel share of a 12000 engine, slip → torque out: a strong control or a half share (all-wheel
    // drive) must stop at zero instead of turning the wheel backwards
    [InlineData(3f, 6000f, -0.99f, 0f)]
    [InlineData(3f, 6000f, 0.5f, 0f)]
    [InlineData(1f, 6000f, 0.8f, 1200f)]
    [InlineData(3f, 6000f, -0.1f, 4200f)]
    public void Traction_control_never_reverses_the_torque(float strength, float torque, float slip, float expected)
    {
        Assert.Equal(expected, DriverAids.TractionControl(torque, 500f, slip, strength, 12000f, out _), 3);
    }

    [Theory]
    [InlineData(2500f, 0.34f, 2500f, false)]
    [InlineData(2500f, 0.35f, 0f, true)]   // at the threshold the brake is released
    [InlineData(2500f, -0.5f, 0f, true)]
    [InlineData(0.5f, 0.6f, 0.5f, false)]  // |slip| × clamp01(brake) = 0.3
    [InlineData(0.7f, 0.6f, 0f, true)]     // 0.42
    public void Anti_lock_releases_the_brake_at_the_threshold(float brake, float slip, float expected, bool acted)
    {
        Assert.Equal(expected, DriverAids.AntiLock(brake, slip, 0.35f, out bool act));
        Assert.Equal(acted, act);
    }

    [Fact]
    public void Steering_lock_shrinks_with_speed_and_clamps_the_wheels()
    {
        using var world = new VehicleWorld(strip: false);
        var car = LaunchReady(world, CarControllerBase.WheelType.RWD);
        car.orgSteerAngle = 40f;
        car.highspeedsteerAngle = 15f;
        car.highspeedsteerAngleAtspeed = 100f;
        car.rigid!.velocity = new System.Numerics.Vector3(0f, 0f, 50f / 3.6f);
        car.EngineStep(0.02f);
        Assert.Equal(27.5f, car.steerAngle, 3);
        car.steerInput = -2f;
        car.ApplySteering(car.FrontLeftWheelCollider!);
        Assert.Equal(-27.5f, car.FrontLeftWheelCollider!.wheelCollider!.steerAngle, 3);
    }
}
