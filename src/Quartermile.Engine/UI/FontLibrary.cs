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

    /// <summary>The font one engine's window has loaded (each window has its own GL context).</summary>
    private sealed class Loaded
    {
        public RL.Font Font;
        public bool Done;
        public Task<Rasterised?>? Preload;
    }

    private static Loaded State => EngineRuntime.Require().Services.GetOrAdd<Loaded>();

    /// <summary>Glyphs rasterised off the main thread, waiting for their texture.</summary>
    private sealed unsafe class Rasterised
    {
        public RL.GlyphInfo* Glyphs;
        public RL.Rectangle* Recs;
        public RL.Image Atlas;
        public int Count;
    }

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
            var state = State;
            if (!state.Done) Load(state);
            return state.Font;
        }
    }

    /// <summary>Size the font atlas was rendered at.</summary>
    internal const int AtlasSize = 48;

    /// <summary>Starts finding the font and rasterising its glyphs on a worker thread (the window host calls this before opening the window).</summary>
    internal static void Preload()
    {
        var state = State;
        state.Preload ??= Task.Run(Rasterise);
    }

    private static unsafe Rasterised? Rasterise()
    {
        var path = FindSystemFont();
        if (path is null) return null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var cps = Codepoints();
            RL.GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cp = cps)
                glyphs = Ray.LoadFontData(data, bytes.Length, AtlasSize, cp, cps.Length, RL.FontType.Default);
            if (glyphs is null) return null;
            RL.Rectangle* recs = null;
            var atlas = Ray.GenImageFontAtlas(glyphs, &recs, cps.Length, AtlasSize, 4, 0);
            // The smaller levels are made here too: software GL makes them on the main thread far more slowly.
            if (atlas.Width > 0) Ray.ImageMipmaps(&atlas);
            return new Rasterised { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = cps.Length };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static unsafe void Load(Loaded state)
    {
        state.Done = true;
        state.Preload ??= Task.Run(Rasterise);
        Rasterised? r = null;
        try { r = state.Preload.GetAwaiter().GetResult(); }
        catch (Exception e) { Debug.LogWarning($"font rasterising failed: {e.Message}"); }
        state.Preload = null;
        if (r is not null && r.Atlas.Width > 0)
        {
            var f = new RL.Font { BaseSize = AtlasSize, GlyphCount = r.Count, GlyphPadding = 4, Glyphs = r.Glyphs, Recs = r.Recs };
            f.Texture = Ray.LoadTextureFromImage(r.Atlas);
            Ray.UnloadImage(r.Atlas);
            if (f.Texture.Id != 0)
            {
                if (f.Texture.Mipmaps <= 1) Ray.GenTextureMipmaps(ref f.Texture);
                Ray.SetTextureFilter(f.Texture, RL.TextureFilter.Trilinear);
                state.Font = f;
                return;
            }
            Debug.LogWarning("the font texture could not be made; using the built-in font");
        }
        else Debug.LogWarning("no usable TrueType font found on this system; using the built-in font");
        state.Font = Ray.GetFontDefault();
    }

    /// <summary>Forgets the loaded font (the window is closing).</summary>
    internal static void Unload()
    {
        var state = State;
        if (state.Done && state.Font.Texture.Id != 0 && state.Font.Texture.Id != Ray.GetFontDefault().Texture.Id) Ray.UnloadFont(state.Font);
        state.Done = false;
        state.Font = default;
    }
}
