using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

public sealed class SoundAndExhaustTests
{
    [Theory]
    [InlineData(0.02f, false)] // the pitch drops to nothing in one update: the layers stop
    [InlineData(0.01f, true)]  // shorter steps: they settle at a lowered pitch and keep sounding
    public void With_the_engine_off_the_layers_stop_only_at_long_steps(float step, bool stillPlaying)
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(2);
        world.Seconds(2.5);
        car.engineRunning = false;
        for (int i = 0; i < 50; i++) car.EngineSounds(step);
        Assert.Equal(stillPlaying, car.engineSoundOn!.isPlaying);
        if (stillPlaying) Assert.True(car.engineSoundOn.pitch > 0.1f);
    }

    [Fact]
    public void Engine_layers_follow_throttle_and_engine_speed()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(2);
        world.Seconds(2.5);
        car.gasInput = 1f;
        car.engineRPM = 7000f;
        for (int i = 0; i < 10; i++) car.EngineSounds(0.02f);
        Assert.Equal(1f, car.engineSoundOn!.volume);
        Assert.Equal(1.75f, car.engineSoundOn.pitch, 3);
        Assert.Equal(0f, car.engineSoundIdle!.volume);

        car.gasInput = 0f;
        car.engineRPM = 0f;
        for (int i = 0; i < 10; i++) car.EngineSounds(0.02f);
        Assert.Equal(0.75f, car.engineSoundOff!.pitch, 3);
        Assert.Equal(1f, car.engineSoundIdle.volume);
        Assert.Equal(0f, car.engineSoundOn.volume);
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
