using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>Hides other interface elements while its own object is open (the paint panel clears the view of the colour picker).</summary>
public sealed class HideWhileOpen : Script
{
    /// <summary>Hidden while this object is active, shown again when it closes.</summary>
    public GameObject[] hidden = [];

    /// <inheritdoc />
    protected override void OnEnable()
    {
        foreach (var go in hidden) go?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        foreach (var go in hidden) go?.SetActive(true);
    }
}
