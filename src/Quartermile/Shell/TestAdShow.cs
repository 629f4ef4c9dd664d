using Quartermile.Engine.Core;
using Quartermile.Platform;

namespace Quartermile.Shell;

/// <summary>The advertising test panel's buttons.</summary>
public sealed class TestAdShow : Script
{
    /// <summary>Shows the top banner and logs it.</summary>
    public void showBannerTop()
    {
        AdsManager.Instance.ShowBannerTop();
        Analytics.LogEvent("showBannerTop", "Mode", 0);
    }

    /// <summary>Hides the top banner and logs it.</summary>
    public void hideBannerTop()
    {
        AdsManager.Instance.HideBannerTop();
        Analytics.LogEvent("hideBannerTop", "Mode", 0);
    }

    /// <summary>Shows the rectangle banner and logs it.</summary>
    public void showBannerRect()
    {
        AdsManager.Instance.ShowBannerRectangle();
        Analytics.LogEvent("showBannerRct", "Mode", 0);
    }

    /// <summary>Hides the rectangle banner and logs it.</summary>
    public void hideBanerRect()
    {
        AdsManager.Instance.HideBannerRectangle();
        Analytics.LogEvent("hideBannerrect", "Mode", 0);
    }

    /// <summary>Shows an interstitial.</summary>
    public void showInterstitial() => AdsManager.Instance.ShowInterstitial();

    /// <summary>Shows a video advert.</summary>
    public void showVideo() => AdsManager.Instance.ShowVideoAd();
}
