using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>A visible interface element: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The element's colour (tinted by its button's state when it is one's target).</summary>
    public Color color = Color.white;

    /// <summary>Whether the element catches the pointer (and hides what is under it).</summary>
    public bool raycastTarget = true;

    internal Selectable? TintSource;

    /// <summary>The element's placement (added on first use when missing).</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal Color DrawColor => TintSource is { } s && s.isActiveAndEnabled ? color * s.CurrentTint : color;

    /// <summary>Draws into a window rectangle (pixels, top-left origin) at the canvas scale.</summary>
    internal abstract void Draw(Rect screen, float scale);
}
