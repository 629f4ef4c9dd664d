using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>The garage's materials and texture tables: body materials by showroom index, rim and decal textures by number.</summary>
public sealed class GarageAssets
{
    /// <summary>Rim designs and decal designs the catalogue numbers.</summary>
    public const int RimCount = 4, DecalCount = 10;

    public Material[] Bodies = [];
    public Material RimMaterial = null!, DecalMaterial = null!, Swatch = null!, Booth = null!;
    public Texture2D[] RimTextures = [], RimNormals = [], DecalTextures = [];

    /// <summary>Stock paint by showroom index, the catalogue's first paint rows.</summary>
    private static readonly string[] StockPaint = ["D8D2C4", "2F5D8A", "C8341E", "F2C230", "1E7A46", "E86A10", "6A2C91", "1A1A1E", "B8BEC6"];

    /// <summary>Makes the assets for <paramref name="cars"/> cars.</summary>
    public static GarageAssets Create(int cars)
    {
        var a = new GarageAssets { Bodies = new Material[cars] };
        for (int i = 0; i < cars; i++)
            a.Bodies[i] = new Material { name = "Body " + i, color = PaintText.hexToColor(StockPaint[i % StockPaint.Length]) };
        a.RimMaterial = new Material { name = "Garage rims", color = new Color(0.85f, 0.86f, 0.9f) };
        a.DecalMaterial = new Material { name = "Garage decal", color = Color.white };
        a.Swatch = new Material { name = "Paint swatch", color = Color.white };
        a.Booth = new Material { name = "Spray booth", color = new Color(0.3f, 0.32f, 0.36f) };
        a.RimTextures = new Texture2D[RimCount];
        a.RimNormals = new Texture2D[RimCount];
        for (int r = 0; r < RimCount; r++)
        {
            a.RimTextures[r] = Rim(r);
            a.RimNormals[r] = FlatNormal();
        }
        a.DecalTextures = new Texture2D[DecalCount];
        for (int d = 0; d < DecalCount; d++) a.DecalTextures[d] = Decal(d);
        return a;
    }

    private static Texture2D Rim(int design)
    {
        const int size = 64;
        int spokes = design switch { 0 => 0, 1 => 10, 2 => 16, _ => 5 };
        var tex = new Texture2D(size, size) { name = "Rim " + design };
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
                bool metal = r > 0.86f || r < 0.22f || (spokes == 0 ? (r > 0.5f && r < 0.6f) : MathF.Cos(a * spokes) > (design == 2 ? 0.2f : 0.55f));
                byte c = metal ? (byte)(design == 3 ? 60 : 215) : (byte)25;
                px[y * size + x] = new Color32(c, c, (byte)Math.Min(255, c + 10), 255);
            }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    private static Texture2D FlatNormal()
    {
        var tex = new Texture2D(4, 4) { name = "Flat normal" };
        var px = new Color32[16];
        Array.Fill(px, new Color32(128, 128, 255, 255));
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    private static Texture2D Decal(int design)
    {
        const int w = 128, h = 32;
        var tex = new Texture2D(w, h) { name = "Decal " + design };
        var px = new Color32[w * h];
        var ink = new Color32(240, 240, 236, 255);
        var clear = new Color32(36, 38, 44, 255);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                bool on = design switch
                {
                    0 => false,
                    1 => MathF.Abs(v - 0.5f) < 0.04f,
                    2 => MathF.Abs(v - 0.35f) < 0.08f || MathF.Abs(v - 0.65f) < 0.08f,
                    3 => v < 0.3f + 0.25f * MathF.Sin(u * 40f) * (1f - u),
                    4 => ((x / 8) + (y / 8)) % 2 == 0,
                    5 => MathF.Abs(v - (0.5f + 0.4f * MathF.Sin(u * 18f))) < 0.1f,
                    6 => MathF.Abs(u - 0.5f) < 0.12f && MathF.Abs(v - 0.5f) < 0.4f,
                    7 => MathF.Cos(MathF.Atan2(v - 0.5f, u - 0.5f) * 14f) > 0.6f,
                    8 => MathF.Sin(u * 23f + MathF.Sin(v * 9f) * 2f) * MathF.Cos(v * 17f + u * 5f) > 0.3f,
                    _ => (x + y) % 4 < 2,
                };
                px[y * w + x] = on ? ink : clear;
            }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }
}
