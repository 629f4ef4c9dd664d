/*
 * Computes textures on the CPU, pixel by pixel, in square grids stored row by row as y * size + x.
 * Noise and Tiles return plain height arrays, which FromNoise colours and NormalMap turns into
 * slopes; both must be given the size the array was made with. Noise sums octaves of Lattice,
 * which blends the repeatable values of Hash, and Tiles roughens its faces with Noise. The texture
 * builders write into the array from GetPixels32 and never hand it back, so they count on it being
 * the texture's own, and call Apply once it is filled.
 */
using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>Textures made from code: patterns, value noise and normal maps from heights. Deterministic for a given seed.</summary>
public static class ProceduralTextures
{
    /// <summary>A white disc whose alpha falls off smoothly to the edge (particles, glows).</summary>
    public static Texture2D SoftDisc(int size)
    {
        var t = new Texture2D(size, size) { name = "Soft disc", wrapMode = TextureWrapMode.Clamp };
        var px = t.GetPixels32();
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre, scaled to 1 at the middle of each side; corners reach
                // about 1.41 and are clamped to zero alpha below.
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep flattens the falloff at both ends, so neither the centre nor the rim
                // shows a crease: 0.5 stays 0.5, 0.25 becomes about 0.16.
                a = a * a * (3f - 2f * a);
                px[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        t.Apply();
        return t;
    }

    /// <summary>A checkerboard of two colours with <paramref name="cells"/> squares per side.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "Checker" };
        var px = t.GetPixels32();
        Color32 ca = a, cb = b;
        // Whole pixels per square, at least 1. Size 64 with 8 cells gives 8; size 100 gives 12,
        // and the 4 pixels left over begin a ninth, narrower square.
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? ca : cb;
        t.Apply();
        return t;
    }

    /// <summary>Tileable value noise in 0..1 (octaves of a lattice of <paramref name="cells"/> per side).</summary>
    public static float[] Noise(int size, int cells, int octaves, int seed)
    {
        var result = new float[size * size];
        float amplitude = 1f, total = 0f;
        int lattice = Math.Max(1, cells);
        for (int o = 0; o < octaves; o++)
        {
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    result[y * size + x] += amplitude * Lattice(x * lattice / (float)size, y * lattice / (float)size, lattice, seed + o * 7919);
            total += amplitude;
            amplitude *= 0.5f;
            lattice *= 2;
        }
        // Dividing by the summed amplitudes brings the result back to 0..1; three octaves add up
        // to 1 + 0.5 + 0.25 = 1.75.
        for (int i = 0; i < result.Length; i++) result[i] /= total;
        return result;
    }

    /// <summary>
    /// Value at a point between four lattice corners, blended along x and then y with smoothstep
    /// weights, so the slope is zero at lattice lines and cells join without creases.
    /// </summary>
    private static float Lattice(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        // Wraps into 0..period − 1, negatives included: with period 8, 8 becomes 0 and −1 becomes
        // 7. This makes opposite borders share corner values.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        // The products are meant to overflow and wrap, which needs C#'s default unchecked
        // arithmetic.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the result runs from 0 to 1 inclusive.
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>A colour texture from noise: <paramref name="dark"/> at 0 to <paramref name="light"/> at 1.</summary>
    public static Texture2D FromNoise(int size, float[] noise, Color dark, Color light, string name = "Noise")
    {
        var t = new Texture2D(size, size) { name = name, anisoLevel = 8 };
        var px = t.GetPixels32();
        for (int i = 0; i < px.Length; i++) px[i] = Color.Lerp(dark, light, noise[i]);
        t.Apply();
        return t;
    }

    /// <summary>A tangent-space normal map from a tileable height field (0..1); <paramref name="strength"/> scales the slopes.</summary>
    public static Texture2D NormalMap(int size, float[] heights, float strength, string name = "Normal map")
    {
        var t = new Texture2D(size, size) { name = name };
        var px = t.GetPixels32();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Neighbours wrap round the borders, so the map tiles whenever the heights do.
                // Differences span two pixels and ignore the size, so the same shape at a higher
                // resolution needs more strength.
                float l = heights[y * size + (x + size - 1) % size], r = heights[y * size + (x + 1) % size];
                float d = heights[((y + size - 1) % size) * size + x], u = heights[((y + 1) % size) * size + x];
                var n = Vector3.Normalize(new Vector3((l - r) * strength, (d - u) * strength, 1f));
                // Maps −1..1 to a byte, cutting off the fraction: level ground gives (127, 127,
                // 255).
                px[y * size + x] = new Color32((byte)((n.X * 0.5f + 0.5f) * 255f), (byte)((n.Y * 0.5f + 0.5f) * 255f), (byte)((n.Z * 0.5f + 0.5f) * 255f), 255);
            }
        t.Apply();
        return t;
    }

    /// <summary>Heights of a brick or tile pattern (mortar low, faces high, with a little noise), tileable.</summary>
    public static float[] Tiles(int size, int columns, int rows, float mortar, int seed)
    {
        var noise = Noise(size, 8, 3, seed);
        var h = new float[size * size];
        float cw = size / (float)columns, rh = size / (float)rows;
        for (int y = 0; y < size; y++)
        {
            int row = (int)(y / rh);
            // Odd rows shift by half a column; an even row count keeps that alternation going
            // across the top and bottom border.
            float offset = (row & 1) == 0 ? 0f : cw * 0.5f;
            for (int x = 0; x < size; x++)
            {
                float fx = ((x + offset) % cw) / cw, fy = (y % rh) / rh;
                // Distance in pixels to the nearest tile edge.
                float edge = MathF.Min(MathF.Min(fx, 1 - fx) * cw, MathF.Min(fy, 1 - fy) * rh);
                // Height ramps up over mortar * size pixels, at least half a pixel: size 256 and
                // mortar 0.02 give 5.12, so a pixel 2.56 from the edge gets 0.5.
                float face = Math.Clamp(edge / MathF.Max(0.5f, mortar * size), 0f, 1f);
                h[y * size + x] = face * (0.85f + 0.15f * noise[y * size + x]);
            }
        }
        return h;
    }
}
