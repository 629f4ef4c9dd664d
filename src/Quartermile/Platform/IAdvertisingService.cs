namespace Quartermile.Platform;

/// <summary>The advertising services the game reaches: banners, interstitials, rewarded video and a second video service.</summary>
public interface IAdvertisingService
{
    /// <summary>Starts the main service.</summary>
    void Initialize(string appId);

    /// <summary>Creates and loads a banner; returns its handle.</summary>
    int CreateBanner(string unitId, BannerSize size, BannerPlacement placement);

    /// <summary>Shows or hides a banner.</summary>
    void SetBannerVisible(int banner, bool visible);

    /// <summary>Starts loading an interstitial.</summary>
    void LoadInterstitial(string unitId);

    /// <summary>True once an interstitial has finished loading.</summary>
    bool IsInterstitialLoaded { get; }

    /// <summary>Shows the loaded interstitial.</summary>
    void ShowInterstitial();

    /// <summary>Starts loading a rewarded video.</summary>
    void LoadRewardedVideo(string unitId);

    /// <summary>True once a rewarded video has loaded.</summary>
    bool IsRewardedVideoLoaded { get; }

    /// <summary>Shows the loaded rewarded video; the reward is reported when it has been watched.</summary>
    void ShowRewardedVideo();

    /// <summary>Starts the second (video) service.</summary>
    void InitializeVideoService(string gameId);

    /// <summary>True when the second service has a video ready.</summary>
    bool IsVideoReady { get; }

    /// <summary>Shows a video of the second service.</summary>
    void ShowVideo();

    /// <summary>Advances the service by real time (loads, countdowns); called once per frame on the main thread.</summary>
    void Tick(float unscaledDelta);

    /// <summary>Raised (on the main thread, from Tick) when a rewarded video has earned its reward.</summary>
    event Action? RewardEarned;
}
