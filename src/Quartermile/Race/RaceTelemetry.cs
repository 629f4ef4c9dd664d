using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Vehicle;

namespace Quartermile.Race;

/// <summary>
/// Watches a race for the report and the results screen: records both cars' runs every physics step
/// from the release, the judged shifts of the touch controls, and when the race is decided saves the
/// player's run as the last-run record.
/// </summary>
public sealed class RaceTelemetry : Script
{
    public startingscript? controller;
    public Zeph_MobileButtons? controls;

    private RaceLog _log = null!;
    private float _playerStartZ = float.NaN, _opponentStartZ = float.NaN;
    private Zeph_MobileButtons.ShiftJudgement _lastJudgement;
    private float _lastJudgedRpm = float.NaN;
    private bool _saved;

    protected override void Start()
    {
        _log = RaceLog.Current;
        _log.Begin(SceneManager.GetActiveScene().buildIndex);
    }

    protected override void FixedUpdate()
    {
        if (controller is null) return;
        var player = controller.player;
        var opponent = controller.opponent;
        Track(player, _log.Player, ref _playerStartZ, ref _playerGreen, ref _playerCar);
        Track(opponent, _log.Opponent, ref _opponentStartZ, ref _opponentGreen, ref _opponentCar);
        if (controller.Outcome != RaceOutcome.Undecided && !_saved)
        {
            _saved = true;
            _log.Result = controller.Outcome == RaceOutcome.Won ? "won" : "lost";
            LastRun.From(_log.Player, _log.Opponent, _log.Scene, _log.Result, Engine.Storage.PrefStore.GetInt("menuSelectedCar")).Save();
        }
    }

    protected override void Update()
    {
        if (controls is null) return;
        // A new judgement shows as a change of the controls' last judged engine speed.
        if (controls.LastJudgement != Zeph_MobileButtons.ShiftJudgement.None &&
            (controls.LastJudgement != _lastJudgement || controls.LastJudgedRpm != _lastJudgedRpm))
        {
            _lastJudgement = controls.LastJudgement;
            _lastJudgedRpm = controls.LastJudgedRpm;
            _log.Player.Judged(Map(_lastJudgement), _lastJudgedRpm);
        }
    }

    private static ShiftJudgement Map(Zeph_MobileButtons.ShiftJudgement j) => j switch
    {
        Zeph_MobileButtons.ShiftJudgement.Early => ShiftJudgement.Early,
        Zeph_MobileButtons.ShiftJudgement.Perfect => ShiftJudgement.Perfect,
        Zeph_MobileButtons.ShiftJudgement.Late => ShiftJudgement.Late,
        _ => ShiftJudgement.None,
    };

    // The components of the car last looked up, kept until the tagged object changes (the opponent is replaced once).
    private struct CarParts
    {
        public GameObject? Car;
        public Rigidbody? Body;
        public CarControllerBase? Controller;
    }

    private CarParts _playerCar, _opponentCar;

    // The physics clock at each car's green: the recorders are fed seconds since then, which a float holds to
    // the microsecond however long the session has run.
    private double _playerGreen, _opponentGreen;

    private static void Track(GameObject? car, RunRecorder run, ref float startZ, ref double green, ref CarParts parts)
    {
        if (car is null) return;
        if (!ReferenceEquals(parts.Car, car))
        {
            parts.Car = car;
            parts.Body = car.GetComponent<Rigidbody>();
            parts.Controller = car.GetComponent<CarControllerBase>();
        }
        var body = parts.Body;
        if (body is null) return;
        float z = car.transform.position.Z;
        bool racing = (body.constraints & RigidbodyConstraints.FreezePositionZ) == 0;
        if (!run.Started)
        {
            if (!racing) return;
            green = Time.fixedTimeAsDouble;
            run.Green(0f);
            startZ = z;
        }
        var controller = parts.Controller;
        float speed = controller is not null ? controller.speed : body.velocity.Length() * 3.6f;
        float rpm = controller is not null ? controller.engineRPM : 0f;
        int gear = controller is not null ? controller.currentGear : 0;
        run.Sample((float)(Time.fixedTimeAsDouble - green), z - startZ, speed, rpm, gear);
    }
}
