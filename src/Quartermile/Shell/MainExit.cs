using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Platform;

namespace Quartermile.Shell;

/// <summary>Exit, rating and more-games buttons.</summary>
public sealed class MainExit : Script
{
    /// <summary>Quits the application.</summary>
    public void Exit() => Application.Quit();

    /// <summary>Opens the game's store page.</summary>
    public void rateus() => Application.OpenURL(PlatformSystem.Current.Links.GameStorePage);

    /// <summary>Opens the publisher's store listing.</summary>
    public void moregames() => Application.OpenURL(PlatformSystem.Current.Links.PublisherListing);

    /// <summary>Does nothing, by design.</summary>
    public void ShowRewardedAd() { }
}
