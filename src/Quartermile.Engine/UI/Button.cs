using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>A push button: a press and release on it (or its key binding) invokes <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click event; handlers bound by method name run before code listeners.</summary>
    public UIEvent onClick = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneContext context)
    {
        context.CopyFields(source, this);
        // The copy answers to the same bindings but has its own event object.
        var original = ((Button)source).onClick;
        onClick = new UIEvent();
        onClick.AddListener(original.Invoke);
    }
}
