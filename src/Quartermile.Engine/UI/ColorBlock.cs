using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>Tints of a control's target graphic by state.</summary>
public struct ColorBlock
{
    /// <summary>At rest.</summary>
    public Color normalColor;
    /// <summary>Under the pointer.</summary>
    public Color highlightedColor;
    /// <summary>Held down.</summary>
    public Color pressedColor;
    /// <summary>Not interactable.</summary>
    public Color disabledColor;

    /// <summary>The usual tints: hover brightens a touch, press darkens, disabled fades.</summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f),
        pressedColor = new Color(0.70f, 0.70f, 0.72f, 1f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
    };
}
