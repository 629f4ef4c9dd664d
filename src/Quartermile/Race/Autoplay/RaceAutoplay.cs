using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Vehicle;

namespace Quartermile.Race.Autoplay;

/// <summary>
/// A scripted player for race scenes. It works the on-screen controls through their key bindings, as a
/// player at the keyboard would: on the line it feathers the gas to hold the engine in the launch band
/// (or launches worse, as its launch style says), taps the gear-up button when the engine reaches the
/// speed its style calls for, and holds nitrous as its habit says (by default from the eighth mile, as the balance intends). It reads the car's dials (engine
/// speed, gear) and the timeslip's distance but never calls a script.
/// </summary>
public sealed class RaceAutoplay(ShiftStyle style, int seed = 1, LaunchStyle launch = LaunchStyle.Band, NitrousHabit nitrous = NitrousHabit.EighthMile) : IAutoplay
{
    /// <summary>Keys bound to the race scene's controls.</summary>
    public const KeyCode Gas = KeyCode.W, Nitrous = KeyCode.F, GearUp = KeyCode.LeftShift;

    /// <summary>The engine speed the driver aims at on the line, rpm (the middle of the launch band).</summary>
    public const float LaunchTarget = (LaunchControl.BandLow + LaunchControl.BandHigh) * 0.5f;

    private readonly System.Random _random = new(seed);
    private float _target = float.NaN;
    private bool _gearHeld;
    private int _pressedGear = -1;
    private double _pressedAt;

    /// <summary>The style this player drives in.</summary>
    public ShiftStyle Style => style;

    /// <summary>The launch this player makes.</summary>
    public LaunchStyle Launch => launch;

    /// <summary>When this player uses nitrous.</summary>
    public NitrousHabit Habit => nitrous;

    /// <summary>The engine speed to shift at, for a style (random draws a new one each call).</summary>
    public float TargetRpm(ShiftStyle s) => s switch
    {
        ShiftStyle.Perfect => 5650f,
        ShiftStyle.Early => 4400f,
        ShiftStyle.Late => 6450f,
        _ => 3000f + (float)_random.NextDouble() * 3800f,
    };

    /// <summary>Whether the habit holds nitrous in <paramref name="gear"/> (0 = first) at <paramref name="distance"/> metres.</summary>
    public static bool NitrousWanted(NitrousHabit habit, int gear, int totalGears, float distance) => habit switch
    {
        NitrousHabit.FromSecondGear => gear >= 1,
        NitrousHabit.EighthMile => distance >= Timeslip.Marks[2],
        NitrousHabit.TopGear => gear >= totalGears - 1,
        _ => false,
    };

    public void BeforeFrame(EngineRuntime runtime)
    {
        var input = runtime.Input;
        if (style == ShiftStyle.Idle) return;
        runtime.MakeCurrent();
        var player = GameObject.FindWithTag("Player");
        var car = player is not null ? player.GetComponent<Zeph_CarControllerV3>() : null;
        var controller = GameObject.FindWithTag("Finish")?.GetComponent<startingscript>();
        if (car is null || controller is null || controller.Outcome != RaceOutcome.Undecided)
        {
            Release(input);
            return;
        }
        if (car.IsHeld)
        {
            input.SetKey(Nitrous, false);
            input.SetKey(GearUp, false);
            input.SetKey(Gas, launch switch
            {
                LaunchStyle.Band => car.engineRPM < LaunchTarget,
                LaunchStyle.Floored => true,
                _ => false,
            });
            return;
        }
        input.SetKey(Gas, true);
        // A tap: down one frame, up the next.
        if (_gearHeld)
        {
            input.SetKey(GearUp, false);
            _gearHeld = false;
            _target = float.NaN;
            return;
        }
        float distance = RaceLog.For(runtime).Player.Distance;
        input.SetKey(Nitrous, NitrousWanted(nitrous, car.currentGear, car.totalGears, distance));
        // After a press, wait for the gear to change (or a second, should the box refuse it).
        if (_pressedGear >= 0 && car.currentGear == _pressedGear && runtime.Clock.GameTime - _pressedAt < 1.0) return;
        _pressedGear = -1;
        bool topGear = car.currentGear >= car.totalGears - 1;
        if (topGear || car.changingGear) return;
        if (float.IsNaN(_target)) _target = TargetRpm(style);
        if (car.engineRPM >= _target)
        {
            input.SetKey(GearUp, true);
            _gearHeld = true;
            _pressedGear = car.currentGear;
            _pressedAt = runtime.Clock.GameTime;
        }
    }

    private void Release(InputSystem input)
    {
        input.SetKey(Gas, false);
        input.SetKey(Nitrous, false);
        input.SetKey(GearUp, false);
        _gearHeld = false;
    }
}
