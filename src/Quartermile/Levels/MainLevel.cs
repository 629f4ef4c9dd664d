using System.Globalization;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Platform;
using Quartermile.Shell;

namespace Quartermile.Levels;

/// <summary>The level picker: one level on show at a time, five levels with fixed prices, each bought once.</summary>
public sealed class MainLevel : Script
{
    /// <summary>The cash last read.</summary>
    public int Cash;
    /// <summary>The level on show, 0 to 4.</summary>
    public int levelIndex;
    /// <summary>Play button.</summary>
    public GameObject? select;
    /// <summary>Buy button.</summary>
    public GameObject? buy;
    /// <summary>Not-enough-cash pop-up.</summary>
    public GameObject? levelpopup;
    /// <summary>Loading panel.</summary>
    public GameObject? loading;
    /// <summary>One picture per level.</summary>
    public GameObject[] levelPics = [];
    /// <summary>The level-lock array.</summary>
    public bool[] _lock = new bool[BoolArrayFormatter.ElementCount];
    /// <summary>Price per level.</summary>
    public int[] prices = [0, 50000, 60000, 70000, 80000];
    /// <summary>Scene build index per level.</summary>
    public int[] levelnum = [3, 4, 5, 6, 7];
    /// <summary>Name per level.</summary>
    public string[] names = ["", "Ridgeback Scout", "Tallow Trayback", "Ridgeback Classic", "Kesh Wanderer"];
    /// <summary>Shows the name of the level on show.</summary>
    public Text? engine_name;
    /// <summary>Shows the price of the level on show.</summary>
    public Text? price;
    /// <summary>Shows the stored cash.</summary>
    public Text? cash;

    /// <inheritdoc />
    protected override void Start()
    {
        Cash = PrefStore.GetInt("cash");
        PrefStore.SetInt("cash", Cash);
        cash?.SetNumber(Cash);
        levelIndex = 0;
        UpdateButtons();
        Spawn();
        if (!LevelLocks.TryRead(ref _lock)) return;
        LevelLocks.Write(_lock);
        AdsManager.Instance.ShowBannerTop();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        UpdateButtons();
        price?.SetNumber(prices[levelIndex], "BUY");
        if (engine_name is not null) engine_name.text = names[levelIndex];
    }

    /// <summary>Shows play or buy for the level on show; an unlocked level's price becomes 0.</summary>
    public void UpdateButtons()
    {
        Cash = PrefStore.GetInt("cash");
        cash?.SetNumber(Cash);
        if (_lock[levelIndex])
        {
            select?.SetActive(true);
            buy?.SetActive(false);
            prices[levelIndex] = 0;
        }
        else
        {
            buy?.SetActive(true);
            select?.SetActive(false);
        }
    }

    /// <summary>Shows the picture of the level on show.</summary>
    public void Spawn()
    {
        foreach (var pic in levelPics) pic?.SetActive(false);
        if (levelIndex >= 0 && levelIndex < levelPics.Length) levelPics[levelIndex]?.SetActive(true);
    }

    /// <summary>Next level, wrapping to the first after the last.</summary>
    public void nextEngine(int index)
    {
        levelpopup?.SetActive(false);
        if (levelIndex < names.Length - 1) levelIndex += index;
        else levelIndex = 0;
        Spawn();
    }

    /// <summary>Previous level, wrapping to the last before the first.</summary>
    public void PrevEngine(int index)
    {
        levelpopup?.SetActive(false);
        if (levelIndex <= 0) levelIndex = names.Length - 1;
        else levelIndex -= index;
        Spawn();
    }

    /// <summary>Buys the level on show when the stored cash covers its price.</summary>
    public void BuyCar()
    {
        Cash = PrefStore.GetInt("cash");
        if (Cash < prices[levelIndex])
        {
            levelpopup?.SetActive(true);
            return;
        }
        PrefStore.SetInt("cash", Cash - prices[levelIndex]);
        _lock[levelIndex] = true;
        LevelLocks.Write(_lock);
    }

    /// <summary>Shows the loading panel and loads the level half a second later.</summary>
    public void SelectLevel()
    {
        loading?.SetActive(true);
        Invoke(nameof(LoadLevel), 0.5f);
    }

    /// <summary>Loads the race scene of the level on show.</summary>
    public void LoadLevel()
    {
        int scene = levelnum[levelIndex];
        SceneManager.LoadScene(scene);
        Analytics.LogEvent("Level" + scene.ToString(CultureInfo.InvariantCulture), "Mode", 0);
        AdsManager.Instance.HideBannerTop();
        AdsManager.Instance.ShowInterstitial();
    }

    /// <summary>Back to the opening scene.</summary>
    public void BackButton()
    {
        SceneManager.LoadScene(0);
        AdsManager.Instance.ShowInterstitial();
    }
}
