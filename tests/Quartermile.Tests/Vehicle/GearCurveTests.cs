using Quartermile.Engine.Core;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

public sealed class GearCurveTests
{
    private static Zeph_CarControllerV3 Car(VehicleWorld world, float maxspeed, int gears)
    {
        var car = world.Player(0);
        car.maxspeed = maxspeed;
        car.totalGears = gears;
        car.defMaxSpeed = -1f;
        car.TorqueCurve();
        return car;
    }

    [Fact]
    public void Six_gears_for_240_kmh_get_the_example_speeds_and_keys()
    {
        using var world = new VehicleWorld(strip: false);
        var car = Car(world, 240f, 6);

        Assert.Equal(new[] { 40f, 80f, 120f, 160f, 200f, 240f }, car.gearSpeed);
        Assert.Equal(6, car.engineTorqueCurve.Length);
        AssertKeys(car.engineTorqueCurve[0], (0f, 1f), (40f, 1f), (60.8333f, 0f));
        AssertKeys(car.engineTorqueCurve[2], (0f, 0.125f), (80f, 0.75f), (120f, 0.1f), (240f, -3f));
        AssertKeys(car.engineTorqueCurve[5], (0f, 0f), (200f, 0.375f), (240f, 0.1f), (480f, -3f));
        // Past its last key a curve holds the last value.
        Assert.Equal(-3f, car.engineTorqueCurve[2].Evaluate(1000f), 4);
        Assert.Equal(0.1f, car.engineTorqueCurve[2].Evaluate(120f), 4);
    }

    [Fact]
    public void One_gear_pulls_fully_up_to_top_speed()
    {
        using var world = new VehicleWorld(strip: false);
        var car = Car(world, 150f, 1);
        AssertKeys(car.engineTorqueCurve[0], (0f, 1f), (150f, 1f));
    }

    [Fact]
    public void Curves_regenerate_only_when_top_speed_changes()
    {
        using var world = new VehicleWorld(strip: false);
        var car = Car(world, 240f, 6);
        var curves = car.engineTorqueCurve;
        car.currentGear = 3;

        car.totalGears = 4;
        car.TorqueCurve();
        Assert.Same(curves, car.engineTorqueCurve);
        Assert.Equal(3, car.currentGear);

        car.maxspeed = 240.5f;
        car.TorqueCurve();
        Assert.NotSame(curves, car.engineTorqueCurve);
        Assert.Equal(4, car.gearSpeed.Length);
        Assert.Equal(240.5f, car.gearSpeed[3]);
        Assert.Equal(0, car.currentGear);
        Assert.Equal(240.5f, car.defMaxSpeed);
    }

    [Fact]
    public void No_gears_becomes_one_gear_and_generates_on_the_next_call()
    {
        using var world = new VehicleWorld(strip: false);
        world.H.ExpectErrors = true;
        var car = world.Player(0);
        car.maxspeed = 200f;
        car.defMaxSpeed = -1f;
        car.totalGears = 0;

        car.TorqueCurve();
        Assert.Equal(1, car.totalGears);
        Assert.Equal(-1f, car.defMaxSpeed);
        Assert.Contains(world.Runtime.Log.Errors, e => e.Contains("gear to 0 or below"));

        car.TorqueCurve();
        Assert.Single(car.gearSpeed);
        Assert.Equal(200f, car.defMaxSpeed);
    }

    private static void AssertKeys(AnimationCurve curve, params (float Time, float Value)[] expected)
    {
        Assert.Equal(expected.Length, curve.length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Time, curve[i].time, 3);
            Assert.Equal(expected[i].Value, curve[i].value, 4);
        }
    }
}
