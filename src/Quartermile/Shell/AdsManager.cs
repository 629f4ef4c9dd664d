using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Platform;

namespace Quartermile.Shell;

/// <summary>The single advertising component: made on first use as "AdsManager", it survives scene changes.</summary>
public sealed class AdsManager : Script
{
    /// <summary>Banner position setting (copied in; placement does not depend on it).</summary>
    public BannerPosition myBannerPosition = BannerPosition.Bottom;
    /// <summary>Main service application identifier.</summary>
    public string myAppID = "";
    /// <summary>Top banner unit.</summary>
    public string myBannerID1 = "";
    /// <summary>Rectangle banner unit.</summary>
    public string myBannerID2 = "";
    /// <summary>Interstitial unit.</summary>
    public string myIntersID = "";
    /// <summary>Rewarded video unit.</summary>
    public string myRewardedID = "";
    /// <summary>Second service's game identifier.</summary>
    public string myVideoGameID = "";

    private bool _initialized;
    private int _topBanner = -1;
    private int _rectangleBanner = -1;
    private int _bonusFrame = -1;
    private IAdvertisingService? _service;

    /// <summary>The shared instance, created on first use.</summary>
    public static AdsManager Instance
    {
        get
        {
            var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("no engine on this thread");
            var current = runtime.Services.Find<AdsManager>();
            if (current is null || current.IsDestroyed)
            {
                var go = new GameObject("AdsManager");
                DontDestroyOnLoad(go);
                current = runtime.Services.Register(go.AddComponent<AdsManager>());
            }
            return current;
        }
    }

    /// <summary>The service behind this component.</summary>
    public IAdvertisingService Service => _service ??= PlatformSystem.Current.Advertising;

    /// <summary>Top banner handle (−1 before initialisation).</summary>
    public int TopBanner => _topBanner;

    /// <summary>Rectangle banner handle (−1 before initialisation).</summary>
    public int RectangleBanner => _rectangleBanner;

    /// <summary>Starts the services, creates both banners and loads the adverts; only the first call of a run does anything.</summary>
    public void InitializeAds()
    {
        if (_initialized) return;
        _initialized = true;
        Debug.Log("Initializing ads");
        var s = Service;
        s.Initialize(myAppID);
        _topBanner = s.CreateBanner(myBannerID1, BannerSize.Standard, BannerPlacement.Top);
        _rectangleBanner = s.CreateBanner(myBannerID2, BannerSize.MediumRectangle, BannerPlacement.BottomRight);
        s.LoadInterstitial(myIntersID);
        s.InitializeVideoService(myVideoGameID);
        s.LoadRewardedVideo(myRewardedID);
        s.RewardEarned += OnRewardEarned;
    }

    /// <summary>Shows the top banner.</summary>
    public void ShowBannerTop() => Service.SetBannerVisible(_topBanner, true);

    /// <summary>Hides the top banner.</summary>
    public void HideBannerTop() => Service.SetBannerVisible(_topBanner, false);

    /// <summary>Shows the rectangle banner.</summary>
    public void ShowBannerRectangle() => Service.SetBannerVisible(_rectangleBanner, true);

    /// <summary>Hides the rectangle banner.</summary>
    public void HideBannerRectangle() => Service.SetBannerVisible(_rectangleBanner, false);

    /// <summary>Full-screen cards shown at most in one race loop (from the start of one race to the start of the next).</summary>
    public const int CardsPerRaceLoop = 1;

    private int _holds;
    private int _cardsThisLoop;
    private bool _pendingCard;

    /// <summary>True while a scene holds full-screen cards back (a race is running or about to).</summary>
    public bool CardsHeld => _holds > 0;

    /// <summary>Cards shown since the current race loop began.</summary>
    public int CardsThisLoop => _cardsThisLoop;

    /// <summary>
    /// Shows the interstitial when loaded; then always starts loading the next one. A card never covers a race:
    /// asked for while cards are held, it waits for the next menu moment; and only one card shows per race loop.
    /// </summary>
    public void ShowInterstitial()
    {
        var s = Service;
        if (s.IsInterstitialLoaded && _cardsThisLoop < CardsPerRaceLoop)
        {
            if (CardsHeld) _pendingCard = true;
            else ShowCard(s);
        }
        s.LoadInterstitial(myIntersID);
    }

    /// <summary>Shows a video of the second service when ready, else does what ShowInterstitial does (held and counted alike).</summary>
    public void ShowVideoAd()
    {
        var s = Service;
        if (s.IsVideoReady && !CardsHeld && _cardsThisLoop < CardsPerRaceLoop)
        {
            _cardsThisLoop++;
            s.ShowVideo();
        }
        else ShowInterstitial();
    }

    /// <summary>True when a rewarded video has loaded and no card is on show, so <see cref="ShowRewardedVideo"/> would start it.</summary>
    public bool RewardedVideoReady => Service.IsRewardedVideoLoaded && Service is not HouseAdvertising { CurrentCard: not null };

    /// <summary>Starts the loaded rewarded video; its reward pays the grant. False when none was ready.</summary>
    public bool ShowRewardedVideo()
    {
        if (!RewardedVideoReady) return false;
        Service.ShowRewardedVideo();
        return true;
    }

    /// <summary>A scene holds cards back from now on; a card on show is closed. <paramref name="newRaceLoop"/> starts a race loop.</summary>
    public void HoldCards(bool newRaceLoop)
    {
        _holds++;
        if (newRaceLoop) _cardsThisLoop = 0;
        if (Service is HouseAdvertising house) house.CloseCard();
    }

    /// <summary>The scene that held cards back lets them go again.</summary>
    public void ReleaseCards() => _holds = Math.Max(0, _holds - 1);

    private void ShowCard(IAdvertisingService s)
    {
        _pendingCard = false;
        _cardsThisLoop++;
        s.ShowInterstitial();
    }

    private void OnRewardEarned()
    {
        PrefStore.SetInt("cash", Saturating.Add(PrefStore.GetInt("cash"), 5000));
        Service.LoadRewardedVideo(myRewardedID);
        _bonusFrame = Time.frameCount;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Service.Tick(Time.unscaledDeltaTime);
        if (_pendingCard && !CardsHeld && Service.IsInterstitialLoaded) ShowCard(Service);
        if (_bonusFrame >= 0 && Time.frameCount > _bonusFrame)
        {
            // Kept as the game has always done it: a second grant under "Cash", which nothing reads.
            _bonusFrame = -1;
            PrefStore.SetInt("Cash", Saturating.Add(PrefStore.GetInt("Cash"), 100));
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_initialized && _service is not null) _service.RewardEarned -= OnRewardEarned;
        var services = gameObject.Runtime.Services;
        if (ReferenceEquals(services.Find<AdsManager>(), this)) services.Remove<AdsManager>();
    }
}
