using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Garage;

/// <summary>
/// The colour-picker triangle: a hue ring around a triangle whose corners are the pure hue, white and black.
/// Every opaque colour has exactly one place on it (hue on the ring; in the triangle, weights
/// max − min for the hue corner, min for white and 1 − max for black).
/// </summary>
public sealed class ColorPickerTriangle : Script
{
    /// <summary>Outer radius of the ring in the picker's local plane; the triangle sits inside <see cref="InnerRadius"/>.</summary>
    public const float OuterRadius = 0.5f, InnerRadius = 0.4f;

    /// <summary>The current colour (always opaque).</summary>
    public Color TheColor = Color.white;

    /// <summary>Hue of the ring marker, 0..1.</summary>
    public float hue;

    /// <summary>Weights of the hue, white and black corners at the triangle marker (sum 1).</summary>
    public Vector3 weights = new(0f, 1f, 0f);

    /// <summary>The material of the picker's face, whose texture shows the ring and the triangle (optional).</summary>
    public Material? face;

    /// <summary>The card the picker is drawn on (its -z side faces the viewer); the picker's own transform when unset.</summary>
    public Transform? surface;

    private const int TextureSize = 96;
    private Texture2D? _texture;
    private Color32[]? _pixels;
    private float _drawnHue = -1f;

    /// <inheritdoc />
    protected override void Update()
    {
        if (face is not null && MathF.Abs(_drawnHue - hue) > 0.002f) Redraw();
        if (!Input.GetMouseButton(0)) return;
        var camera = Camera.main;
        var runtime = EngineRuntime.Current;
        if (camera is null || runtime is null) return;
        var (origin, direction) = MouseDownSystem.ScreenRay(camera, runtime.Input.PointerPosition, runtime.ScreenWidth, runtime.ScreenHeight);
        // The picker is a flat card facing -z in its own frame; find where the pointer's ray crosses it.
        var t = surface ?? transform;
        var normal = t.TransformDirection(-Vector3.UnitZ);
        float along = Vector3.Dot(direction, normal);
        if (MathF.Abs(along) < 1e-5f) return;
        float distance = Vector3.Dot(t.position - origin, normal) / along;
        if (distance <= 0f) return;
        var local = t.InverseTransformPoint(origin + direction * distance);
        Pick(new Vector2(local.X, local.Y));
    }

    private void Redraw()
    {
        _drawnHue = hue;
        _texture ??= new Texture2D(TextureSize, TextureSize) { name = "Colour picker" };
        _pixels ??= new Color32[TextureSize * TextureSize];
        var backing = new Color32(24, 26, 32, 255);
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
            {
                var p = new Vector2((x + 0.5f) / TextureSize - 0.5f, (y + 0.5f) / TextureSize - 0.5f);
                float d = p.Length();
                Color32 c = backing;
                if (d <= OuterRadius && d >= InnerRadius) c = Color.HSVToRGB(Mathf.Repeat(MathF.Atan2(p.Y, p.X) / MathF.Tau, 1f), 1f, 1f);
                else if (d < InnerRadius)
                {
                    var w = Barycentric(p);
                    if (w.X >= 0f && w.Y >= 0f && w.Z >= 0f) c = Mix(hue, w);
                }
                _pixels[y * TextureSize + x] = c;
            }
        _texture.SetPixels32(_pixels);
        _texture.Apply();
        face!.mainTexture = _texture;
    }

    /// <summary>Shows a colour: both markers move to it.</summary>
    public void SetNewColor(Color c)
    {
        float r = Mathf.Clamp01(c.r), g = Mathf.Clamp01(c.g), b = Mathf.Clamp01(c.b);
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        Color.RGBToHSV(new Color(r, g, b), out float h, out float s, out _);
        if (s > 0f) hue = h;
        weights = new Vector3(max - min, min, 1f - max);
        TheColor = new Color(r, g, b, 1f);
    }

    /// <summary>Shows a colour and returns it as the picker holds it (opaque, channels in 0..1).</summary>
    public Color SetNewColorAndGet(Color c)
    {
        SetNewColor(c);
        return TheColor;
    }

    /// <summary>
    /// A press or drag at a point of the picker's local plane (x right, y up, centre at the origin): on the ring it
    /// sets the hue, inside the triangle the mix. Returns false for a point outside both.
    /// </summary>
    public bool Pick(Vector2 p)
    {
        float d = p.Length();
        if (d > OuterRadius) return false;
        if (d >= InnerRadius)
        {
            hue = Mathf.Repeat(MathF.Atan2(p.Y, p.X) / MathF.Tau, 1f);
        }
        else
        {
            var w = Barycentric(p);
            if (w.X < -0.02f || w.Y < -0.02f || w.Z < -0.02f) return false;
            w = Vector3.Max(w, Vector3.Zero);
            weights = w / (w.X + w.Y + w.Z);
        }
        TheColor = Mix(hue, weights);
        return true;
    }

    /// <summary>Corners of the triangle in the local plane: hue (right), white (upper left), black (lower left).</summary>
    public static Vector2 Corner(int i) => i switch
    {
        0 => new Vector2(InnerRadius, 0f),
        1 => new Vector2(-0.5f * InnerRadius, 0.8660254f * InnerRadius),
        _ => new Vector2(-0.5f * InnerRadius, -0.8660254f * InnerRadius),
    };

    /// <summary>The colour at hue <paramref name="h"/> and corner weights <paramref name="w"/>.</summary>
    public static Color Mix(float h, Vector3 w)
    {
        var pure = Color.HSVToRGB(h, 1f, 1f);
        return new Color(
            Mathf.Clamp01(pure.r * w.X + w.Y),
            Mathf.Clamp01(pure.g * w.X + w.Y),
            Mathf.Clamp01(pure.b * w.X + w.Y),
            1f);
    }

    private static Vector3 Barycentric(Vector2 p)
    {
        Vector2 a = Corner(0), b = Corner(1), c = Corner(2);
        Vector2 v0 = b - a, v1 = c - a, v2 = p - a;
        float d00 = Vector2.Dot(v0, v0), d01 = Vector2.Dot(v0, v1), d11 = Vector2.Dot(v1, v1);
        float d20 = Vector2.Dot(v2, v0), d21 = Vector2.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        float wb = (d11 * d20 - d01 * d21) / denom;
        float wc = (d00 * d21 - d01 * d20) / denom;
        return new Vector3(1f - wb - wc, wb, wc);
    }
}
