using Quartermile.Engine.Core;

namespace Quartermile.Garage;

/// <summary>
/// The hue/saturation/value colour panel: a saturation–value square beside a hue bar. It holds its colour as
/// hue, saturation and value, so a grey keeps the hue the player last chose.
/// </summary>
public sealed class HuexColorPicker : Script
{
    /// <summary>Hue, 0..1.</summary>
    public float hue;
    /// <summary>Saturation, 0..1.</summary>
    public float saturation;
    /// <summary>Value (brightness), 0..1.</summary>
    public float value = 1f;

    /// <summary>The panel's colour, always opaque; setting it moves both markers.</summary>
    public Color color
    {
        get => Color.HSVToRGB(hue, saturation, value);
        set
        {
            Color.RGBToHSV(value, out float h, out float s, out float v);
            // A grey has no hue of its own: keep the marker on the hue bar where it was.
            if (s > 0f) hue = h;
            saturation = s;
            this.value = v;
        }
    }

    /// <summary>A press or drag in the square, at (saturation, value) each 0..1.</summary>
    public void PickSquare(float s, float v)
    {
        saturation = Mathf.Clamp01(s);
        value = Mathf.Clamp01(v);
    }

    /// <summary>A press or drag on the hue bar, 0..1 from bottom to top.</summary>
    public void PickHue(float h) => hue = Mathf.Clamp01(h);
}
