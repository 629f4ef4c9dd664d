using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Vehicle;
using Xunit.Abstractions;

namespace Quartermile.Tests.Vehicle;

public sealed class DragRunTests(ITestOutputHelper output)
{
    private const float QuarterMile = 402.336f, TrapLength = 20.1168f;

    /// <summary>On-screen pedals and the controls that copy them into the player's car.</summary>
    internal static (Zeph_MobileButtons Buttons, Zeph_UIController Gas) TouchControls()
    {
        var root = new GameObject("Controls");
        var gas = new GameObject("Gas").AddComponent<Zeph_UIController>();
        var brake = new GameObject("Brake").AddComponent<Zeph_UIController>();
        var nos = new GameObject("NOS").AddComponent<Zeph_UIController>();
        foreach (var b in new Component[] { gas, brake, nos }) b.transform.SetParent(root.transform, false);
        var buttons = root.AddComponent<Zeph_MobileButtons>();
        buttons.gasButton = gas;
        buttons.brakeButton = brake;
        buttons.NOSButton = nos;
        return (buttons, gas);
    }

    [Theory]
    [InlineData(0, 16.5f, 21f, 2f, 3.6f)]    // starter hatch: small economy car to economy hatch
    [InlineData(4, 13f, 17f, 1.8f, 3.2f)]    // stock V8 muscle: family sedan to hot hatch
    [InlineData(8, 9.5f, 12.5f, 1.4f, 2.6f)] // stock hypercar: sports car to supercar
    public void A_car_runs_a_quarter_mile_with_perfect_shifts(int index, float minEt, float maxEt, float min60, float max60)
    {
        using var world = new VehicleWorld();
        var car = world.Player(index, new Vector3(-2f, 0.05f, 0f));
        var (buttons, gas) = TouchControls();
        world.Seconds(2.5); // engine start and settling on the springs

        float startZ = car.transform.position.Z;
        float elapsed = 0f, trapStart = -1f, finish = -1f, sixtyFoot = -1f;
        int shifts = 0, airborne = 0;
        gas.pressing = true;
        float dt = world.H.FrameDelta;
        while (elapsed < 40f)
        {
            world.H.Frames(1);
            elapsed += dt;
            var p = car.transform.position;
            var v = car.rigid!.velocity;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + car.engineRPM + car.speed), $"non-finite state at {elapsed:0.00}s");
            foreach (var w in car.allWheelColliders) if (!w.isGrounded) airborne++;

            float distance = p.Z - startZ;
            if (sixtyFoot < 0f && distance >= 18.288f) sixtyFoot = elapsed;
            if (trapStart < 0f && distance >= QuarterMile - TrapLength) trapStart = elapsed;
            if (distance >= QuarterMile) { finish = elapsed; break; }
            if (!car.changingGear && car.currentGear < car.totalGears - 1 && car.engineRPM > 5100f && car.engineRPM < 6100f)
            {
                buttons.gearup();
                Assert.Equal(Zeph_MobileButtons.ShiftJudgement.Perfect, buttons.LastJudgement);
                shifts++;
            }
        }
        Assert.True(finish > 0f, "did not finish within 40 s");
        float trap = TrapLength / (finish - trapStart) * 3.6f;
        output.WriteLine($"60 ft {sixtyFoot:0.00} s, 1/4 mile {finish:0.00} s at {trap:0.0} km/h, {shifts} shifts, top gear {car.currentGear + 1}, lateral drift {car.transform.position.X + 2f:0.00} m");

        Assert.Equal(0, airborne);
        // The quarter mile ends in the last gear or the one before it (the top gear is the long one).
        Assert.InRange(shifts, car.totalGears - 2, car.totalGears - 1);
        Assert.InRange(finish, minEt, maxEt);
        Assert.InRange(trap, 0.5f * car.maxspeed, car.maxspeed); // still pulling, never past the top speed
        Assert.InRange(sixtyFoot, min60, max60);
        Assert.InRange(car.transform.position.X, -3f, -1f); // kept its lane
    }

    [Fact]
    public void Nitrous_is_held_back_while_a_driven_wheel_spins_and_burns_once_it_grips()
    {
        using var world = new VehicleWorld();
        var car = world.Player(4, new Vector3(-2f, 0.05f, 0f));
        world.Seconds(2.5);
        // Far more torque than the rear tyres take: they spin from the line.
        car.engineTorque = 20000f;
        car.TCS = false;
        car.gasInput = 1f;
        car.boostInput = 2.5f;
        car.NoS = 100f;
        int held = 0, burnt = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            float before = car.NoS;
            world.H.Frames(1);
            if (car.NoS >= before) { if (car.TractionCut) held++; continue; }
            Assert.False(car.TractionCut, $"the bottle was spent in frame {frame} while a driven wheel spun");
            burnt++;
        }
        output.WriteLine($"held back in {held} frames, burnt in {burnt}");
        Assert.True(held > 30, $"held back in only {held} frames");
        Assert.True(burnt > 0, "never burnt");
        // Only the steps that burnt spent the bottle (one 0.02 s physics step at most per frame).
        Assert.Equal(100f - burnt * car.NoSConsumption * 0.02f, car.NoS, 2);
    }
}
