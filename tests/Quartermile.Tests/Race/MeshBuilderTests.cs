/*
 * Checks the geometry that MeshBuilder emits by counting and measuring the vertices, triangles,
 * normals and bounds of small known shapes. Each test fills its own builder with boxes, a wall or
 * ground, then has it built whole, cut into segments, or turned into shadows lying on the ground.
 * The face checks rest on a quad owning four consecutive vertices that share a normal, so q * 4 is
 * the first corner of face q and a vertex count divided by four is a face count.
 */
using System.Numerics;
using Quartermile.Content.Strips;
using Quartermile.Engine.Core;

namespace Quartermile.Tests.Race;

public sealed class MeshBuilderTests
{
    private static readonly Color32 Grey = new(128, 128, 128, 255);

    [Fact]
    public void Segments_keep_every_triangle_once_and_every_part_whole()
    {
        var b = new MeshBuilder();
        // A row of boxes along the strip, some straddling a slice edge, and boxes far out on both sides.
        for (int i = 0; i < 40; i++) b.Box(new Vector3(0f, 1f, i * 7.5f), new Vector3(1f, 2f, 6f), Grey);
        // These two lie far off the strip's axis, which is what makes the builder emit the " left"
        // and " right" segments looked for below.
        b.Box(new Vector3(-120f, 5f, 30f), new Vector3(10f, 10f, 10f), Grey);
        b.Box(new Vector3(150f, 5f, 30f), new Vector3(10f, 10f, 10f), Grey);
        b.Ground(-5f, -5f, 5f, 5f, 0f, Grey);
        var whole = b.Build("whole");
        var segments = b.BuildSegments("seg", 60f, 40f);

        Assert.Equal(whole.triangles.Length, segments.Sum(m => m.triangles.Length));
        Assert.Equal(whole.vertexCount, segments.Sum(m => m.vertexCount));
        foreach (var m in segments)
        {
            // A box (24 vertices) never ends up split between two segments.
            Assert.True(m.vertexCount % 4 == 0, m.name);
            var size = m.bounds.size;
            // A part stays in one segment, so a slice may overrun its 60 m by as much as one box
            // length, 6 m.
            Assert.True(size.Z <= 60f + 6f, $"{m.name}: {size.Z} m long");
        }
        Assert.Contains(segments, m => m.name.EndsWith(" left", StringComparison.Ordinal));
        Assert.Contains(segments, m => m.name.EndsWith(" right", StringComparison.Ordinal));
        // Folds a position into a single number with a different weight for each axis, so (1, 2,
        // 3) becomes 3002001. Sorting both lists then compares the vertices without regard to
        // which segment holds them or in what order.
        var sorted = segments.Select(m => m.vertices.Select(v => v.X + v.Y * 1000 + v.Z * 1e6f).Order()).SelectMany(x => x).Order().ToArray();
        Assert.Equal(whole.vertices.Select(v => v.X + v.Y * 1000 + v.Z * 1e6f).Order().ToArray(), sorted);
    }

    /// <summary>
    /// The three lengths all round up to 25 sections: 100 / 4 is exactly 25, while 98 / 4 and 97 /
    /// 4 leave a last section of 2 m and 1 m.
    /// </summary>
    [Theory]
    [InlineData(100f, 4f)]   // whole sections, an even number
    [InlineData(98f, 4f)]    // an odd number: the last piece is one section
    [InlineData(97f, 4f)]    // the last section cut short
    public void A_wall_has_its_sections_on_top_and_end_faces_only_at_its_ends(float length, float section)
    {
        var b = new MeshBuilder();
        // The callback stores the section number in the red channel, so a top face can be traced
        // back to its section below.
        b.Wall(3f, 10f, 10f + length, 0.5f, 0.9f, section, Grey, k => new Color32((byte)k, 0, 0, 255));
        var m = b.Build("wall");
        int sections = (int)MathF.Ceiling(length / section);

        var tops = Enumerable.Range(0, m.vertexCount / 4).Where(q => m.normals[q * 4].Y > 0.99f).ToArray();
        Assert.Equal(sections, tops.Length);
        // Each section's top carries its own colour (its number here) and covers its own stretch of the wall.
        foreach (int q in tops)
        {
            int k = m.colors32[q * 4].r;
            // The upper limit is clamped to the wall's end. With length 97, section 24 covers 106
            // to 107, not 106 to 110.
            Assert.All(Enumerable.Range(q * 4, 4), v => Assert.InRange(m.vertices[v].Z, 10f + k * section - 1e-3f, MathF.Min(10f + length, 10f + (k + 1) * section) + 1e-3f));
        }
        Assert.Equal(2, Enumerable.Range(0, m.vertexCount / 4).Count(q => MathF.Abs(m.normals[q * 4].Z) > 0.99f));
        // A side face spans two sections, so 25 sections need 13 faces on each side and 26 in all.
        Assert.Equal(2 * (int)MathF.Ceiling(sections / 2f), Enumerable.Range(0, m.vertexCount / 4).Count(q => MathF.Abs(m.normals[q * 4].X) > 0.99f));
        Assert.True(MathF.Abs(m.bounds.size.Z - length) < 1e-3f && MathF.Abs(m.bounds.size.Y - 0.9f) < 1e-3f && MathF.Abs(m.bounds.min.Y) < 1e-4f);
        // Seen from either side of the wall, its sides and ends face out of it.
        foreach (int q in Enumerable.Range(0, m.vertexCount / 4))
        {
            // Corners 0 and 2 of a quad are diagonally opposite, so their midpoint is the middle
            // of the face.
            var centre = (m.vertices[q * 4] + m.vertices[q * 4 + 2]) * 0.5f;
            Assert.True(Vector3.Dot(m.normals[q * 4], centre - m.bounds.center) > 0f, $"face {q} faces into the wall");
        }
    }

    /// <summary>
    /// The bottom lies at centreY - height / 2 and is dropped at or below zero: 1 - 1 = 0 and 0.5 -
    /// 1 = -0.5 give five faces, while 1.01 - 1 = 0.01 keeps all six.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 5)]      // standing on the ground
    [InlineData(0.5f, 2f, 5)]    // sunk into it
    [InlineData(13.8f, 0.25f, 6)] // a lamp head seen from below
    [InlineData(1.01f, 2f, 6)]   // a centimetre above the ground
    public void A_box_on_the_ground_leaves_out_only_its_bottom(float centreY, float height, int faces)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(2f, centreY, 3f), new Vector3(1f, height, 1f), Grey, 30f);
        var m = b.Build("box");

        Assert.Equal(faces * 4, m.vertexCount);
        Assert.Equal(faces * 6, m.triangles.Length);
        Assert.Contains(m.normals, n => n.Y > 0.99f);
        Assert.Equal(faces == 6, m.normals.Any(n => n.Y < -0.99f));
        Assert.Equal(4, m.normals.Count(n => MathF.Abs(n.Y) < 0.01f) / 4);
    }

    /// <summary>
    /// The box is 2 by 3 by 2 and stands on the ground. Light falling at 45 degrees along x moves
    /// the shadow of its top by the height, 3, so the extent grows from 2 to 5.
    /// </summary>
    public static TheoryData<string, Vector3, int, float, float> Suns => new()
    {
        // light direction, outline corners, shadow extent along x, along z
        { "overhead: the footprint", new Vector3(0f, -1f, 0f), 4, 2f, 2f },
        { "slanted along x: stretched by the height", Vector3.Normalize(new Vector3(1f, -1f, 0f)), 4, 2f + 3f, 2f },
        { "slanted on both axes: a hexagon", Vector3.Normalize(new Vector3(1f, -1f, 1f)), 6, 2f + 3f, 2f + 3f },
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void A_box_shadow_is_its_outline_along_the_light_laid_on_the_ground(string because, Vector3 light, int corners, float extentX, float extentZ)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 1.5f, 0f), new Vector3(2f, 3f, 2f), Grey);
        var shadow = b.GroundShadows(light, 0.015f, 80f).Build("shadow");

        Assert.True(corners == shadow.vertexCount, because);
        // A convex outline of n corners splits into n - 2 triangles, so 4 corners give 6 indices
        // and the hexagon gives 12.
        Assert.Equal((corners - 2) * 3, shadow.triangles.Length);
        Assert.All(shadow.vertices, v => Assert.Equal(0.015f, v.Y));
        Assert.Equal(extentX, shadow.bounds.size.X, 3);
        Assert.Equal(extentZ, shadow.bounds.size.Z, 3);
    }

    [Fact]
    public void Flat_parts_far_parts_and_a_low_sun_cast_nothing()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.01f, 0f), new Vector3(4f, 0.02f, 4f), Grey);
        b.Box(new Vector3(300f, 5f, 0f), new Vector3(4f, 10f, 4f), Grey);
        Assert.Equal(0, b.GroundShadows(new Vector3(0f, -1f, 0f), 0.015f, 80f).VertexCount);
        var tall = new MeshBuilder();
        // The light drops 0.1 for each 1 it travels sideways, so this 10 m box would throw a 100 m
        // shadow. The builder is expected to emit none.
        tall.Box(new Vector3(0f, 5f, 0f), new Vector3(1f, 10f, 1f), Grey);
        Assert.Equal(0, tall.GroundShadows(Vector3.Normalize(new Vector3(1f, -0.1f, 0f)), 0.015f, 80f).VertexCount);
    }
}
