using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using static Quartermile.Content.Strips.StripLayout;

namespace Quartermile.Content.Strips;

/// <summary>
/// The grandstands' layout and their crowd: on every step a row of flat panels facing the strip, each showing eight
/// painted spectators from a two-frame sheet (the second frame has arms up, so swapping frames makes the crowd cheer).
/// Two triangles stand for eight people.
/// </summary>
public static class StripCrowd
{
    /// <summary>One stepped stand: on the −x (−1) or +x (+1) side, from z0 to z1.</summary>
    public readonly record struct Stand(float Side, float Z0, float Z1, int Steps, float FirstHeight, float Rise, bool Roof)
    {
        /// <summary>The middle of a step across the stand (a step is 1.2 m deep).</summary>
        public float X(int step) => Side * (HalfWidth + 6f + step * 1.2f);

        /// <summary>The height of a step's top.</summary>
        public float Height(int step) => FirstHeight + step * Rise;
    }

    /// <summary>Length of one crowd panel and of a frame's slice of the sheet it shows.</summary>
    public const float PanelLength = 6.4f, PanelHeight = 0.95f;

    private const int Cells = 32, CellWidth = 32, FrameHeight = 64, PeoplePerPanel = 8;

    /// <summary>The stands: on the player's side over the first half and round the finish, and a low one opposite the start.</summary>
    public static Stand[] Stands() =>
    [
        new(-1f, StartZ - 30f, StartZ + 90f, 8, 0.6f, 0.7f, Roof: true),
        new(-1f, FinishZ - 110f, FinishZ + 30f, 8, 0.6f, 0.7f, Roof: true),
        new(1f, StartZ - 10f, StartZ + 50f, 4, 0.5f, 0.6f, Roof: false),
    ];

    /// <summary>The crowd panels of every stand, mapped onto the first frame of <see cref="Sheet"/>; deterministic per seed.</summary>
    public static Mesh Build(string name, int seed)
    {
        var rng = new System.Random(seed);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        foreach (var stand in Stands())
            for (int step = 0; step < stand.Steps; step++)
            {
                // The panel stands at the front edge of the step, in front of the riser of the step behind it.
                float x = stand.X(step) + stand.Side * -0.35f, y = stand.Height(step);
                for (float z = stand.Z0 + 0.5f; z + PanelLength <= stand.Z1 - 0.5f; z += PanelLength)
                {
                    if (rng.Next(9) == 0) continue; // an empty block of seats now and then
                    float u0 = rng.Next(Cells / PeoplePerPanel) * PeoplePerPanel / (float)Cells, u1 = u0 + PeoplePerPanel / (float)Cells;
                    if (rng.Next(2) == 0) (u0, u1) = (u1, u0);
                    float near = stand.Side < 0 ? z : z + PanelLength, far = stand.Side < 0 ? z + PanelLength : z;
                    var n = new Vector3(-stand.Side, 0f, 0f);
                    int i = vertices.Count;
                    // Clockwise seen from the strip: bottom-left, top-left, top-right, bottom-right.
                    vertices.Add(new Vector3(x, y, near)); vertices.Add(new Vector3(x, y + PanelHeight, near));
                    vertices.Add(new Vector3(x, y + PanelHeight, far)); vertices.Add(new Vector3(x, y, far));
                    uv.Add(new Vector2(u0, 0f)); uv.Add(new Vector2(u0, 0.5f)); uv.Add(new Vector2(u1, 0.5f)); uv.Add(new Vector2(u1, 0f));
                    for (int k = 0; k < 4; k++) normals.Add(n);
                    tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
                    tris.Add(i); tris.Add(i + 2); tris.Add(i + 3);
                }
            }
        var mesh = new Mesh { name = name, vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The spectator sheet: <see cref="Cells"/> people side by side, the lower half seated at rest, the upper half the same
    /// people cheering (about half with arms up); behind them the dark seats of the stand.
    /// </summary>
    public static Texture2D Sheet(Color32 seat, int seed)
    {
        int width = Cells * CellWidth, height = FrameHeight * 2;
        var pixels = new Color32[width * height];
        var back = MeshBuilder.Color32Lerp(seat, new Color32(40, 42, 48, 255), 0.7f);
        Array.Fill(pixels, back);
        Color32[] skins = [new(241, 194, 160, 255), new(224, 172, 130, 255), new(190, 130, 90, 255), new(141, 85, 54, 255), new(96, 60, 40, 255)];
        Color32[] hairs = [new(30, 24, 20, 255), new(70, 45, 25, 255), new(150, 110, 60, 255), new(220, 190, 120, 255), new(120, 120, 120, 255)];
        Color32[] shirts =
        [
            new(220, 40, 40, 255), new(40, 90, 200, 255), new(240, 240, 235, 255), new(30, 30, 34, 255), new(250, 190, 30, 255),
            new(40, 150, 80, 255), new(250, 120, 20, 255), new(120, 60, 160, 255), new(90, 160, 220, 255), new(200, 200, 200, 255),
        ];
        var rng = new System.Random(seed);
        for (int cell = 0; cell < Cells; cell++)
        {
            var skin = skins[rng.Next(skins.Length)];
            var hair = hairs[rng.Next(hairs.Length)];
            var shirt = shirts[rng.Next(shirts.Length)];
            bool cap = rng.Next(5) == 0, cheers = rng.Next(2) == 0;
            int lift = rng.Next(0, 7), cx = cell * CellWidth + CellWidth / 2 + rng.Next(-3, 4), half = 7 + rng.Next(0, 3);
            for (int frame = 0; frame < 2; frame++)
            {
                int y0 = frame * FrameHeight;
                bool armsUp = frame == 1 && cheers;
                int bob = frame == 1 ? 3 : 0;
                Person(pixels, width, cx, y0 + lift + bob, half, skin, hair, shirt, cap ? shirts[rng.Next(shirts.Length)] : (Color32?)null, armsUp);
            }
        }
        var tex = new Texture2D(width, height) { name = "crowd sheet" };
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    private static void Person(Color32[] px, int width, int cx, int baseY, int half, Color32 skin, Color32 hair, Color32 shirt, Color32? cap, bool armsUp)
    {
        // Torso with rounded shoulders, from the seat line up.
        int top = baseY + 30;
        Fill(px, width, cx - half, baseY, cx + half, top - 3, shirt);
        Fill(px, width, cx - half + 2, top - 3, cx + half - 2, top, shirt);
        // Neck and head.
        Fill(px, width, cx - 2, top, cx + 2, top + 3, skin);
        int hy = top + 9, r = 6;
        for (int y = hy - r; y <= hy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                int dx = x - cx, dy = y - hy;
                if (dx * dx + dy * dy > r * r) continue;
                bool upper = dy > 1;
                Put(px, width, x, y, upper ? cap ?? hair : skin);
            }
        if (cap is { } brim) Fill(px, width, cx - r, hy + 2, cx + r + 3, hy + 3, brim);
        if (armsUp)
        {
            Fill(px, width, cx - half - 3, top - 6, cx - half, top + 16, shirt);
            Fill(px, width, cx + half, top - 6, cx + half + 3, top + 16, shirt);
            Fill(px, width, cx - half - 3, top + 16, cx - half, top + 19, skin);
            Fill(px, width, cx + half, top + 16, cx + half + 3, top + 19, skin);
        }
        else
        {
            // Arms at the sides, hands on the knees.
            Fill(px, width, cx - half - 2, baseY + 6, cx - half, top - 3, shirt);
            Fill(px, width, cx + half, baseY + 6, cx + half + 2, top - 3, shirt);
            Fill(px, width, cx - half - 2, baseY + 3, cx - half + 1, baseY + 6, skin);
            Fill(px, width, cx + half - 1, baseY + 3, cx + half + 2, baseY + 6, skin);
        }
    }

    private static void Fill(Color32[] px, int width, int x0, int y0, int x1, int y1, Color32 c)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Put(px, width, x, y, c);
    }

    private static void Put(Color32[] px, int width, int x, int y, Color32 c)
    {
        int height = px.Length / width;
        if ((uint)y >= (uint)height) return;
        px[y * width + (x % width + width) % width] = c;
    }
}
