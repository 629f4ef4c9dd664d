using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Garage;

/// <summary>Turns presses and drags on the colour panel's square or hue bar into picks.</summary>
public sealed class HuexPickArea : Script, IPointerDownHandler, IDragHandler
{
    /// <summary>The panel.</summary>
    public HuexColorPicker? picker;
    /// <summary>True for the hue bar, false for the saturation–value square.</summary>
    public bool hueBar;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => Pick(eventData);

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => Pick(eventData);

    private void Pick(PointerEventData e)
    {
        var rt = GetComponent<RectTransform>();
        if (picker is null || rt is null) return;
        var r = rt.ScreenRect();
        if (r.width <= 0f || r.height <= 0f) return;
        float x = Mathf.Clamp01((e.position.X - r.x) / r.width);
        // The rectangle counts from the top of the screen, the event's position from the bottom; the panel's value
        // and hue rise upwards.
        float bottom = Screen.height - (r.y + r.height);
        float y = Mathf.Clamp01((e.position.Y - bottom) / r.height);
        if (hueBar) picker.PickHue(y);
        else picker.PickSquare(x, y);
    }
}
