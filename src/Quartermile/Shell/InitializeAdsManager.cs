using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>Copies the advertising configuration into the advertising component and starts it.</summary>
public sealed class InitializeAdsManager : Script
{
    /// <summary>Banner position setting.</summary>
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

    /// <inheritdoc />
    protected override void Start()
    {
        var ads = AdsManager.Instance;
        ads.myBannerPosition = myBannerPosition;
        ads.myAppID = myAppID;
        ads.myBannerID1 = myBannerID1;
        ads.myBannerID2 = myBannerID2;
        ads.myIntersID = myIntersID;
        ads.myRewardedID = myRewardedID;
        ads.myVideoGameID = myVideoGameID;
        ads.InitializeAds();
        ads.HideBannerTop();
        ads.HideBannerRectangle();
        AdsOverlay.Ensure();
    }
}
