using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Strips;

/// <summary>
/// The lit windows of the city's towers: one sheet of window cells, lit or dark at random, that the structures'
/// material takes as its emission map, and the facades that show a stretch of it. A tower's face towards the strip is
/// one panel however many windows it shows (one quad per window was a third of the night strip's triangles).
/// </summary>
public static class StripWindows
{
    /// <summary>Window cells across and down the sheet: wider than any tower's face and taller than the tallest, so no face repeats.</summary>
    public const int Columns = 16, Rows = 32;

    /// <summary>A cell's size on a facade, metres (the storey height and the window pitch).</summary>
    public const float CellWidth = 3f, CellHeight = 3.5f;

    // Texels of a cell: a quarter metre each, the window 1.5 m square in its middle.
    private const int CellTexelsX = 12, CellTexelsY = 14, WindowX0 = 3, WindowX1 = 9, WindowY0 = 4, WindowY1 = 10;

    /// <summary>Sheet size in texels.</summary>
    public const int Width = Columns * CellTexelsX, Height = Rows * CellTexelsY;

    /// <summary>The UV of every face that shows no window: the centre of the first texel, a wall texel that adds nothing.</summary>
    public static readonly Vector2 PlainUv = new(0.5f / Width, 0.5f / Height);

    private static readonly Color32 Warm = new(255, 214, 140, 255), Cool = new(150, 200, 255, 255), Dark = new(0, 0, 0, 255);

    /// <summary>The sheet: three windows in five lit, one lit window in four a cool white; everything else black.</summary>
    public static Texture2D Sheet(int seed)
    {
        var rng = new System.Random(seed);
        var pixels = new Color32[Width * Height];
        Array.Fill(pixels, Dark);
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                if (rng.Next(5) < 2) continue;
                var c = rng.Next(4) == 0 ? Cool : Warm;
                for (int y = WindowY0; y < WindowY1; y++)
                    for (int x = WindowX0; x < WindowX1; x++)
                        pixels[(row * CellTexelsY + y) * Width + col * CellTexelsX + x] = c;
            }
        var texture = new Texture2D(Width, Height) { name = "tower windows", wrapMode = TextureWrapMode.Repeat };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The face of a tower towards the strip, at <paramref name="x"/> from <paramref name="z0"/> to <paramref name="z1"/>,
    /// <paramref name="height"/> tall, on the strip's <paramref name="side"/> (−1 left, +1 right): a panel in the wall's
    /// colour showing whole cells of the sheet, stretched a little so a whole number of them fits, from a random cell.
    /// </summary>
    public static void Facade(MeshBuilder b, float x, float side, float z0, float z1, float height, Color32 wall, System.Random rng)
    {
        int cols = Math.Clamp((int)MathF.Round((z1 - z0) / CellWidth), 1, Columns), rows = Math.Clamp((int)MathF.Round(height / CellHeight), 1, Rows);
        int col = rng.Next(Columns - cols + 1), row = rng.Next(Rows);
        var uv0 = new Vector2(col / (float)Columns, row / (float)Rows);
        var uv1 = new Vector2((col + cols) / (float)Columns, (row + rows) / (float)Rows);
        // Clockwise seen from the strip: the left side's faces look along +x, the right side's along −x.
        float near = side < 0 ? z0 : z1, far = side < 0 ? z1 : z0;
        b.Panel(new Vector3(x, 0f, near), new Vector3(x, height, near), new Vector3(x, height, far), new Vector3(x, 0f, far), wall, uv0, uv1);
    }
}
