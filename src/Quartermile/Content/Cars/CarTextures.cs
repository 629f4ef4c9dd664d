using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Cars;

/// <summary>Procedural rim and decal textures, by the numbers the catalogue uses.</summary>
public static class CarTextures
{
    /// <summary>Rim designs: 0 stock steel, 1 split spoke, 2 mesh forged, 3 carbon aero.</summary>
    public const int RimCount = 4;

    /// <summary>Decal designs: 0 plain, 1 pinstripe, 2 twin stripe, 3 flame, 4 chequer, 5 lightning, 6 race number, 7 sunburst, 8 camo, 9 carbon hood.</summary>
    public const int DecalCount = 10;

    /// <summary>A rim face texture (polar: the centre of the texture is the hub).</summary>
    public static Texture2D Rim(int number, int size = 128)
    {
        var tex = new Texture2D(size, size) { name = "Rim " + number };
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
                pixels[y * size + x] = RimPixel(number, r, a);
            }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>The rim's normal map: spokes and lip stand out of the darker openings.</summary>
    public static Texture2D RimNormal(Texture2D rim)
    {
        int size = rim.width;
        var pixels = rim.GetPixels32();
        var heights = new float[size * size];
        for (int i = 0; i < heights.Length; i++)
            heights[i] = (pixels[i].r * 0.3f + pixels[i].g * 0.59f + pixels[i].b * 0.11f) / 255f;
        return ProceduralTextures.NormalMap(size, heights, 6f, rim.name + " normal");
    }

    private static Color32 RimPixel(int number, float r, float a)
    {
        var tyre = new Color(0.06f, 0.06f, 0.07f);
        var dark = new Color(0.08f, 0.08f, 0.09f);
        if (r > 0.98f) return tyre;
        if (r > 0.86f) return Shade(new Color(0.75f, 0.76f, 0.78f), 0.9f + 0.1f * MathF.Cos(a * 2f)); // rim lip
        if (r < 0.14f) return Shade(new Color(0.55f, 0.56f, 0.58f), 1f); // hub cap
        bool metal;
        switch (((number % RimCount) + RimCount) % RimCount)
        {
            case 0: // steel: a dished disc with round vents
                float vent = MathF.Abs(MathF.Sin(a * 4f));
                metal = !(r > 0.45f && r < 0.65f && vent < 0.35f);
                return metal ? Shade(new Color(0.62f, 0.63f, 0.66f), 0.85f + 0.15f * r) : dark;
            case 1: // split five-spoke
                float spoke = MathF.Abs(MathF.Sin(a * 2.5f));
                float split = MathF.Abs(MathF.Sin(a * 5f));
                metal = spoke > 0.82f && !(split > 0.985f && r > 0.3f);
                return metal ? Shade(new Color(0.82f, 0.83f, 0.86f), 1f) : dark;
            case 2: // mesh: a lattice of many fine spokes
                float m1 = MathF.Abs(MathF.Sin(a * 10f + r * 9f)), m2 = MathF.Abs(MathF.Sin(a * 10f - r * 9f));
                metal = m1 < 0.25f || m2 < 0.25f || r < 0.22f;
                return metal ? Shade(new Color(0.86f, 0.78f, 0.52f), 1f) : dark;
            default: // carbon aero: a near-closed disc with a weave and thin slots
                float weave = ((int)((a + MathF.PI) * 24f) + (int)(r * 30f)) % 2 == 0 ? 0.16f : 0.22f;
                bool slot = MathF.Abs(MathF.Sin(a * 3f)) < 0.06f && r > 0.3f;
                return slot ? dark : new Color(weave, weave, weave + 0.02f);
        }
    }

    private static Color32 Shade(Color c, float k) => new Color(c.r * k, c.g * k, c.b * k, 1f);

    /// <summary>A decal sheet for the flank band (u along the car, v from sill to belt); transparent where the paint shows.</summary>
    public static Texture2D Decal(int number, int width = 256, int height = 64)
    {
        var tex = new Texture2D(width, height) { name = "Decal " + number };
        var pixels = new Color32[width * height];
        int design = ((number % DecalCount) + DecalCount) % DecalCount;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = DecalPixel(design, (x + 0.5f) / width, (y + 0.5f) / height);
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    private static Color32 DecalPixel(int design, float u, float v)
    {
        var clear = new Color32(0, 0, 0, 0);
        var white = new Color(0.96f, 0.96f, 0.94f);
        var black = new Color(0.05f, 0.05f, 0.06f);
        switch (design)
        {
            case 0:
                return clear;
            case 1: // pinstripe along the belt
                return MathF.Abs(v - 0.8f) < 0.025f ? (Color32)white : clear;
            case 2: // twin stripe
                return MathF.Abs(v - 0.55f) < 0.06f || MathF.Abs(v - 0.75f) < 0.06f ? (Color32)white : clear;
            case 3: // flames licking back from the nose
            {
                float tongue = 0.5f + 0.35f * MathF.Sin(v * 18f + u * 6f) * (1f - u);
                if (u > tongue * 0.7f) return clear;
                float heat = u / MathF.Max(0.01f, tongue * 0.7f);
                return new Color(1f, 0.85f - 0.6f * heat, 0.1f, 1f);
            }
            case 4: // chequer block behind the front wheel
            {
                if (u < 0.18f || u > 0.42f || v < 0.25f) return clear;
                bool on = ((int)(u * 60f) + (int)(v * 10f)) % 2 == 0;
                return on ? (Color32)black : (Color32)white;
            }
            case 5: // lightning bolt
            {
                float zig = 0.55f + 0.25f * (MathF.Abs((u * 6f) % 2f - 1f) - 0.5f);
                return MathF.Abs(v - zig) < 0.07f && u > 0.1f && u < 0.9f ? new Color(1f, 0.9f, 0.1f, 1f) : clear;
            }
            case 6: // race number roundel on the door
            {
                float du = (u - 0.5f) * 4f, dv = v - 0.55f;
                float d = MathF.Sqrt(du * du + dv * dv);
                if (d > 0.38f) return clear;
                bool digit = DigitSeven((du + 0.25f) / 0.5f, (dv + 0.28f) / 0.56f);
                return digit ? (Color32)black : (Color32)white;
            }
            case 7: // sunburst rays from the rear arch
            {
                float a = MathF.Atan2(v - 0.1f, u - 0.8f);
                return MathF.Sin(a * 14f) > 0.6f && v > 0.2f ? new Color(1f, 0.55f, 0.1f, 1f) : clear;
            }
            case 8: // camouflage blots
            {
                float n = MathF.Sin(u * 31f + MathF.Sin(v * 7f) * 2f) * MathF.Cos(v * 13f + u * 11f);
                return n > 0.35f ? new Color(0.22f, 0.27f, 0.16f, 1f) : n < -0.45f ? new Color(0.36f, 0.32f, 0.22f, 1f) : clear;
            }
            default: // carbon weave over the front of the band
            {
                if (u > 0.3f) return clear;
                float w = ((int)(u * 200f) + (int)(v * 50f)) % 2 == 0 ? 0.12f : 0.2f;
                return new Color(w, w, w + 0.02f, 1f);
            }
        }
    }

    private static bool DigitSeven(float x, float y)
    {
        if (x < 0f || x > 1f || y < 0f || y > 1f) return false;
        return y > 0.82f || MathF.Abs(x - (0.35f + 0.55f * y)) < 0.14f;
    }
}
