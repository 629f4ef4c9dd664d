/*
 * Tests the touch controls in front of the car: gear buttons with their shift judgement and
 * pop-ups, pedals that ramp, and the steering switches. Tests that need a car create it through
 * VehicleWorld first and then take the buttons from DragRunTests.TouchControls. The shift tests
 * also call GetVehicles before pressing a gear button. Some tests call gearup or Step directly, so
 * no frame comes between setup and result. Others run the world, because the copying into cars,
 * the key binding and the pop-up timer work over time.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Quartermile.Shell;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

public sealed class TouchControlTests
{
    /// <summary>
    /// The rows sit on and just beside the edge of each band. Early runs from above 2000 to below
    /// 5000, Perfect from above 5100 to below 6100, and Late from above 6102. The edge values 2000,
    /// 5000, 5100, 6100 and 6102 give None, as do the gaps between the bands.
    /// </summary>
    [Theory]
    [InlineData(2000f, Zeph_MobileButtons.ShiftJudgement.None)]
    [InlineData(2000.5f, Zeph_MobileButtons.ShiftJudgement.Early)]
    [InlineData(4999f, Zeph_MobileButtons.ShiftJudgement.Early)]
    [InlineData(5000f, Zeph_MobileButtons.ShiftJudgement.None)]
    [InlineData(5100f, Zeph_MobileButtons.ShiftJudgement.None)]
    [InlineData(5100.5f, Zeph_MobileButtons.ShiftJudgement.Perfect)]
    [InlineData(6099f, Zeph_MobileButtons.ShiftJudgement.Perfect)]
    [InlineData(6100f, Zeph_MobileButtons.ShiftJudgement.None)]
    [InlineData(6102f, Zeph_MobileButtons.ShiftJudgement.None)]
    [InlineData(6102.5f, Zeph_MobileButtons.ShiftJudgement.Late)]
    public void A_gear_up_press_is_judged_by_engine_speed(float rpm, Zeph_MobileButtons.ShiftJudgement expected)
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(0);
        var (buttons, _) = DragRunTests.TouchControls();
        var early = GameObject.CreateTemplate("Early");
        var perfect = GameObject.CreateTemplate("Perfect");
        var late = GameObject.CreateTemplate("Late");
        (buttons.earlyshift, buttons.perfectshift, buttons.lateshift) = (early, perfect, late);
        buttons.GetVehicles();
        // Set right before the press with no frame in between, so the simulation cannot move the
        // engine speed off the tested value.
        car.engineRPM = rpm;

        buttons.gearup();

        Assert.Equal(expected, buttons.LastJudgement);
        // The press and the static function must agree, so a changed band has to show up in both.
        Assert.Equal(expected, Zeph_MobileButtons.JudgementFor(rpm));
        // A Perfect shift is the one judgement that pays out, with 100 of turbo boost.
        Assert.Equal(expected == Zeph_MobileButtons.ShiftJudgement.Perfect ? 100f : 0f, car.turboBoost);
        // Counts templates as well as clones, so the test holds whether a pop-up is instantiated
        // or the object itself is switched on. The activity check applies to all six names.
        int shown = EngineObject.FindObjectsOfType<Transform>().Count(t => t.name is "Early(Clone)" or "Perfect(Clone)" or "Late(Clone)" or "Early" or "Perfect" or "Late" && t.gameObject.activeInHierarchy);
        Assert.Equal(expected == Zeph_MobileButtons.ShiftJudgement.None ? 0 : 1, shown);
    }

    [Fact]
    public void Every_shift_shows_the_one_pop_up_of_its_judgement_for_the_destroyer_time()
    {
        using var world = new VehicleWorld(strip: false, settings: s => s.useTelemetry = false);
        var car = world.Player(0);
        var (buttons, _) = DragRunTests.TouchControls();
        var perfect = GameObject.CreateTemplate("Perfect");
        perfect.AddComponent<ObjectDestroyer>().time = 0.5f;
        buttons.perfectshift = perfect;
        buttons.GetVehicles();
        // The gear count is held both by the car and by the buttons, so the two are set together.
        car.totalGears = buttons.mytotalgears = 6;
        Transform[] Shown() => EngineObject.FindObjectsOfType<Transform>().Where(t => t.name == "Perfect(Clone)" && t.gameObject.activeInHierarchy).ToArray();

        Transform? first = null;
        for (int shift = 0; shift < 2; shift++)
        {
            // Goes back to gear 1 before each press, because the previous press shifted up. This
            // keeps both shifts well below the top gear of six.
            car.currentGear = 1;
            car.engineRPM = 5500f;
            buttons.gearup();
            Assert.Equal(Zeph_MobileButtons.ShiftJudgement.Perfect, buttons.LastJudgement);
            // Shorter than the 0.5 s display time, so the first pop-up is still up when the second
            // press comes. That press must reuse the same object instead of adding a second one.
            world.Seconds(0.2);
            var shown = Assert.Single(Shown());
            Assert.Same(first ??= shown, shown);
        }
        // Brings the time since the second press to 0.8 s, past the display time of 0.5 s.
        world.Seconds(0.6);
        Assert.Empty(Shown());
        Assert.True(first!.gameObject, "the pop-up is hidden, not destroyed");
    }

    [Fact]
    public void No_judgement_once_the_first_car_reads_top_gear()
    {
        using var world = new VehicleWorld(strip: false, settings: s => s.useTelemetry = false);
        var car = world.Player(0);
        var (buttons, _) = DragRunTests.TouchControls();
        buttons.GetVehicles();
        car.totalGears = buttons.mytotalgears = 4;
        car.currentGear = 2;
        car.engineRPM = 5500f;
        buttons.gearup(); // the instant change lands in top gear before the judgement
        // Gears count from zero, so with four gears the top one is 3 and a shift from 2 reaches
        // it.
        Assert.Equal(3, buttons.counter);
        Assert.Equal(Zeph_MobileButtons.ShiftJudgement.None, buttons.LastJudgement);
        Assert.Equal(0f, car.turboBoost);
    }

    [Fact]
    public void Pedals_ramp_to_full_in_a_third_of_a_second_and_back_within_bounds()
    {
        using var world = new VehicleWorld(strip: false);
        var pedal = new GameObject("Gas").AddComponent<Zeph_UIController>();
        Assert.Equal(3f, pedal.sensitivity);
        pedal.pressing = true;
        pedal.Step(0.2f);
        // Sensitivity is the change per second: 3 * 0.2 = 0.6. The next equal step would give 1.2
        // and is held at 1. Releasing for 0.3 s takes off 0.9 and leaves 0.1, and the last step
        // stops at 0.
        Assert.Equal(0.6f, pedal.input, 4);
        pedal.Step(0.2f);
        Assert.Equal(1f, pedal.input);
        pedal.pressing = false;
        pedal.Step(0.3f);
        Assert.Equal(0.1f, pedal.input, 4);
        pedal.Step(1f);
        Assert.Equal(0f, pedal.input);

        pedal.pressing = true;
        pedal.Step(0.1f);
        pedal.enabled = false; // hiding the controls drops the pedal at once
        Assert.Equal((0f, false), (pedal.input, pedal.pressing));

        var free = new GameObject("Free").AddComponent<Zeph_UIController1>();
        free.Step(1f);
        free.Step(1f);
        // This variant has no upper limit and climbs without being pressed: two steps of 1 s at 3
        // per second give 6.
        Assert.Equal(6f, free.input, 4);
    }

    [Fact]
    public void The_controls_copy_the_pedals_into_controllable_cars_with_boost_from_one()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(0);
        var held = world.Player(1);
        // A car that may not be controlled is still counted among the controllers, but gets no
        // pedal input.
        held.canControl = false;
        var (buttons, gas) = DragRunTests.TouchControls();
        gas.input = 1f;
        gas.pressing = true; // held full: the frame's ramp keeps it at 1
        buttons.rightInput = 0.5f;
        world.H.Seconds(0.05); // the pedals reach the cars in physics steps
        Assert.Equal(2, buttons.carControllers.Length);
        Assert.Equal(1f, car.gasInput);
        Assert.Equal(0.5f, car.steerInput);
        Assert.Equal(1f, car.boostInput);
        Assert.Equal(0f, held.gasInput);

        buttons.NOSButton!.pressing = true;
        world.H.Seconds(1.0);
        Assert.Equal(2.5f, buttons.NOSInput, 3);
        // The boost rests at 1 and becomes 2.5 with the button held, so the button's value
        // replaces the resting 1 and is not added to it.
        Assert.Equal(2.5f, car.boostInput, 3);
    }

    [Fact]
    public void Controller_switches_change_the_shared_steering_settings()
    {
        using var world = new VehicleWorld(strip: false);
        var (buttons, _) = DragRunTests.TouchControls();
        var settings = Zeph_Settings.Instance;
        buttons.ChangeController(1);
        Assert.Equal((true, false), (settings.useAccelerometerForSteering, settings.useSteeringWheelForSteering));
        // An unknown number leaves the settings as they were. It follows a call that switched the
        // accelerometer on, so a reset to the defaults would be noticed.
        buttons.ChangeController(7);
        Assert.Equal((true, false), (settings.useAccelerometerForSteering, settings.useSteeringWheelForSteering));
        buttons.ChangeController(2);
        Assert.Equal((false, true), (settings.useAccelerometerForSteering, settings.useSteeringWheelForSteering));
        buttons.ChangeController(0);
        Assert.Equal((false, false), (settings.useAccelerometerForSteering, settings.useSteeringWheelForSteering));
    }
    [Fact]
    public void A_gear_button_shifts_on_the_press_and_holding_it_shifts_only_once()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(0);
        var (buttons, _) = DragRunTests.TouchControls();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var up = new GameObject("Gear up");
        up.transform.SetParent(canvas.transform, false);
        up.AddComponent<RectTransform>();
        var button = up.AddComponent<Button>();
        button.onClick.AddListener(buttons, nameof(Zeph_MobileButtons.gearup));
        // The click listener and the paddle both sit on this button, so one press could shift more
        // than once. The gear must read exactly 1 while the key is held and after it is released.
        ShiftPaddle.Fit(button, buttons, up: true);
        up.AddComponent<UIKeyBinding>().key = KeyCode.LeftShift;
        world.Seconds(0.5);
        buttons.GetVehicles();
        Assert.Equal(0, car.currentGear);

        world.Runtime.Input.SetKey(KeyCode.LeftShift, true);
        world.Seconds(1.0); // held: the gear is in long before the key comes up
        Assert.Equal(1, car.currentGear);
        world.Runtime.Input.SetKey(KeyCode.LeftShift, false);
        world.Seconds(0.5); // and letting go does not shift again
        Assert.Equal(1, car.currentGear);
    }
}
