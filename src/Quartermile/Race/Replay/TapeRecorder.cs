using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Storage;
using Quartermile.Vehicle;

namespace Quartermile.Race.Replay;

/// <summary>
/// Records the player's inputs at every physics step of a race scene, from its first step to the
/// decision, and keeps the tape as the last (and maybe best) run. Runs after the controls and before the
/// cars in each step, so it sees the inputs the car is about to read. Allocates nothing until the race
/// is decided.
/// </summary>
public sealed class TapeRecorder : Script
{
    public startingscript? controller;
    public Zeph_MobileButtons? controls;
    /// <summary>Whether the finished tape is kept in the data folder (ordinary races only).</summary>
    public bool keep = true;
    /// <summary>The catalogue id of the car raced.</summary>
    public int model;

    // Steps to wait after the decision for the timeslip to take the finish (the telemetry samples after the step).
    private const int SettleSteps = 3;

    private readonly float[] _gas = new float[RunTapeFormat.MaxSteps];
    private readonly float[] _brake = new float[RunTapeFormat.MaxSteps];
    private readonly float[] _boost = new float[RunTapeFormat.MaxSteps];
    private readonly StepFlags[] _flags = new StepFlags[RunTapeFormat.MaxSteps];
    private int _steps, _ups, _downs, _settle = -1;
    private bool _done;
    private Zeph_CarControllerV3? _car;
    private Rigidbody? _body;
    private CarSetup _setup;
    private OpponentSetup _opponent;

    /// <summary>The finished tape, null until the race is decided and settled.</summary>
    public RunTape? Tape { get; private set; }

    protected override void FixedUpdate()
    {
        if (_done || controller is null) return;
        if (controller.Outcome != RaceOutcome.Undecided)
        {
            if (++_settle >= SettleSteps) Finish();
            return;
        }
        if (_car is null && !FindCar()) return;
        if (_steps >= RunTapeFormat.MaxSteps)
        {
            _done = true;
            Debug.LogWarning("replay: the race outlasted the longest tape; it is not kept");
            return;
        }
        var car = _car!;
        _gas[_steps] = car.gasInput;
        _brake[_steps] = car.brakeInput;
        _boost[_steps] = car.boostInput;
        var flags = StepFlags.None;
        if (_body is not null && (_body.constraints & RigidbodyConstraints.FreezePositionZ) != 0) flags |= StepFlags.Held;
        if (controls is not null)
        {
            if (controls.GearUpPresses != _ups) flags |= StepFlags.GearUp;
            if (controls.GearDownPresses != _downs) flags |= StepFlags.GearDown;
            _ups = controls.GearUpPresses;
            _downs = controls.GearDownPresses;
        }
        _flags[_steps] = flags;
        _steps++;
    }

    // The first step: both cars have started and read their catalogue figures.
    private bool FindCar()
    {
        var player = GameObject.FindWithTag("Player");
        _car = player is not null ? player.GetComponent<Zeph_CarControllerV3>() : null;
        if (_car is null) return false;
        _body = player!.GetComponent<Rigidbody>();
        _setup = new CarSetup(model, _car.totalGears, _car.maxspeed, (int)_car.engineTorque, 0, 0);
        var opponent = GameObject.FindWithTag("Opponent");
        var oc = opponent is not null ? opponent.GetComponent<CarControllerBase>() : null;
        var spawn = FindObjectOfType<opponentspawn>();
        _opponent = new OpponentSetup(PrefStore.GetInt("level"), spawn?.selectedCarIndex ?? 0, oc?.totalGears ?? 0, oc?.maxspeed ?? 0f, (int)(oc?.engineTorque ?? 0f));
        if (controls is not null)
        {
            _ups = controls.GearUpPresses;
            _downs = controls.GearDownPresses;
        }
        return true;
    }

    // Rims and decal are the catalogue row's; they change nothing in the run, so a catalogue that cannot be read leaves them 0.
    private static CarSetup WithCosmetics(CarSetup setup)
    {
        try
        {
            using var db = new Quartermile.Data.DataService("existing1.db");
            foreach (var row in db.GetCars())
                if (row.Id == setup.Model) return setup with { Rims = Math.Clamp(row.Rims, 0, 63), Decal = Math.Clamp(row.Decals, 0, 63) };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
        {
            Debug.LogWarning($"replay: the catalogue could not be read for the car's rims and decal ({e.Message})");
        }
        return setup;
    }

    private void Finish()
    {
        _done = true;
        if (_steps == 0) return;
        var log = RaceLog.Current;
        Tape = new RunTape
        {
            Strip = SceneManager.GetActiveScene().buildIndex,
            Seed = EngineRuntime.Current?.Options.Seed ?? 0,
            StepSeconds = Time.fixedDeltaTime,
            FramesPerSecond = EngineRuntime.Current is { IsHeadless: true } ? (int)MathF.Round(1f / MathF.Max(1e-4f, Time.unscaledDeltaTime)) : 0,
            Car = WithCosmetics(_setup),
            Opponent = _opponent,
            Gas = _gas[.._steps], Brake = _brake[.._steps], Boost = _boost[.._steps], Flags = _flags[.._steps],
            Result = controller!.Outcome,
            EtMillis = RunTape.Millis(log.Player.SplitTime(Timeslip.MarkCount - 1)),
        };
        var history = RunHistory.Current;
        history.Last = Tape;
        history.LastWasBest = keep && RunStore.Keep(RunStore.DataFolder, Tape);
        Debug.Log($"replay: race kept ({Tape.StepCount} steps, {RunTapeFormat.Encode(Tape).Length} bytes{(history.LastWasBest ? ", a new best" : "")})");
    }
}
