using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Platform;
using Quartermile.Shell;

namespace Quartermile.Race;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>
/// The race controller, on the object tagged "Finish": holds both cars through the start delay and
/// releases them, moves the two progress sliders, pauses, restarts and leaves, and carries out the end
/// of the race when a finish trigger reports a car.
/// </summary>
/// <remarks>
/// The start sequence runs on physics time (<see cref="StartClock"/>), so the release comes at the same
/// physics step at any frame rate and a pause (time scale 0) holds it. A pause stops the race where it is,
/// speed, gear and all, and resume never releases the cars before their time. A finish report arms the
/// decision; the race goes to the car whose interpolated crossing time on the timeslip is the earlier
/// (when no timeslip runs, the first report decides). The end runs once: a prize is never paid twice and a
/// win is never overwritten by a loss. Each car lifts off and brakes to a stop in the shut-down area once it
/// has crossed the line (the loser drives on to the line). Leaving puts the time scale back to 1, so the next scene never runs at slow motion or paused.
/// </remarks>
public sealed class startingscript : Script
{
    /// <summary>Build index of the results scene.</summary>
    public const int ResultsScene = 7;

    /// <summary>Build index of the main menu and garage.</summary>
    public const int MenuScene = 1;

    public GameObject? SoundManager;
    public GameSounds? gamesounds;
    /// <summary>The point whose distance from each car drives the sliders.</summary>
    public GameObject? finishpoint;
    public GameObject? opponent;
    public GameObject? player;
    /// <summary>The loss panel.</summary>
    public GameObject? gameOver;
    /// <summary>The win panel.</summary>
    public GameObject? gameComplete;
    public GameObject? gamePause;
    /// <summary>The on-screen driving controls.</summary>
    public GameObject? control;
    /// <summary>The player's remaining distance.</summary>
    public Slider? Player;
    /// <summary>The opponent's remaining distance.</summary>
    public Slider? Opponent;

    /// <summary>False for a race that must not pay or advance the level (a shared run raced with a borrowed set-up).</summary>
    public bool awardsPrize = true;

    /// <summary>True for a race the player runs alone (a simulation takes the opponent away): no opponent is missing.</summary>
    public bool raceAlone;

    private bool _warnedMissingCar;
    private bool _secondHoldDone, _released, _paused;
    private float _scaleBeforePause = 1f;
    // Finish reports waiting for the timeslip's crossing times, and the physics time of the first one.
    private bool _playerReported, _opponentReported;
    private float _firstReportAt = float.NaN;

    /// <summary>Seconds after the first finish report that the race waits for the timeslip before the first report decides.</summary>
    public const float CrossingWait = 0.5f;

    /// <summary>Physics time since the race scene started; the start sequence runs on it.</summary>
    public float StartClock { get; private set; }

    /// <summary>True once both cars have been released.</summary>
    public bool Released => _released;

    /// <summary>True while the race is paused.</summary>
    public bool Paused => _paused;

    /// <summary>How the race has ended; set by the first finish report.</summary>
    public RaceOutcome Outcome { get; private set; }

    /// <summary>The prize the win paid (0 before a win).</summary>
    public int Prize { get; private set; }

    protected override void Start()
    {
        FindCars();
        Hold(opponent);
        Hold(player);
        SetSliderRanges();
        SoundManager = GameObject.FindWithTag("soundmanager");
        gamesounds = SoundManager is not null ? SoundManager.GetComponent<GameSounds>() : null;
    }

    protected override void FixedUpdate()
    {
        StartClock += Time.fixedDeltaTime;
        if (!_secondHoldDone && StartClock >= StartLights.SecondHoldAt - 1e-4f)
        {
            _secondHoldDone = true;
            onStart();
        }
        if (!_released && _secondHoldDone && StartClock >= StartLights.ReleaseAt - 1e-4f) release();
        if ((_playerReported || _opponentReported) && Outcome == RaceOutcome.Undecided) DecideByCrossing();
    }

    protected override void Update()
    {
        FindCars();
        if (finishpoint is null) return;
        var finish = finishpoint.transform.position;
        if (Player is not null && player is not null) Player.value = Remaining(player.transform.position, _playerStaged, finish);
        if (Opponent is not null && opponent is not null) Opponent.value = Remaining(opponent.transform.position, _opponentStaged, finish);
    }

    // Where each car stood when the slider ranges were last measured.
    private Vector3 _playerStaged, _opponentStaged;

    /// <summary>
    /// The distance left to the finish as a slider shows it: the straight line to the finish point, and nothing once
    /// the car is past the finish (a car rolling out through the shut-down area keeps its bar full rather than emptying
    /// it again).
    /// </summary>
    internal static float Remaining(Vector3 position, Vector3 staged, Vector3 finish)
    {
        var course = finish - staged;
        if (course.LengthSquared() > 1e-6f && Vector3.Dot(finish - position, course) <= 0f) return 0f;
        return Vector3.Distance(position, finish);
    }

    /// <summary>Second hold at 1 s: finds the opponent that replaced the placeholder, re-measures; the release follows at 3 s.</summary>
    public void onStart()
    {
        FindCars();
        Hold(opponent);
        Hold(player);
        SetSliderRanges();
    }

    /// <summary>Both cars racing: position free, rotation frozen.</summary>
    public void release()
    {
        _released = true;
        Race(opponent);
        Race(player);
    }

    /// <summary>Loads the results scene.</summary>
    public void LoadSceneMain()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(ResultsScene);
    }

    /// <summary>The opponent reached the finish.</summary>
    public void _gameOver()
    {
        Debug.Log("number of calls");
        Report(player: false);
    }

    /// <summary>The player reached the finish.</summary>
    public void _gameComplete() => Report(player: true);

    // A finish report: decides at once when no timeslip runs, else waits for the crossing times.
    private void Report(bool player)
    {
        if (Outcome != RaceOutcome.Undecided)
        {
            // The race is decided; the car that has now crossed too rolls out.
            Debug.Log($"finish report ignored: the race is already {(Outcome == RaceOutcome.Won ? "won" : "lost")}");
            ShutDown(player ? this.player : opponent);
            return;
        }
        if (player) _playerReported = true; else _opponentReported = true;
        if (float.IsNaN(_firstReportAt)) _firstReportAt = StartClock;
        var log = EngineRuntime.Current?.Services.Find<RaceLog>();
        if (log is null || !log.Player.Started || !log.Opponent.Started)
        {
            Finish(player);
            return;
        }
        DecideByCrossing();
    }

    // The earlier interpolated crossing time on the timeslip wins; a car that has crossed beats one that has not.
    private void DecideByCrossing()
    {
        var log = EngineRuntime.Current?.Services.Find<RaceLog>();
        float mine = log?.Player.FinishSinceGreen ?? float.NaN, theirs = log?.Opponent.FinishSinceGreen ?? float.NaN;
        if (!float.IsNaN(mine) || !float.IsNaN(theirs))
        {
            bool won = float.IsNaN(theirs) || (!float.IsNaN(mine) && mine <= theirs);
            Finish(won);
            return;
        }
        // No crossing on the timeslip yet: after a short wait the first report decides.
        if (StartClock - _firstReportAt >= CrossingWait) Finish(_playerReported);
    }

    private void Finish(bool won)
    {
        if (won) Win();
        else Lose();
    }

    private void Lose()
    {
        if (!Decide(RaceOutcome.Lost)) return;
        ShutDown(opponent);
        if (_playerReported) ShutDown(player);
        control?.SetActive(false);
        gameOver?.SetActive(true);
        PrefStore.SetString("WinStat", "YOU LOST");
        PrefStore.SetInt("score", 0);
        gamesounds?._fail();
        AdsManager.Instance.ShowBannerRectangle();
        AdsManager.Instance.ShowInterstitial();
    }

    // The player won: pays the prize, advances the level, results in 2 s.
    private void Win()
    {
        if (!Decide(RaceOutcome.Won)) return;
        ShutDown(player);
        if (_opponentReported) ShutDown(opponent);
        int cash = PrefStore.GetInt("cash");
        int prize = Random.Range(10000, 20000);
        Prize = awardsPrize ? prize : 0;
        gamesounds?._won();
        PrefStore.SetString("WinStat", "YOU WON");
        PrefStore.SetInt("score", Prize);
        if (awardsPrize)
        {
            PrefStore.SetInt("cash", Saturating.Add(cash, Prize));
            int level = PrefStore.GetInt("level");
            Debug.Log("level before ++" + level);
            Debug.Log("level after ++" + (level + 1));
            PrefStore.SetInt("level", Saturating.Add(level, 1));
        }
        control?.SetActive(false);
        gameComplete?.SetActive(true);
        Invoke(nameof(LoadSceneMain), 2f);
    }

    /// <summary>Stops the race where it is (time scale 0): physics, the start sequence and the countdown wait.</summary>
    public void _gamePause()
    {
        if (!_paused)
        {
            _paused = true;
            _scaleBeforePause = Time.timeScale;
            Time.timeScale = 0f;
        }
        gamePause?.SetActive(true);
        control?.SetActive(false);
        AdsManager.Instance.ShowInterstitial();
        AdsManager.Instance.ShowBannerRectangle();
    }

    public void resume()
    {
        AdsManager.Instance.HideBannerRectangle();
        control?.SetActive(true);
        gamePause?.SetActive(false);
        if (_paused)
        {
            _paused = false;
            Time.timeScale = _scaleBeforePause;
        }
        // The cars go on as they were; before the release they stay held until its time comes.
        if (_secondHoldDone && StartClock >= StartLights.ReleaseAt - 1e-4f && Outcome == RaceOutcome.Undecided) release();
    }

    public void restart() => Leave(SceneManager.GetActiveScene().buildIndex);
    public void restart1() => restart();
    public void homePress() => Leave(MenuScene);
    public void homePress1() => homePress();

    public void rateus()
    {
        AdsManager.Instance.HideBannerRectangle();
        Application.OpenURL(PlatformSystem.Current.Links.GameStorePage);
    }

    public void rateus1() => rateus();

    /// <summary>Does nothing, by design.</summary>
    public void ShowRewardedAd() { }

    // The first report decides; a later one (the other car, or the same car touching again) is ignored.
    private bool Decide(RaceOutcome outcome)
    {
        if (Outcome != RaceOutcome.Undecided)
        {
            Debug.Log($"finish report ignored: the race is already {(Outcome == RaceOutcome.Won ? "won" : "lost")}");
            return false;
        }
        Outcome = outcome;
        return true;
    }

    private void Leave(int scene)
    {
        AdsManager.Instance.HideBannerRectangle();
        Time.timeScale = 1f;
        SceneManager.LoadScene(scene);
    }

    private void FindCars()
    {
        player = GameObject.FindWithTag("Player");
        opponent = GameObject.FindWithTag("Opponent");
        if ((player is null || (opponent is null && !raceAlone)) && !_warnedMissingCar)
        {
            _warnedMissingCar = true;
            Debug.LogError($"startingscript: no object tagged \"{(player is null ? "Player" : "Opponent")}\" in the race scene");
        }
    }

    private void SetSliderRanges()
    {
        if (finishpoint is null) return;
        var finish = finishpoint.transform.position;
        if (Player is not null && player is not null) Player.maxValue = Vector3.Distance(_playerStaged = player.transform.position, finish);
        if (Opponent is not null && opponent is not null) Opponent.maxValue = Vector3.Distance(_opponentStaged = opponent.transform.position, finish);
    }

    private static void Hold(GameObject? car)
    {
        var body = car is not null ? car.GetComponent<Rigidbody>() : null;
        if (body is not null) body.constraints = RigidbodyConstraints.FreezeAll;
    }

    // A finished car lifts off and brakes in the shut-down area; a body without a car controller is held.
    private static void ShutDown(GameObject? car)
    {
        var controller = car is not null ? car.GetComponent<Vehicle.CarControllerBase>() : null;
        if (controller is null)
        {
            Hold(car);
            return;
        }
        controller.shutDown = true;
    }

    private static void Race(GameObject? car)
    {
        var body = car is not null ? car.GetComponent<Rigidbody>() : null;
        if (body is null) return;
        body.constraints = RigidbodyConstraints.None;
        body.constraints = RigidbodyConstraints.FreezeRotation;
    }
}
