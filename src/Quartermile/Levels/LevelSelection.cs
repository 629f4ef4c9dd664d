using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Platform;
using Quartermile.Shell;

namespace Quartermile.Levels;

/// <summary>The level map: three level buttons, automatic unlocks at 3, 7, 11 and 15 wins, and level purchases.</summary>
public sealed class LevelSelection : Script
{
    /// <summary>The cash read when a locked level was clicked (re-read when the purchase is confirmed).</summary>
    public int Cash;
    /// <summary>Price of the level whose purchase is being confirmed.</summary>
    public int tempprice;
    /// <summary>Array index of the level last clicked.</summary>
    public int tempindex;
    /// <summary>Announces a newly unlocked level.</summary>
    public GameObject? levelpopup;
    /// <summary>Loading panel.</summary>
    public GameObject? loading;
    /// <summary>Purchase confirmation panel.</summary>
    public GameObject? purchaseconfirm;
    /// <summary>Not-enough-cash panel.</summary>
    public GameObject? lowprice;
    /// <summary>Not used by the level map.</summary>
    public GameObject[] levelPics = [];
    /// <summary>Per level: the playable button.</summary>
    public GameObject[] selectLevel = [];
    /// <summary>Per level: the locked button.</summary>
    public GameObject[] lockLevel = [];
    /// <summary>Per level: its price (a level that costs nothing is simply open; empty for none).</summary>
    public int[] prices = [];
    /// <summary>The level-lock array.</summary>
    public bool[] _lock = new bool[BoolArrayFormatter.ElementCount];
    /// <summary>Shows the stored cash.</summary>
    public Text? CashText;

    // The index whose price was asked; -1 while no purchase is awaiting confirmation.
    private int _askedIndex = -1;

    /// <inheritdoc />
    protected override void Start()
    {
        AdsManager.Instance.ShowBannerTop();
        if (!LevelLocks.TryRead(ref _lock)) return;
        LevelLocks.Write(_lock);
        UpdateButtons();
        levelUnlocking();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        UpdateButtons();
        levelUnlocking();
        CashText?.SetNumber(PrefStore.GetInt("cash"));
    }

    /// <summary>Shows the playable or the locked button of each of the three levels.</summary>
    public void UpdateButtons()
    {
        for (int i = 0; i < 3; i++)
        {
            // A level that costs nothing is open from the start: there is nothing to buy.
            bool open = _lock[i] || (i < prices.Length && prices[i] == 0);
            if (i < selectLevel.Length) selectLevel[i]?.SetActive(open);
            if (i < lockLevel.Length) lockLevel[i]?.SetActive(!open);
        }
    }

    /// <summary>
    /// Unlocks every level group that the stored win counter has reached (3, 7, 11 and 15 wins), also one whose
    /// count was passed without a visit to the map (a win raced again straight from the results).
    /// </summary>
    public void levelUnlocking()
    {
        int wins = PrefStore.GetInt("level");
        bool changed = false;
        var thresholds = LevelLocks.UnlockWins;
        for (int i = 0; i < thresholds.Length; i++)
        {
            int element = i + 1;
            if (wins < thresholds[i] || element >= _lock.Length || _lock[element]) continue;
            // The pop-up announces the unlock once, when level 1 turns from locked to unlocked.
            if (element == 1) levelpopup?.SetActive(true);
            _lock[element] = true;
            changed = true;
            Debug.Log($"levels: level group {element} unlocked by the win counter");
        }
        if (changed) LevelLocks.Write(_lock);
    }

    /// <summary>Loads the level's race scene (its build index).</summary>
    public void SelectLevel(int level)
    {
        loading?.SetActive(true);
        SceneManager.LoadScene(level);
        AdsManager.Instance.HideBannerTop();
        AdsManager.Instance.ShowInterstitial();
        Analytics.LogEvent("Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture), "Mode", 0);
    }

    /// <summary>Back to the garage.</summary>
    public void BackButton()
    {
        loading?.SetActive(true);
        SceneManager.LoadScene(1);
        AdsManager.Instance.HideBannerTop();
        AdsManager.Instance.ShowInterstitial();
    }

    /// <summary>A locked level was clicked: remembers its array index.</summary>
    public void LevelIndexClick(int levelIndex)
    {
        // Another level clicked while a purchase awaits confirmation: that confirmation no longer applies.
        if (_askedIndex >= 0 && levelIndex != _askedIndex)
        {
            purchaseconfirm?.SetActive(false);
            _askedIndex = -1;
        }
        tempindex = levelIndex;
    }

    /// <summary>A locked level was clicked: asks to confirm the purchase, or says the cash is short.</summary>
    public void LockLevelClick(int levelPrice)
    {
        Cash = PrefStore.GetInt("cash");
        if (Cash < levelPrice)
        {
            purchaseconfirm?.SetActive(false);
            _askedIndex = -1;
            lowprice?.SetActive(true);
            return;
        }
        purchaseconfirm?.SetActive(true);
        tempprice = levelPrice;
        _askedIndex = tempindex;
    }

    /// <summary>Confirms the purchase asked for: the level whose price was shown, paid from the cash stored now.</summary>
    public void BuyLevel()
    {
        int index = _askedIndex;
        _askedIndex = -1;
        purchaseconfirm?.SetActive(false);
        if (index < 0 || index >= _lock.Length)
        {
            Debug.LogWarning("levels: a purchase was confirmed with no level asked for; nothing bought");
            return;
        }
        Cash = PrefStore.GetInt("cash");
        if (Cash < tempprice)
        {
            lowprice?.SetActive(true);
            return;
        }
        Cash -= tempprice;
        PrefStore.SetInt("cash", Cash);
        _lock[index] = true;
        LevelLocks.Write(_lock);
        Debug.Log($"levels: level {index} bought for {tempprice}");
    }
}
