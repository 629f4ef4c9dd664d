using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>Nearest texel.</summary>
    Point,
    /// <summary>Linear within a mip level.</summary>
    Bilinear,
    /// <summary>Linear within and between mip levels.</summary>
    Trilinear,
}

/// <summary>What a texture does outside 0..1.</summary>
public enum TextureWrapMode
{
    /// <summary>Tiles.</summary>
    Repeat,
    /// <summary>Holds the edge texel.</summary>
    Clamp,
    /// <summary>Tiles mirrored.</summary>
    Mirror,
}

/// <summary>A 2D texture made from pixels in memory (row 0 is the bottom row, as texture coordinate v = 0).</summary>
public sealed class Texture2D
{
    private readonly Color32[] _pixels;

    /// <summary>Creates a texture filled with opaque white.</summary>
    public Texture2D(int width, int height, bool mipChain = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one texel");
        this.width = width;
        this.height = height;
        mipmaps = mipChain;
        _pixels = new Color32[width * height];
        Array.Fill(_pixels, new Color32(255, 255, 255, 255));
    }

    /// <summary>A name for logs.</summary>
    public string name { get; set; } = "Texture";

    /// <summary>Width in texels.</summary>
    public int width { get; }

    /// <summary>Height in texels.</summary>
    public int height { get; }

    /// <summary>Whether the GPU copy carries a mip chain.</summary>
    public bool mipmaps { get; }

    /// <summary>Sampling between texels.</summary>
    public FilterMode filterMode { get => _filter; set { _filter = value; SamplerVersion++; } }
    private FilterMode _filter = FilterMode.Trilinear;

    /// <summary>Behaviour outside 0..1.</summary>
    public TextureWrapMode wrapMode { get => _wrap; set { _wrap = value; SamplerVersion++; } }
    private TextureWrapMode _wrap = TextureWrapMode.Repeat;

    /// <summary>Anisotropic filtering level (1 = off); the GPU clamps it to what it supports.</summary>
    public int anisoLevel { get => _aniso; set { _aniso = Math.Clamp(value, 1, 16); SamplerVersion++; } }
    private int _aniso = 1;

    internal int PixelVersion;
    internal int SamplerVersion;
    internal IDisposable? Gpu;

    /// <summary>The texels, row by row from the bottom; edit them and call Apply.</summary>
    public Color32[] GetPixels32() => _pixels;

    /// <summary>Replaces every texel (the array must hold width × height texels).</summary>
    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"expected {_pixels.Length} texels, got {pixels.Length}", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    /// <summary>Sets one texel.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    /// <summary>Reads one texel (coordinates clamped).</summary>
    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    /// <summary>Bilinear read at texture coordinates u, v (wrapping).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * width - 0.5f, y = v * height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color a = Wrap(x0, y0), b = Wrap(x0 + 1, y0), c = Wrap(x0, y0 + 1), d = Wrap(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
    }

    private Color Wrap(int x, int y)
    {
        x %= width; if (x < 0) x += width;
        y %= height; if (y < 0) y += height;
        return _pixels[y * width + x];
    }

    /// <summary>Sends the texels to the GPU on the next draw (mipmaps are rebuilt).</summary>
    public void Apply() => PixelVersion++;

    private int _clearVersion = -1;
    private bool _clear;

    /// <summary>True when every texel as last applied is fully transparent: blended, the texture shows nothing.</summary>
    internal bool IsClear
    {
        get
        {
            if (_clearVersion == PixelVersion) return _clear;
            _clearVersion = PixelVersion;
            _clear = Array.TrueForAll(_pixels, p => p.a == 0);
            return _clear;
        }
    }

    /// <summary>Frees the GPU copy.</summary>
    public void ReleaseGpu()
    {
        Gpu?.Dispose();
        Gpu = null;
    }
}
