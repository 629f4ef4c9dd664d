using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>Base of the interactive controls: hover and pressed states that tint the target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private int _presses;

    /// <summary>Whether the control reacts.</summary>
    public bool interactable = true;

    /// <summary>The graphic tinted by state (the object's own graphic when not set).</summary>
    public Graphic? targetGraphic;

    /// <summary>Tints by state.</summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The pointer is over the control.</summary>
    public bool isHovered { get; private set; }

    /// <summary>The control is held (by a pointer or a key binding).</summary>
    public bool isPressed => _presses > 0;

    /// <summary>The element's placement (added on first use when missing).</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal Color CurrentTint =>
        !interactable ? colors.disabledColor : isPressed ? colors.pressedColor : isHovered ? colors.highlightedColor : colors.normalColor;

    /// <inheritdoc />
    protected internal override void OnActivated()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is not null) targetGraphic.TintSource = this;
    }

    /// <inheritdoc />
    protected internal override void OnDeactivated()
    {
        _presses = 0;
        isHovered = false;
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData) { if (interactable) _presses++; }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData) { if (_presses > 0) _presses--; }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData) => isHovered = true;

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData) => isHovered = false;

    /// <summary>Draws what the control draws itself (beyond its target graphic).</summary>
    internal virtual void DrawControl(Rect screen, float scale) { }
}
