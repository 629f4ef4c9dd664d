using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Vehicle;

namespace Quartermile.Race.Replay;

/// <summary>
/// Drives a race scene from a tape instead of the controls: gives both cars the figures they raced
/// with, holds and frees them at the recorded steps, feeds the recorded pedals before each step and
/// presses the gear buttons where the tape (or a plan) says. In a simulation the opponent is taken
/// away and the player's distance is traced step by step until the quarter mile. In a challenge it
/// only gives the cars the tape's set-up; the player drives.
/// </summary>
/// <remarks>
/// Created right before the cars, so in every step and frame it runs before them: a value it sets is the
/// one the car reads, as the controls' values were when the race was recorded.
/// </remarks>
public sealed class TapePlayer : Script
{
    public startingscript? controller;
    public Zeph_MobileButtons? controls;

    // A planned shift waits this many steps after the previous press (the engine speed takes most of a second to
    // settle in a new gear) and needs this speed (km/h), so the launch's rev never fires it.
    private const int ShiftSpacing = 45;
    private const float ShiftArmSpeed = 12f;
    // A simulation ends this long after the green without a finish.
    private const int SimulationLimit = 60 * 50;

    private RunTape _tape = null!;
    private TapePlan? _plan;
    private bool _simulate, _drive;
    private float _lastRpm = float.NaN;
    private int _gearAtPress = -1;
    private int _next, _green = -1, _recordedUps, _plannedUps, _lastPress = -1, _pressedFor = -1, _armedAt = -1;
    private Zeph_CarControllerV3? _car;
    private Rigidbody? _body, _opponentBody;
    private float _startZ;
    private readonly List<float> _trace = new(1024);
    private readonly List<PressRecord> _presses = new(16);

    /// <summary>True once a simulation has nothing left to run (the finish, or its step limit).</summary>
    public bool Finished { get; private set; }

    /// <summary>Distance from the staging position at the start of each step since the green, metres (simulations).</summary>
    public IReadOnlyList<float> Trace => _trace;

    /// <summary>Every gear-up press made, in order: step, gear before the press (0 = first), engine speed.</summary>
    public IReadOnlyList<PressRecord> Presses => _presses;

    /// <summary>Step at which the cars were freed, −1 before.</summary>
    public int GreenStep => _green;

    /// <summary>One gear-up press of a driven run.</summary>
    public readonly record struct PressRecord(int Step, int Gear, float Rpm);

    protected override void Start()
    {
        var session = RaceSession.Current;
        if (session.Mode == RaceMode.Play || session.Tape is null)
        {
            enabled = false;
            return;
        }
        _tape = session.Tape;
        _plan = session.Plan;
        _simulate = session.Mode == RaceMode.Simulate;
        _drive = session.Driven;
        // The player's controls would fight the tape: hidden, and the gear buttons are pressed from here.
        if (_drive && controller?.control is { } panel) panel.SetActive(false);
        var spawn = FindObjectOfType<opponentspawn>();
        if (spawn is not null) spawn.forcedIndex = _tape.Opponent.Model;
        if (_simulate)
        {
            if (spawn is not null) spawn.enabled = false;
            var placeholder = GameObject.FindWithTag("Opponent");
            if (placeholder is not null)
            {
                placeholder.SetActive(false);
                Destroy(placeholder);
            }
        }
    }

    protected override void FixedUpdate()
    {
        int n = _next;
        if (n == 0 && !Begin()) return;
        if (!_drive)
        {
            // A challenge: the set-up is the tape's, the driving the player's own.
            enabled = false;
            return;
        }
        var car = _car!;
        bool held = n < _tape.StepCount && (_tape.Flags[n] & StepFlags.Held) != 0;
        // A simulation races on to the finish: nothing holds the player after the green.
        if (_simulate && _green >= 0) held = false;
        if (!held && _green < 0)
        {
            _green = n;
            _startZ = car.transform.position.Z;
            if (_plan is { FirstPlannedShift: 0 }) _armedAt = n;
        }
        if (n < _tape.StepCount || _simulate)
        {
            SetHeld(_body, held);
            if (!_simulate && n < _tape.StepCount) SetHeld(_opponentBody, held);
            Feed(car, n);
        }
        if (_simulate && _green >= 0) TraceStep(car, n);
        _next = n + 1;
    }

    protected override void Update()
    {
        if (_car is null) return;
        int k = _next;
        if (k >= _tape.StepCount && !_simulate) return;
        Feed(_car, k);
        if (_pressedFor == k) return;
        _pressedFor = k;
        if (k < _tape.StepCount)
        {
            var flags = _tape.Flags[k];
            if ((flags & StepFlags.GearUp) != 0)
            {
                int index = _recordedUps++;
                if (_plan is null || index < _plan.FirstPlannedShift) Press(k);
                if (_plan is not null && index == _plan.FirstPlannedShift - 1) _armedAt = k;
            }
            if ((flags & StepFlags.GearDown) != 0) controls?.geardown();
        }
        PlannedShift(_car, k);
    }

    private bool Begin()
    {
        var player = GameObject.FindWithTag("Player");
        _car = player is not null ? player.GetComponent<Zeph_CarControllerV3>() : null;
        if (_car is null) return false;
        _body = player!.GetComponent<Rigidbody>();
        var c = _tape.Car;
        // The controls judge a gear-up by the car's gear count, read when the car started with the figures of the
        // data folder's chosen car: taken again once the car has the tape's, or a shift a gear below the top goes
        // unjudged and without its turbo spool.
        if (Figures(_car, c.Gears, c.MaxSpeed, c.Torque) && controls is not null && controls.carControllers.Length > 0) controls.GetVehicles();
        if (!_simulate)
        {
            var opponent = GameObject.FindWithTag("Opponent");
            var oc = opponent is not null ? opponent.GetComponent<CarControllerBase>() : null;
            _opponentBody = opponent?.GetComponent<Rigidbody>();
            var o = _tape.Opponent;
            if (oc is not null) _ = Figures(oc, o.Gears, o.MaxSpeed, o.Torque);
        }
        if (_drive && controls is not null && controls.carControllers.Length == 0) controls.GetVehicles();
        return true;
    }

    // Only figures that differ from the catalogue's are set; the gear curves are then made again in this step.
    // True when they differed.
    private static bool Figures(CarControllerBase car, int gears, float maxSpeed, int torque)
    {
        if (car.totalGears == gears && car.maxspeed == maxSpeed && (int)car.engineTorque == torque) return false;
        car.totalGears = gears;
        car.maxspeed = maxSpeed;
        car.engineTorque = torque;
        car.defMaxSpeed = float.NaN;
        return true;
    }

    private void Feed(Zeph_CarControllerV3 car, int step)
    {
        int i = Math.Min(step, _tape.StepCount - 1);
        car.gasInput = _plan is not null ? _plan.Gas(_tape, step) : _tape.Gas[i];
        car.brakeInput = _tape.Brake[i];
        car.boostInput = _tape.Boost[i];
    }

    private void Press(int step)
    {
        if (_car is not null) _presses.Add(new PressRecord(step, _car.currentGear, _car.engineRPM));
        _gearAtPress = _car?.currentGear ?? -1;
        _lastRpm = float.NaN;
        _lastPress = step;
        controls?.gearup();
    }

    // From the plan's first shift on, a gear-up comes when the engine, settled in its gear and not falling, is at the
    // plan's speed for that shift.
    private void PlannedShift(Zeph_CarControllerV3 car, int step)
    {
        if (_plan is null || _armedAt < 0) return;
        int index = _plan.FirstPlannedShift + _plannedUps;
        if (index >= _plan.ShiftRpm.Length || car.currentGear >= car.totalGears - 1) return;
        // A shift point the engine never reaches is never pressed: the run stays in its gear.
        if (car.changingGear || car.currentGear == _gearAtPress || step < _lastPress + ShiftSpacing || car.speed < ShiftArmSpeed) return;
        float rpm = car.engineRPM;
        bool falling = !float.IsNaN(_lastRpm) && rpm < _lastRpm;
        _lastRpm = rpm;
        if (falling || rpm < _plan.ShiftRpm[index]) return;
        Press(step);
        _plannedUps++;
        _armedAt = step;
    }

    private void TraceStep(Zeph_CarControllerV3 car, int step)
    {
        if (Finished) return;
        _trace.Add(car.transform.position.Z - _startZ);
        bool finished = !float.IsNaN(RaceLog.Current.Player.SplitTime(Timeslip.MarkCount - 1));
        if (finished || step - _green > SimulationLimit) Finished = true;
    }

    private static void SetHeld(Rigidbody? body, bool held)
    {
        if (body is null) return;
        body.constraints = held ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.FreezeRotation;
    }
}
