using System.Numerics;
using Quartermile.Engine.UI;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Tests.Scenes;

/// <summary>
/// Widths of interface text as the window draws it, worked out from the glyph advances of the interface font without a
/// window (the glyph data needs no graphics context). Null where the system has no TrueType font.
/// </summary>
internal sealed unsafe class TextMetrics
{
    private const int BaseSize = 48;
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    private TextMetrics(Dictionary<int, float> advance)
    {
        _advance = advance;
        _fallback = advance.TryGetValue('M', out float m) ? m : BaseSize * 0.8f;
    }

    private static readonly Lazy<TextMetrics?> Shared = new(Load);

    /// <summary>The metrics of the interface font, or null.</summary>
    public static TextMetrics? Font => Shared.Value;

    private static TextMetrics? Load()
    {
        var path = FontLibrary.FindSystemFont();
        if (path is null) return null;
        var bytes = File.ReadAllBytes(path);
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2019, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7]);
        var codepoints = cps.ToArray();
        RL.GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = codepoints)
            glyphs = Ray.LoadFontData(data, bytes.Length, BaseSize, cp, codepoints.Length, RL.FontType.Default);
        if (glyphs is null) return null;
        var advance = new Dictionary<int, float>();
        for (int i = 0; i < codepoints.Length; i++)
            advance[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width + glyphs[i].OffsetX;
        Ray.UnloadFontData(glyphs, codepoints.Length);
        return new TextMetrics(advance);
    }

    /// <summary>Width and height of a text at a size: the widest line, and the lines stacked with the painter's 2 units between them.</summary>
    public Vector2 Measure(string text, float size)
    {
        var lines = text.Split('\n');
        float widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, Line(line, size));
        return new Vector2(widest, size * lines.Length + 2f * (lines.Length - 1));
    }

    // Width of one line (the painter's spacing of 2 % of the size between glyphs).
    private float Line(string text, float size)
    {
        if (text.Length == 0) return 0f;
        float width = 0f;
        int glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += _advance.TryGetValue(rune.Value, out float a) ? a : _fallback;
            glyphs++;
        }
        return width * size / BaseSize + (glyphs - 1) * size * 0.02f;
    }
}
