namespace Quartermile.Platform;

/// <summary>
/// The desktop advertising service: no network; it "loads" house cards with game tips after a short delay, shows
/// banners and a skippable interstitial card, and pays a rewarded video after a countdown. Display can be turned off.
/// </summary>
public sealed class HouseAdvertising(bool displayEnabled) : IAdvertisingService
{
    /// <summary>Seconds an interstitial or rewarded video takes to "load".</summary>
    public const float LoadSeconds = 1f;

    /// <summary>Seconds an interstitial card stays up unless skipped.</summary>
    public const float InterstitialSeconds = 6f;

    /// <summary>Seconds a rewarded video runs before it pays.</summary>
    public const float RewardSeconds = 5f;

    private static readonly string[] Tips =
    [
        "Shift in the green: a perfect shift also spools the turbo to its peak.",
        "Feather the throttle at the launch: wheelspin wastes the first 60 feet.",
        "A bigger engine adds torque; a longer gearbox raises the top speed.",
        "Nitrous pays most in the top gears, when the car is already hooked up.",
        "Win three races to open the next group of levels, or buy it outright.",
        "Every race you win pays between 10000 and 19999 in cash.",
    ];

    private sealed class Banner(string unitId, BannerSize size, BannerPlacement placement)
    {
        public readonly string UnitId = unitId;
        public readonly BannerSize Size = size;
        public readonly BannerPlacement Placement = placement;
        public float LoadLeft = 0.5f;
        public bool Visible;
    }

    private readonly List<Banner> _banners = new();
    private float _interstitialLoad = -1f;
    private float _rewardedLoad = -1f;
    private float _videoLoad = -1f;
    private int _tip;

    /// <summary>False: nothing is ever drawn (loads and rewards still work).</summary>
    public bool DisplayEnabled { get; set; } = displayEnabled;

    /// <summary>True once the main service has started.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The card on show, or null.</summary>
    public AdCard? CurrentCard { get; private set; }

    /// <summary>How many interstitials were shown (tests, reports).</summary>
    public int InterstitialsShown { get; private set; }

    /// <inheritdoc />
    public event Action? RewardEarned;

    /// <inheritdoc />
    public void Initialize(string appId) => Initialized = true;

    /// <inheritdoc />
    public int CreateBanner(string unitId, BannerSize size, BannerPlacement placement)
    {
        _banners.Add(new Banner(unitId, size, placement));
        return _banners.Count - 1;
    }

    /// <inheritdoc />
    public void SetBannerVisible(int banner, bool visible)
    {
        if (banner >= 0 && banner < _banners.Count) _banners[banner].Visible = visible;
    }

    /// <summary>True when a banner is loaded, shown and display is on.</summary>
    public bool IsBannerShowing(int banner) =>
        DisplayEnabled && banner >= 0 && banner < _banners.Count && _banners[banner].Visible && _banners[banner].LoadLeft <= 0f;

    /// <summary>Size and placement of a banner.</summary>
    public (BannerSize Size, BannerPlacement Placement) BannerLayout(int banner) => (_banners[banner].Size, _banners[banner].Placement);

    /// <summary>Number of banners created.</summary>
    public int BannerCount => _banners.Count;

    /// <summary>The tip a banner shows.</summary>
    public string BannerText(int banner) => Tips[(banner + _tip) % Tips.Length];

    /// <inheritdoc />
    public void LoadInterstitial(string unitId)
    {
        if (_interstitialLoad < 0f) _interstitialLoad = LoadSeconds;
    }

    /// <inheritdoc />
    public bool IsInterstitialLoaded => _interstitialLoad == 0f;

    /// <inheritdoc />
    public void ShowInterstitial()
    {
        if (!IsInterstitialLoaded) return;
        _interstitialLoad = -1f;
        InterstitialsShown++;
        if (DisplayEnabled && CurrentCard is null)
            CurrentCard = new AdCard { Title = "Pit-lane tip", Body = NextTip(), SecondsLeft = InterstitialSeconds };
    }

    /// <inheritdoc />
    public void LoadRewardedVideo(string unitId)
    {
        if (_rewardedLoad < 0f) _rewardedLoad = LoadSeconds;
    }

    /// <inheritdoc />
    public bool IsRewardedVideoLoaded => _rewardedLoad == 0f;

    /// <inheritdoc />
    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoLoaded || CurrentCard is not null) return;
        _rewardedLoad = -1f;
        CurrentCard = new AdCard { Title = "Sponsor break", Body = NextTip(), Rewarded = true, SecondsLeft = RewardSeconds };
    }

    /// <inheritdoc />
    public void InitializeVideoService(string gameId)
    {
        if (_videoLoad < 0f) _videoLoad = 2f * LoadSeconds;
    }

    /// <inheritdoc />
    public bool IsVideoReady => _videoLoad == 0f;

    /// <inheritdoc />
    public void ShowVideo()
    {
        if (!IsVideoReady) return;
        _videoLoad = 2f * LoadSeconds;
        if (DisplayEnabled && CurrentCard is null)
            CurrentCard = new AdCard { Title = "Quartermile", Body = NextTip(), SecondsLeft = InterstitialSeconds };
    }

    /// <summary>Closes an interstitial card on show at once (a race is starting); a rewarded card stays to pay.</summary>
    public void CloseCard()
    {
        if (CurrentCard is { Rewarded: false }) CurrentCard = null;
    }

    /// <summary>Closes the card on show when it may be closed.</summary>
    public void SkipCard()
    {
        if (CurrentCard is { Skippable: true }) CurrentCard = null;
    }

    /// <inheritdoc />
    public void Tick(float unscaledDelta)
    {
        foreach (var b in _banners) b.LoadLeft = MathF.Max(0f, b.LoadLeft - unscaledDelta);
        _interstitialLoad = Count(_interstitialLoad, unscaledDelta);
        _rewardedLoad = Count(_rewardedLoad, unscaledDelta);
        _videoLoad = Count(_videoLoad, unscaledDelta);
        var card = CurrentCard;
        if (card is null) return;
        card.SecondsLeft = MathF.Max(0f, card.SecondsLeft - unscaledDelta);
        if (card.SecondsLeft > 0f) return;
        CurrentCard = null;
        if (card.Rewarded) RewardEarned?.Invoke();
    }

    private static float Count(float left, float dt) => left <= 0f ? left : MathF.Max(0f, left - dt);

    private string NextTip() => Tips[_tip++ % Tips.Length];
}
