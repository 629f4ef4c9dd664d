using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Shell;

namespace Quartermile.Race;

/// <summary>
/// The results screen: the car, level, result, cash earned and cash total from the stored keys, and
/// the way back to the garage through a loading pop-up and an interstitial.
/// </summary>
public sealed class StatsClass : Script
{
    /// <summary>Build index of the main menu and garage.</summary>
    public const int MenuScene = 1;

    public Text? Car_Name;
    public Text? Level_Name;
    public Text? Cash_Earned;
    public Text? Total_Cash;
    public Text? Status;
    /// <summary>Shown while the main menu loads.</summary>
    public GameObject? popup;
    /// <summary>A button object of the screen; this script leaves it alone.</summary>
    public GameObject? btn2x;
    /// <summary>Cash earned, read once at start.</summary>
    public int cashhh;
    public bool showad = true;
    /// <summary>The sponsor-break button, shown after a loss that left the player unable to afford a step up.</summary>
    public GameObject? sponsor;
    /// <summary>Build indices of the race strips, level 1 first: the level label names the strip just raced (empty: the stored win counter).</summary>
    public int[] strips = [];

    protected override void Start()
    {
        if (Car_Name is not null) Car_Name.text = CarRaced();
        if (Level_Name is not null) Level_Name.text = LevelRaced().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Status is not null) Status.text = PrefStore.GetString("WinStat");
        cashhh = PrefStore.GetInt("score");
        showad = true;
        AdsManager.Instance.ShowBannerTop();
        bool lost = LastRun.Load()?.Result == "lost";
        SponsorOffered = lost && SponsorBreak.Offered(lost, PrefStore.GetInt("cash"), SponsorBreak.CheapestStep());
        sponsor?.SetActive(false);
    }

    /// <summary>True when this screen offers the sponsor break (a loss that left the player short of any step up).</summary>
    public bool SponsorOffered { get; private set; }

    /// <summary>True once the sponsor break offered here has been started.</summary>
    public bool SponsorTaken { get; private set; }

    /// <summary>
    /// The stored "carName"; when it is empty (a race reached without choosing a car in the showroom), the catalogue
    /// name of the car raced, "menuSelectedCar".
    /// </summary>
    public static string CarRaced()
    {
        string stored = PrefStore.GetString("carName");
        if (stored.Length > 0) return stored;
        int id = PrefStore.GetInt("menuSelectedCar");
        try
        {
            using var db = new Data.DataService("existing1.db");
            foreach (var row in db.GetCars())
                if (row.Id == id) return row.Name ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
        {
            Debug.LogWarning($"results: the catalogue could not be read for the car's name ({e.Message})");
        }
        return "";
    }

    /// <summary>
    /// The level of the strip just raced (1 for the first strip), from the last run; the stored win counter when
    /// there is no list of strips or the last run's strip is not one of them.
    /// </summary>
    public int LevelRaced()
    {
        if (strips.Length > 0 && LastRun.Load()?.Scene is { } scene && Array.IndexOf(strips, scene) is >= 0 and var i) return i + 1;
        return PrefStore.GetInt("level");
    }

    protected override void Update()
    {
        Cash_Earned?.SetNumber(cashhh);
        Total_Cash?.SetNumber(PrefStore.GetInt("cash"));
        if (sponsor is not null)
        {
            bool show = SponsorOffered && !SponsorTaken && AdsManager.Instance.RewardedVideoReady;
            if (sponsor.activeSelf != show) sponsor.SetActive(show);
        }
    }

    /// <summary>Back to the garage: pop-up, menu after 0.5 s, an interstitial, banner away.</summary>
    public void MainMenu()
    {
        popup?.SetActive(true);
        Invoke(nameof(LoadMainMenu), 0.5f);
        AdsManager.Instance.ShowInterstitial();
        AdsManager.Instance.HideBannerTop();
    }

    public void LoadMainMenu() => SceneManager.LoadScene(MenuScene);

    /// <summary>
    /// The sponsor break: when this screen offers it, starts the rewarded video, whose reward adds 5000 to the cash.
    /// Once per lost race; does nothing otherwise.
    /// </summary>
    public void ShowRewardedAd()
    {
        if (SponsorOffered && !SponsorTaken && AdsManager.Instance.ShowRewardedVideo()) SponsorTaken = true;
    }
}
