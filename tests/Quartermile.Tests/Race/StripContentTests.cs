/*
 * Builds the strip's generated content for each look and checks its geometry, distances and night
 * windows directly on the meshes and texture, without a scene. One test builds the same look twice
 * and compares the two results; the other counts lit texels and then follows the texture
 * coordinates to find the facades.
 */
using Quartermile.Content.Strips;

namespace Quartermile.Tests.Race;

public sealed class StripContentTests
{
    public static TheoryData<string> Looks => new() { "day", "dusk", "night" };

    /// <summary>
    /// Names other than "day" and "dusk" fall through to night.
    /// </summary>
    private static StripLook Look(string name) => name switch { "day" => StripLook.Day, "dusk" => StripLook.Dusk, _ => StripLook.Night };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_mesh_fits_16_bit_indices_and_the_strip_is_deterministic(string name)
    {
        var a = StripContent.Create(Look(name));
        var b = StripContent.Create(Look(name));
        var pairs = new[] { (a.Sky, b.Sky), (a.Terrain, b.Terrain), (a.Road, b.Road), (a.Markings, b.Markings) }
            .Concat(a.Structures.Zip(b.Structures)).Concat(a.StructureShadows.Zip(b.StructureShadows)).Concat(a.Glow.Zip(b.Glow));
        // Zip stops at the shorter array, so a missing structure would go unnoticed in the pairs
        // without this comparison of lengths.
        Assert.Equal(a.Structures.Length, b.Structures.Length);
        foreach (var (x, y) in pairs)
        {
            Assert.True(x.vertexCount is >= 4 and <= 65535, $"{x.name}: {x.vertexCount} vertices");
            Assert.Equal(x.vertices, y.vertices);
        }
        // Four triangles are expected for each entry in Boards; three indices make one triangle.
        Assert.Equal(StripLayout.Boards.Length * 2 * 2, a.DistanceBoards.triangles.Length / 3);
        Assert.True(StripLayout.FinishLineZ < StripLayout.FinishZ);
        Assert.Equal(402.336f, StripLayout.FinishZ - StripLayout.StartZ, 3);
    }

    [Fact]
    public void The_night_towers_show_their_windows_on_facades_and_no_other_structure_glows()
    {
        var night = StripContent.Create(StripLook.Night);
        var sheet = night.WindowGlow!;
        var texels = sheet.GetPixels32();
        int lit = texels.Count(t => t.r + t.g + t.b > 0);
        // Three windows in five lit, each 6 × 6 texels of a 12 × 14 cell.
        float cells = lit / 36f / (StripWindows.Columns * StripWindows.Rows);
        Assert.InRange(cells, 0.5f, 0.7f);
        // The texel at PlainUv must be black, because structure vertices without windows point at
        // it and would otherwise glow.
        var plain = texels[(int)(StripWindows.PlainUv.Y * sheet.height) * sheet.width + (int)(StripWindows.PlainUv.X * sheet.width)];
        Assert.Equal(0, plain.r + plain.g + plain.b);

        int facades = 0;
        foreach (var mesh in night.Structures)
            for (int q = 0; q < mesh.vertexCount; q++)
            {
                var uv = mesh.uv[q];
                if (uv == StripWindows.PlainUv) continue;
                // A facade starts and ends on whole cells, stands upright and faces the strip.
                var cell = new System.Numerics.Vector2(uv.X * StripWindows.Columns, uv.Y * StripWindows.Rows);
                Assert.True(MathF.Abs(cell.X - MathF.Round(cell.X)) < 1e-3f && MathF.Abs(cell.Y - MathF.Round(cell.Y)) < 1e-3f, $"{mesh.name} vertex {q}: uv {uv} is off the cell grid");
                var n = mesh.normals[q];
                // A normal whose X has the opposite sign to the position points back towards x =
                // 0: at x 20 a normal of -1 gives -20.
                Assert.True(MathF.Abs(n.Y) < 1e-3f && n.X * mesh.vertices[q].X < 0f, $"{mesh.name} vertex {q}: a facade facing {n} at x {mesh.vertices[q].X}");
                facades++;
            }
        // The counter runs over vertices, so this stands for 70 facades of four corners each.
        Assert.Equal(70 * 4, facades);
        Assert.Null(StripContent.Create(StripLook.Day).WindowGlow);
    }
}
