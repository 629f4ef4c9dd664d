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
/// The end of a race runs once: the first finish report decides and later ones are ignored, so a prize
/// is never paid twice and a win is never overwritten by a loss. Leaving through restart or home puts
/// the time scale back to 1, so the menus never run at the finish line's slow motion.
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
        Invoke(nameof(onStart), 1f);
    }

    protected override void Update()
    {
        FindCars();
        if (finishpoint is null) return;
        var finish = finishpoint.transform.position;
        if (Player is not null && player is not null) Player.value = Vector3.Distance(player.transform.position, finish);
        if (Opponent is not null && opponent is not null) Opponent.value = Vector3.Distance(opponent.transform.position, finish);
    }

    /// <summary>Second hold at 1 s: finds the opponent that replaced the placeholder, re-measures, releases after 2 s.</summary>
    public void onStart()
    {
        FindCars();
        Hold(opponent);
        Hold(player);
        SetSliderRanges();
        Invoke(nameof(release), 2f);
    }

    /// <summary>Both cars racing: position free, rotation frozen.</summary>
    public void release()
    {
        Race(opponent);
        Race(player);
    }

    /// <summary>Loads the results scene.</summary>
    public void LoadSceneMain() => SceneManager.LoadScene(ResultsScene);

    /// <summary>The opponent reached the finish.</summary>
    public void _gameOver()
    {
        Debug.Log("number of calls");
        if (!Decide(RaceOutcome.Lost)) return;
        Hold(opponent);
        Hold(player);
        control?.SetActive(false);
        gameOver?.SetActive(true);
        PrefStore.SetString("WinStat", "YOU LOST");
        PrefStore.SetInt("score", 0);
        gamesounds?._fail();
        AdsManager.Instance.ShowBannerRectangle();
        AdsManager.Instance.ShowInterstitial();
    }

    /// <summary>The player reached the finish: pays the prize, advances the level, results in 2 s.</summary>
    public void _gameComplete()
    {
        if (!Decide(RaceOutcome.Won)) return;
        Hold(opponent);
        Hold(player);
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

    public void _gamePause()
    {
        Hold(opponent);
        Hold(player);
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
        release();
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
        if (Player is not null && player is not null) Player.maxValue = Vector3.Distance(player.transform.position, finish);
        if (Opponent is not null && opponent is not null) Opponent.maxValue = Vector3.Distance(opponent.transform.position, finish);
    }

    private static void Hold(GameObject? car)
    {
        var body = car is not null ? car.GetComponent<Rigidbody>() : null;
        if (body is not null) body.constraints = RigidbodyConstraints.FreezeAll;
    }

    private static void Race(GameObject? car)
    {
        var body = car is not null ? car.GetComponent<Rigidbody>() : null;
        if (body is null) return;
        body.constraints = RigidbodyConstraints.None;
        body.constraints = RigidbodyConstraints.FreezeRotation;
    }
}
