using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;

namespace Quartermile.Garage;

/// <summary>
/// The hue/saturation/value colour panel: a saturation–value square beside a hue bar. It holds its colour as
/// hue, saturation and value, so a grey keeps the hue the player last chose.
/// </summary>
public sealed class HuexColorPicker : Script
{
    private const int SquareSize = 48;

    /// <summary>Hue, 0..1.</summary>
    public float hue;
    /// <summary>Saturation, 0..1.</summary>
    public float saturation;
    /// <summary>Value (brightness), 0..1.</summary>
    public float value = 1f;

    /// <summary>The square's rectangle, image and marker, and the hue bar's marker (all optional: the panel also works undrawn).</summary>
    public RectTransform? square;
    public Image? squareImage;
    public RectTransform? squareMarker, hueMarker;

    private Texture2D? _squareTexture;
    private Color32[]? _pixels;
    private float _drawnHue = -1f;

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

    /// <summary>The hue bar's texture: hue rising from bottom to top.</summary>
    public static Texture2D HueStrip()
    {
        const int h = 64;
        var tex = new Texture2D(1, h) { name = "Hue strip" };
        var px = new Color32[h];
        for (int y = 0; y < h; y++) px[y] = Color.HSVToRGB(y / (float)(h - 1), 1f, 1f);
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (squareImage is not null && MathF.Abs(_drawnHue - hue) > 0.002f) RedrawSquare();
        if (square is not null && squareMarker is not null)
        {
            var r = square.CanvasRect();
            squareMarker.anchoredPosition = new Vector2(saturation * r.width, value * r.height);
        }
        if (hueMarker is not null && hueMarker.transform.parent?.GetComponent<RectTransform>() is { } bar)
        {
            var r = bar.CanvasRect();
            hueMarker.anchoredPosition = new Vector2(r.width * 0.5f, hue * r.height);
        }
    }

    private void RedrawSquare()
    {
        _drawnHue = hue;
        _squareTexture ??= new Texture2D(SquareSize, SquareSize) { name = "Saturation and value" };
        _pixels ??= new Color32[SquareSize * SquareSize];
        for (int y = 0; y < SquareSize; y++)
            for (int x = 0; x < SquareSize; x++)
                _pixels[y * SquareSize + x] = Color.HSVToRGB(hue, x / (SquareSize - 1f), y / (SquareSize - 1f));
        _squareTexture.SetPixels32(_pixels);
        _squareTexture.Apply();
        squareImage!.texture = _squareTexture;
    }
}
