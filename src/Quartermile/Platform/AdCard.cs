namespace Quartermile.Platform;

/// <summary>A full-screen house card on show: an interstitial (skippable) or a rewarded video (a countdown).</summary>
public sealed class AdCard
{
    /// <summary>Headline.</summary>
    public required string Title { get; init; }

    /// <summary>The tip shown.</summary>
    public required string Body { get; init; }

    /// <summary>True for a rewarded video, which pays when its countdown ends.</summary>
    public bool Rewarded { get; init; }

    /// <summary>Seconds left on the card.</summary>
    public float SecondsLeft { get; internal set; }

    /// <summary>True when the player may close it now.</summary>
    public bool Skippable => !Rewarded || SecondsLeft <= 0f;
}
