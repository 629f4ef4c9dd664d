using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

public sealed class SoundAndExhaustTests
{
    [Theory]
    [InlineData(0.02f)] // the pitch drops to nothing in one update
    [InlineData(0.01f)] // shorter steps: the pitch follows the falling revs down until the layers stop
    public void A_killed_engine_falls_silent(float step)
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(2);
        world.Seconds(2.5);
        Time.fixedDeltaTime = step;
        car.KillOrStartEngine();
        world.Seconds(1.5);
        Assert.False(car.engineRunning);
        Assert.False(car.engineSoundOn!.isPlaying || car.engineSoundOff!.isPlaying || car.engineSoundIdle!.isPlaying);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f)]    // flat out at the red line: the on-load layer alone
    [InlineData(0f, 0f, 0f, 1f)]    // stopped and off throttle: the idle layer
    [InlineData(0.5f, 0.35f, 0.5f, 0.3f)]
    public void Engine_layers_follow_throttle_and_engine_speed(float gas, float redLineShare, float onVolume, float idleVolume)
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(2);
        world.Seconds(2.5);
        car.enabled = false; // keep the figures set here
        car.gasInput = gas;
        float rpm = redLineShare * car.maxEngineRPM;
        car.engineRPM = rpm;
        for (int i = 0; i < 10; i++) car.EngineSounds(0.02f);
        Assert.Equal(onVolume, car.engineSoundOn!.volume, 3);
        Assert.Equal(idleVolume, car.engineSoundIdle!.volume, 3);
        Assert.Equal(1f - onVolume - idleVolume, car.engineSoundOff!.volume, 3);
        // Pitch 1 is the layers' own engine speed: every layer's pitch is engine speed over it.
        foreach (var layer in new[] { car.engineSoundOn, car.engineSoundOff, car.engineSoundIdle })
            Assert.Equal(rpm / car.engineSoundRPM, layer.pitch, 3);
    }

    [Fact]
    public void A_gear_change_on_the_move_lifts_the_engine_note_off_load_and_the_revs_fall_with_the_pitch()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(2);
        world.Seconds(2.5);
        car.enabled = false;
        car.gasInput = 1f;
        car.speed = 80f;
        car.engineRPM = 6500f;
        for (int i = 0; i < 5; i++) car.EngineSounds(0.02f);
        float before = car.engineSoundOn!.pitch;
        Assert.Equal(1f, car.engineSoundOn.volume);

        car.changingGear = true;
        car.EngineSounds(0.02f);
        Assert.True(car.engineSoundOn.volume < 0.5f, $"on-load layer at {car.engineSoundOn.volume} during the shift");
        Assert.True(car.engineSoundOff!.volume > 0.5f, "the off-load layer carries the shift");

        car.changingGear = false;
        car.engineRPM = 4200f;
        for (int i = 0; i < 5; i++) car.EngineSounds(0.02f);
        Assert.Equal(1f, car.engineSoundOn.volume);
        // 6500 to 4200 rpm is 0.63 of an octave, and so is the note.
        Assert.Equal(MathF.Log2(6500f / 4200f), MathF.Log2(before / car.engineSoundOn.pitch), 2);
    }

    private static (Zeph_CarControllerV3 Car, Zeph_Exhaust Exhaust) Running(VehicleWorld world)
    {
        var car = world.Player(4);
        world.Seconds(2.5);
        var exhaust = car.GetComponentInChildren<Zeph_Exhaust>()!;
        exhaust.enabled = false; // stepped by hand below
        return (car, exhaust);
    }

    private const float Frame = 1f / 60f;

    [Fact]
    public void An_overrun_flame_shows_between_5000_and_5500_rpm_for_half_a_second()
    {
        using var world = new VehicleWorld(strip: false);
        var (car, exhaust) = Running(world);
        car.gasInput = 0f;
        car.useNOS = false;

        car.engineRPM = 4900f;
        exhaust.Step(Frame);
        Assert.False(exhaust.flame!.enableEmission);

        car.engineRPM = 5200f;
        exhaust.Step(Frame);
        Assert.True(exhaust.flame.enableEmission);
        Assert.True(exhaust.flameSource!.isPlaying);
        Assert.True(exhaust.flameLight!.intensity > 0f);
        for (int i = 0; i < 40; i++) exhaust.Step(Frame);
        Assert.False(exhaust.flame.enableEmission); // burnt out after 0.5 s although the conditions hold
        Assert.Equal(0f, exhaust.flameLight.intensity);

        car.gasInput = 1f; // opening the throttle resets the overrun timer
        exhaust.Step(Frame);
        Assert.Equal(0f, exhaust.flameTime);
    }

    [Fact]
    public void A_nitrous_flame_is_blue_smoke_stops_above_150_kmh_and_an_engine_off_shows_nothing()
    {
        using var world = new VehicleWorld(strip: false);
        var (car, exhaust) = Running(world);
        car.enabled = false; // keep the figures set here
        car.useNOS = true;
        car.gasInput = 1f;
        car.boostInput = 2.5f;
        car.speed = 100f;
        car.engineRPM = 3500f; // pressed below the nitrous window: nothing burns, so no blue flame
        exhaust.Step(Frame);
        Assert.False(exhaust.flame!.enableEmission);

        car.engineRPM = 5200f;
        exhaust.Step(Frame);
        Assert.True(exhaust.flame!.enableEmission);
        Assert.Equal(exhaust.boostFlameColor, exhaust.flame.startColor);
        Assert.True(exhaust.particle!.enableEmission);
        Assert.Equal(8f, exhaust.particle.startSize);

        car.speed = 151f;
        exhaust.Step(Frame);
        Assert.False(exhaust.particle.enableEmission);
        Assert.True(exhaust.flame.enableEmission);

        car.engineRunning = false;
        exhaust.Step(Frame);
        Assert.False(exhaust.particle.enableEmission);
        Assert.False(exhaust.flame.enableEmission);
        Assert.False(exhaust.flameSource!.isPlaying);
    }
}
