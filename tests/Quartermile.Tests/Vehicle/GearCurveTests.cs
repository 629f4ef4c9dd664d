/*
 * Checks the gear speeds and torque curves that TorqueCurve generates from a car's top speed and
 * gear count. The Car helper sets those two figures, picks one of two gearings and generates once,
 * after which the tests read gearSpeed and engineTorqueCurve. Evenly spaced gears are compared key
 * by key, while ratio gearing is checked by its shape and by where neighbouring curves cross. The
 * remaining tests cover when a call regenerates, and what it does with no gears.
 */
using Quartermile.Engine.Core;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

public sealed class GearCurveTests
{
    // The gear curves of the original design, and the ratio gearing the race cars use.
    private static CarControllerBase Car(VehicleWorld world, float maxspeed, int gears, bool player = false)
    {
        // The player flag chooses both the car and the gearing, and the gearing has to be set
        // before TorqueCurve runs. The -1 forces generation even if the car already holds curves
        // for this top speed.
        CarControllerBase car = player ? world.Player(0) : world.Opponent(0);
        car.RatioGearing = player;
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

        // Each gear adds 240 / 6 = 40 km/h. Third gear, for example, peaks at 80, where second
        // ends, falls to 0.1 at its own top of 120, and reaches -3 at twice that speed.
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
        // With no lower gear to take over from and none above to shift to, the curve stays flat at
        // 1.
        AssertKeys(car.engineTorqueCurve[0], (0f, 1f), (150f, 1f));
    }

    [Fact]
    public void Curves_regenerate_only_when_top_speed_changes()
    {
        using var world = new VehicleWorld(strip: false);
        var car = Car(world, 240f, 6);
        var curves = car.engineTorqueCurve;
        car.currentGear = 3;

        // A new gear count alone is not noticed: the same array and the selected gear survive. The
        // count takes effect when the top speed next changes, which also puts the car back in
        // first.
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
        // The car is set up by hand because the Car helper would already have made the first call.
        var car = world.Player(0);
        car.maxspeed = 200f;
        car.defMaxSpeed = -1f;
        car.totalGears = 0;

        car.TorqueCurve();
        Assert.Equal(1, car.totalGears);
        // The first call only corrects the count. Leaving the stored top speed at -1 is what lets
        // the second call see a change and generate.
        Assert.Equal(-1f, car.defMaxSpeed);
        Assert.Contains(world.Runtime.Log.Errors, e => e.Contains("gear to 0 or below"));

        car.TorqueCurve();
        Assert.Single(car.gearSpeed);
        Assert.Equal(200f, car.defMaxSpeed);
    }

    [Theory]
    [InlineData(4, 150f)]
    [InlineData(5, 195f)]
    [InlineData(6, 240f)]
    [InlineData(7, 340f)]
    public void The_players_gears_close_up_towards_the_top_and_the_quickest_shift_is_in_the_perfect_window(int gears, float top)
    {
        using var world = new VehicleWorld(strip: false);
        var car = Car(world, top, gears, player: true);
        Assert.Equal(top, car.gearSpeed[^1], 3);
        Assert.Equal(top * CarControllerBase.FirstGearShare(gears), car.gearSpeed[0], 3);
        for (int i = 1; i < gears; i++) Assert.True(car.gearSpeed[i] > car.gearSpeed[i - 1]);
        float redLine = car.maxEngineRPM;
        for (int i = 0; i + 1 < gears; i++)
        {
            // Walking up through the gear, the next gear's drive overtakes this one's inside the perfect window.
            float crossRpm = float.NaN;
            // The scan stops at the first crossing, so the value found is at most 10 rpm late. If
            // the curves never cross, NaN remains and fails the range check.
            for (float rpm = 3000f; rpm <= 1.05f * redLine; rpm += 10f)
            {
                float v = car.gearSpeed[i] * rpm / (1.1f * redLine);
                if (car.engineTorqueCurve[i + 1].Evaluate(v) >= car.engineTorqueCurve[i].Evaluate(v)) { crossRpm = rpm; break; }
            }
            Assert.InRange(crossRpm, Zeph_MobileButtons.PerfectLow, Zeph_MobileButtons.PerfectHigh);
        }
        // First gear pulls hardest; every gear dies out just past its top.
        Assert.Equal(1f, car.engineTorqueCurve[0].Evaluate(0f), 3);
        // Index 2 exists in every case, since the smallest gearbox tested has four gears.
        Assert.Equal(0f, car.engineTorqueCurve[2].Evaluate(car.gearSpeed[2] * 1.1f), 3);
    }

    private static void AssertKeys(AnimationCurve curve, params (float Time, float Value)[] expected)
    {
        // Comparing the count first catches surplus keys, which the loop over the expected ones
        // would miss.
        Assert.Equal(expected.Length, curve.length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Time, curve[i].time, 3);
            Assert.Equal(expected[i].Value, curve[i].value, 4);
        }
    }
}
