using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Shell;

/// <summary>Fills a bar with the progress of the splash's background load, and keeps the splash up for a moment.</summary>
public sealed class LoadingBar : Script
{
    /// <summary>The splash whose load is shown.</summary>
    public Splash? splash;

    /// <summary>The filled bar.</summary>
    public Image? fill;

    /// <summary>The shortest time the splash stays on screen, seconds of real time; the load runs meanwhile.</summary>
    public float minimumSeconds = 1.5f;

    private float _shown;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        _shown += Time.unscaledDeltaTime;
        var load = splash?.Loading;
        // Runs after the splash's delayed call in the same frame, so the switch is held before it can happen.
        if (load is not null) load.allowSceneActivation = _shown >= minimumSeconds;
        if (fill is null) return;
        // Preparing runs to 0.9; the last tenth is the switch itself. The bar also shows the time still held.
        float p = Mathf.Clamp01((load?.progress ?? 0f) / 0.9f);
        fill.fillAmount = MathF.Min(p, Mathf.Clamp01(_shown / minimumSeconds));
    }
}
