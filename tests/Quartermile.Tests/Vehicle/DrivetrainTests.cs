/*
 * Checks the drivetrain by setting a car's inputs and speeds by hand, calling one step method such
 * as ClutchStep, RevLimiter or TurboStep with a chosen time step, and reading the result straight
 * back. Each test builds its own world without the strip and takes its car from StandingCar, so
 * the expected figures rest on a 7000 rpm red line, 240 km/h and six gears. Changes that take
 * time, the delayed shift and the engine start, are instead carried forward by running the world
 * for a number of seconds.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

/// <summary>Engine, clutch, gearbox and rev limiter, driven step by step on a car that never runs a frame.</summary>
public sealed class DrivetrainTests
{
    /// <summary>
    /// Fuel and the running flag are set directly, so no test has to wait for the engine to fire.
    /// The curves are rebuilt here because TorqueCurve ignores a new gear count while the stored
    /// top speed still matches; the -1 guarantees a mismatch.
    /// </summary>
    private static Zeph_CarControllerV3 StandingCar(VehicleWorld world)
    {
        var car = world.Player(4);
        car.maxEngineRPM = 7000f; // the figures below are those of a 7000 rpm red line
        car.maxspeed = 240f;
        car.totalGears = 6;
        car.defMaxSpeed = -1f;
        car.TorqueCurve();
        car.engineRunning = true;
        car.fuelInput = 1f;
        return car;
    }

    [Fact]
    public void At_a_standstill_the_clutch_settles_at_a_fifth_under_full_throttle_and_opens_without_it()
    {
        using var world = new VehicleWorld(strip: false);
        var car = StandingCar(world);
        car.gasInput = 1f;
        // Sixty steps make one second, enough for the smoothed clutch to reach its target to four
        // decimals.
        for (int i = 0; i < 60; i++) car.ClutchStep(1f / 60f);
        Assert.Equal(0.2f, car.clutchInput, 4);

        car.gasInput = 0f;
        for (int i = 0; i < 60; i++) car.ClutchStep(1f / 60f);
        Assert.Equal(1f, car.clutchInput, 4);

        // Rear wheels at 10 km/h close the clutch fully under throttle.
        car.gasInput = 1f;
        // Only the wheel speeds differ from the first case, so they alone take the clutch from 0.2
        // to 0.
        car.RearLeftWheelCollider!.wheelRPMToSpeed = car.RearRightWheelCollider!.wheelRPMToSpeed = 10f;
        for (int i = 0; i < 60; i++) car.ClutchStep(1f / 60f);
        Assert.Equal(0f, car.clutchInput, 4);

        // One step is enough and the comparison is exact: the handbrake opens the clutch at once,
        // without the smoothing seen above.
        car.handbrakeInput = 0.1f;
        car.ClutchStep(1f / 60f);
        Assert.Equal(1f, car.clutchInput);
    }

    [Fact]
    public void Above_10_kmh_the_clutch_opens_for_a_shift_and_the_throttle_is_cut()
    {
        using var world = new VehicleWorld(strip: false);
        var car = StandingCar(world);
        car.speed = 50f;
        car.gasInput = 1f;
        car.changingGear = true;
        // The pedal value stays at 1; _gasInput is the throttle after the cuts, and it reads zero
        // for as long as the shift flag is set.
        Assert.Equal(0f, car._gasInput);
        for (int i = 0; i < 120; i++) car.ClutchStep(1f / 60f);
        Assert.True(car.clutchInput > 0.99f);
        car.changingGear = false;
        for (int i = 0; i < 120; i++) car.ClutchStep(1f / 60f);
        Assert.True(car.clutchInput < 0.01f);
    }

    /// <summary>
    /// The flag's earlier state is an input because the limiter has memory: 7200 rpm stays cut once
    /// cut, while 7349 rpm stays uncut if it was not.
    /// </summary>
    [Theory]
    [InlineData(7000f, false, false)]
    [InlineData(7349f, false, false)]
    [InlineData(7350f, false, true)]  // cut at 105 %
    [InlineData(7200f, true, true)]   // between 100 % and 105 % the cut holds
    [InlineData(7000f, true, true)]   // at exactly 100 % it still holds
    [InlineData(6999f, true, false)]  // restored below 100 %
    public void Rev_limiter_cuts_at_105_percent_and_restores_below_the_red_line(float rpm, bool cutBefore, bool cutAfter)
    {
        using var world = new VehicleWorld(strip: false);
        var car = StandingCar(world);
        car.cutGas = cutBefore;
        car.engineRPM = rpm;
        car.RevLimiter();
        Assert.Equal(cutAfter, car.cutGas);
    }

    [Fact]
    public void Engine_speed_climbs_at_most_100_rpm_a_step_with_the_clutch_open()
    {
        using var world = new VehicleWorld(strip: false);
        var car = StandingCar(world);
        car.clutchInput = 1f;
        car.gasInput = 1f;
        car.EngineSpeed(0.02f);
        Assert.Equal(100f, car.rawEngineRPM, 3);
        // Two hundred steps of 100 rpm would add 20000, so the result shows the ceiling: 1.1 ×
        // 7000 = 7700 rpm.
        for (int i = 0; i < 200; i++) car.EngineSpeed(0.02f);
        Assert.Equal(7700f, car.rawEngineRPM, 1);
        Assert.True(car.engineRPM > 7000f);
    }

    [Fact]
    public void Gear_down_from_first_selects_reverse_and_gear_up_from_reverse_selects_second()
    {
        // With telemetry off a change completes inside the call, so the gear can be read without
        // running the world.
        using var world = new VehicleWorld(strip: false, settings: s => s.useTelemetry = false);
        var car = StandingCar(world);
        car.gearDown();
        // Reverse is not a gear index of its own: the index stays 0 and the direction turns to -1.
        // Gear up then restores the direction and also raises the index, which is why it lands in
        // second.
        Assert.Equal((0, -1), (car.currentGear, car.direction));
        car.gearUp();
        Assert.Equal((1, 1), (car.currentGear, car.direction));

        // Index 5 is the last of six gears, so a further gear up must leave it alone.
        car.currentGear = 5;
        car.gearUp();
        Assert.Equal(5, car.currentGear);
        car.changeGear(3);
        Assert.Equal(3, car.currentGear);
    }

    [Fact]
    public void Without_telemetry_a_change_is_instant_and_never_cuts_the_throttle()
    {
        using var world = new VehicleWorld(strip: false, settings: s => s.useTelemetry = false);
        var car = StandingCar(world);
        car.gasInput = 1f;
        car.gearUp();
        Assert.False(car.changingGear);
        Assert.Equal(1, car.currentGear);
        Assert.Equal(1f, car._gasInput);
    }

    [Fact]
    public void With_telemetry_a_change_waits_the_shift_delay_with_the_throttle_cut()
    {
        using var world = new VehicleWorld(strip: false);
        var car = StandingCar(world);
        world.Seconds(0.1); // the first enable's routine settles the chassis and clears any shift flag
        // The checks straddle this delay: still changing at 0.2 s, done by 0.3 s. The old gear
        // stays selected until the delay has passed.
        car.gearShiftingDelay = 0.25f;
        car.gasInput = 1f;
        car.gearUp();
        Assert.True(car.changingGear);
        Assert.Equal(0, car.currentGear);
        Assert.Equal(0f, car._gasInput);
        world.Seconds(0.2);
        Assert.True(car.changingGear);
        world.Seconds(0.1);
        Assert.False(car.changingGear);
        Assert.Equal(1, car.currentGear);
    }

    [Fact]
    public void The_turbo_peaks_after_a_perfect_shift_and_closes_on_its_target()
    {
        using var world = new VehicleWorld(strip: false);
        var car = StandingCar(world);
        car.useTurbo = true;
        // Closed throttle and zero revs put the boost target at 0, so the two steps below show
        // nothing but the decay from 100.
        car.gasInput = 0f;
        car.engineRPM = 0f;
        car.ShiftTurbo();
        Assert.Equal(100f, car.turboBoost);
        car.TurboStep(0.05f);
        Assert.Equal(50f, car.turboBoost, 3); // target 0, gap closed by 10 × 0.05
        // Uncapped, the fraction would be 10 × 0.2 = 2 and the boost would overshoot from 50 to
        // -50.
        car.TurboStep(0.2f);
        Assert.Equal(0f, car.turboBoost, 3);   // the fraction is capped at 1

        car.gasInput = 1f;
        car.engineRPM = 7000f;
        car.TurboStep(1f);
        Assert.Equal(30f, car.turboBoost, 3);  // target clamped to 30
    }

    [Fact]
    public void Killing_and_starting_the_engine_takes_a_second_to_fire()
    {
        using var world = new VehicleWorld(strip: false);
        var car = StandingCar(world);
        car.KillOrStartEngine();
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
        // Full pedal still gives no throttle, because the engine is off and its fuel is cut.
        car.gasInput = 1f;
        Assert.Equal(0f, car._gasInput);

        car.KillOrStartEngine();
        Assert.True(car.engineStarting);
        Assert.NotNull(car.engineStartSound);
        car.KillOrStartEngine(); // ignored while starting
        world.Seconds(1.05);
        Assert.True(car.engineRunning);
        // The starting flag outlasts the moment the engine fires, so running and starting are both
        // true for a while.
        Assert.True(car.engineStarting);
        world.Seconds(1.0);
        Assert.False(car.engineStarting);
    }
}
