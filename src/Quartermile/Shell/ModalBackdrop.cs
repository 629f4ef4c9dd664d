using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>
/// Marks a scene's dimming backdrop (a dialog, a loading page). While one is on show the advertising overlay dims
/// its banners too, so a banner never stays bright above a dialog.
/// </summary>
public sealed class ModalBackdrop : Script
{
    /// <summary>The backdrops on show in one engine.</summary>
    public sealed class Open
    {
        /// <summary>Backdrops currently enabled.</summary>
        public int Count { get; internal set; }

        /// <summary>The alpha of the dimming the topmost backdrop laid down (the last one opened).</summary>
        public float Alpha { get; internal set; }
    }

    /// <summary>The alpha of this backdrop's dimming.</summary>
    public float alpha = 0.55f;

    private bool _counted;

    /// <summary>The open backdrops of the running engine, null without one.</summary>
    public static Open? Current => EngineRuntime.Current?.Services.GetOrAdd<Open>();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_counted || Current is not { } open) return;
        _counted = true;
        open.Count++;
        open.Alpha = alpha;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (!_counted) return;
        _counted = false;
        if (Current is { } open) open.Count = Math.Max(0, open.Count - 1);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => OnDisable();
}
