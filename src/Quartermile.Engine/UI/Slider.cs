using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>A value between a minimum and a maximum, shown as a filled track with a handle; dragging sets it.</summary>
/// <remarks>With <see cref="fillRect"/> set, the slider stretches that element to the value instead of drawing its own track.</remarks>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>Raised when the value changes.</summary>
    public UIEvent<float> onValueChanged = new();

    /// <summary>Round the value to whole numbers.</summary>
    public bool wholeNumbers;

    /// <summary>An element stretched from the left to the value (its right anchor follows the value).</summary>
    public RectTransform? fillRect;

    /// <summary>Track colour when the slider draws itself.</summary>
    public Color trackColor = new(0.08f, 0.09f, 0.12f, 0.75f);

    /// <summary>Fill colour when the slider draws itself.</summary>
    public Color fillColor = new(1f, 0.55f, 0.1f, 1f);

    /// <summary>Draw the fill for the part between the value and the maximum (a bar that fills as a remaining distance falls).</summary>
    public bool fillFromMax;

    /// <summary>Handle colour; fully transparent hides the handle.</summary>
    public Color handleColor = new(0.95f, 0.95f, 0.97f, 1f);

    /// <summary>Lower bound.</summary>
    public float minValue { get => _min; set { _min = value; Set(_value, notify: true); } }

    /// <summary>Upper bound.</summary>
    public float maxValue { get => _max; set { _max = value; Set(_value, notify: true); } }

    /// <summary>The value, kept between the bounds.</summary>
    public float value { get => _value; set => Set(value, notify: true); }

    /// <summary>The value as 0..1 between the bounds.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (!float.IsFinite(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateFill(); return; }
        _value = v;
        UpdateFill();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateFill()
    {
        if (fillRect is null) return;
        fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
        fillRect.anchorMax = new Vector2(normalizedValue, fillRect.anchorMax.Y);
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (interactable) SetFromPointer(eventData.position);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (interactable) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 bottomLeftPixels)
    {
        var r = rectTransform.ScreenRect();
        if (r.width <= 0f) return;
        normalizedValue = (bottomLeftPixels.X - r.x) / r.width;
    }

    internal override void DrawControl(Rect screen, float scale)
    {
        if (fillRect is not null) return;
        float h = MathF.Min(screen.height, MathF.Max(4f, screen.height * 0.45f));
        var track = new Rect(screen.x, screen.center.Y - h * 0.5f, screen.width, h);
        var tint = CurrentTint;
        UIPainter.FillRounded(track, h * 0.5f, trackColor * new Color(1, 1, 1, tint.a));
        float fw = track.width * (fillFromMax ? 1f - normalizedValue : normalizedValue);
        if (fw > 0.5f) UIPainter.FillRounded(new Rect(track.x, track.y, fw, track.height), h * 0.5f, fillColor * tint);
        if (handleColor.a > 0f && interactable)
        {
            float hs = screen.height;
            UIPainter.FillRounded(new Rect(track.x + fw - hs * 0.5f, screen.y, hs, hs), hs * 0.5f, handleColor * tint);
        }
    }
}
