using Quartermile.Engine.Core;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Engine.UI;

/// <summary>Finds a TrueType font on the system (fontconfig's usual folders and the Windows and macOS ones) and loads it; falls back to the built-in font.</summary>
public static class FontLibrary
{
    private static readonly string[] Preferred =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] SearchFolders =
    [
        "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
    ];

    private static RL.Font _font;
    private static bool _loaded;

    /// <summary>Path of the TrueType font the interface uses, or null when there is none (the built-in font is used then).</summary>
    public static string? FindSystemFont()
    {
        foreach (var p in Preferred)
            if (File.Exists(p)) return p;
        foreach (var folder in SearchFolders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                string? any = null;
                foreach (var f in Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories))
                {
                    var name = Path.GetFileNameWithoutExtension(f);
                    if (name.Contains("Sans", StringComparison.OrdinalIgnoreCase) && !name.Contains("Mono", StringComparison.OrdinalIgnoreCase)
                        && !name.Contains("Bold", StringComparison.OrdinalIgnoreCase) && !name.Contains("Oblique", StringComparison.OrdinalIgnoreCase))
                        return f;
                    any ??= f;
                }
                if (any is not null) return any;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>Characters loaded from the TrueType font: ASCII, Latin-1 and a few symbols the game shows.</summary>
    internal static int[] Codepoints()
    {
        var cps = new List<int>(200);
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7]);
        return cps.ToArray();
    }

    /// <summary>The interface font (loaded on first use; needs the window).</summary>
    internal static RL.Font Font
    {
        get
        {
            if (!_loaded) Load();
            return _font;
        }
    }

    /// <summary>Size the font atlas was rendered at.</summary>
    internal const int AtlasSize = 48;

    private static void Load()
    {
        _loaded = true;
        var path = FindSystemFont();
        if (path is not null)
        {
            var cps = Codepoints();
            var f = Ray.LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (Ray.IsFontValid(f) && f.Texture.Id != 0)
            {
                Ray.GenTextureMipmaps(ref f.Texture);
                Ray.SetTextureFilter(f.Texture, RL.TextureFilter.Trilinear);
                _font = f;
                return;
            }
            Debug.LogWarning($"font {path} could not be loaded; using the built-in font");
        }
        else Debug.LogWarning("no TrueType font found on this system; using the built-in font");
        _font = Ray.GetFontDefault();
    }

    /// <summary>Forgets the loaded font (the window is closing).</summary>
    internal static void Unload()
    {
        if (_loaded && _font.Texture.Id != 0 && _font.Texture.Id != Ray.GetFontDefault().Texture.Id) Ray.UnloadFont(_font);
        _loaded = false;
        _font = default;
    }
}
