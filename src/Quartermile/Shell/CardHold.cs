using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>
/// Holds full-screen advertising cards back while its scene runs (a race or the tutorial), so no card ever covers
/// the countdown, the launch or the run; a race scene also starts a new race loop for the one-card-per-loop rule.
/// </summary>
public sealed class CardHold : Script
{
    /// <summary>This scene starts a race loop.</summary>
    public bool newRaceLoop = true;

    private bool _holding;

    /// <inheritdoc />
    protected override void Start()
    {
        AdsManager.Instance.HoldCards(newRaceLoop);
        _holding = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (!_holding) return;
        _holding = false;
        gameObject.Runtime.Services.Find<AdsManager>()?.ReleaseCards();
    }
}
