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

    /// <summary>Shows the interstitial when loaded; then always starts loading the next one.</summary>
    public void ShowInterstitial()
    {
        var s = Service;
        if (s.IsInterstitialLoaded) s.ShowInterstitial();
        s.LoadInterstitial(myIntersID);
    }

    /// <summary>Shows a video of the second service when ready, else does what ShowInterstitial does.</summary>
    public void ShowVideoAd()
    {
        var s = Service;
        if (s.IsVideoReady) s.ShowVideo();
        else ShowInterstitial();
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
