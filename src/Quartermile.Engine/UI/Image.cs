using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,
    /// <summary>A share of it (<see cref="Image.fillAmount"/>), e.g. a progress bar or a gauge sweep.</summary>
    Filled,
}

/// <summary>How a filled image grows.</summary>
public enum FillMethod
{
    /// <summary>From the left (or from the right with fill origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom (or from the top with fill origin 1).</summary>
    Vertical,
    /// <summary>A clockwise sweep from the top.</summary>
    Radial360,
}

/// <summary>A coloured (optionally textured, optionally rounded) rectangle, or a filled bar or sweep.</summary>
public sealed class Image : Graphic
{
    /// <summary>Texture drawn over the rectangle, tinted by the colour; null draws plain colour.</summary>
    public Texture2D? texture;

    /// <summary>Plain or filled.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary>How a filled image grows.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int fillOrigin;

    /// <summary>Share filled, 0..1.</summary>
    public float fillAmount = 1f;

    /// <summary>Corner radius in canvas units (plain colour only).</summary>
    public float cornerRadius;

    /// <summary>Width of a radial sweep's ring as a share of its radius (1 = a full pie).</summary>
    public float radialThickness = 1f;

    internal override void Draw(Rect screen, float scale)
    {
        var c = DrawColor;
        if (c.a <= 0f) return;
        if (type == ImageType.Simple) { DrawPart(screen, new Rect(0, 0, 1, 1), c, scale); return; }
        float f = Math.Clamp(fillAmount, 0f, 1f);
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = screen.width * f;
                var part = fillOrigin == 0 ? new Rect(screen.x, screen.y, w, screen.height) : new Rect(screen.xMax - w, screen.y, w, screen.height);
                var uv = fillOrigin == 0 ? new Rect(0, 0, f, 1) : new Rect(1 - f, 0, f, 1);
                DrawPart(part, uv, c, scale);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = screen.height * f;
                var part = fillOrigin == 0 ? new Rect(screen.x, screen.yMax - h, screen.width, h) : new Rect(screen.x, screen.y, screen.width, h);
                var uv = fillOrigin == 0 ? new Rect(0, 0, 1, f) : new Rect(0, 1 - f, 1, f);
                DrawPart(part, uv, c, scale);
                break;
            }
            default:
            {
                var centre = screen.center;
                float outer = MathF.Min(screen.width, screen.height) * 0.5f;
                float inner = outer * (1f - Math.Clamp(radialThickness, 0.01f, 1f));
                // Angles in the window's frame: 0° is right, positive turns clockwise on screen; the sweep starts at the top.
                float start = -90f, end = -90f + 360f * f;
                if (fillOrigin != 0) (start, end) = (-90f - 360f * f, -90f);
                UIPainter.Ring(centre, inner, outer, start, end, Math.Max(8, (int)(64 * f)), c);
                break;
            }
        }
    }

    private void DrawPart(Rect r, Rect uv, Color c, float scale)
    {
        if (texture is not null) UIPainter.Texture(texture, r, uv, c);
        else if (cornerRadius > 0f) UIPainter.FillRounded(r, cornerRadius * scale, c);
        else UIPainter.Fill(r, c);
    }
}
