using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>A rewarded-video button holder; no script of the game starts a rewarded video.</summary>
public sealed class Rewardem : Script
{
    /// <summary>Does nothing, by design.</summary>
    public void ShowRewardedAd() { }
}
