/*
 * Checks the decisions the lit renderer makes before drawing: which shader variant to use and how
 * it falls back, which point lights reach a mesh, which shadow casters sit inside another, and in
 * what order opaque surfaces go. The shader tests work on feature keys and generated source text,
 * and the rest call static functions of the renderer with plain numbers, so no test opens a
 * window. Theory rows that carry a sentence use it as the failure message.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Tests.Rendering;

public class LitShaderVariantTests
{
    [Fact]
    public void Every_variant_falls_back_to_fewer_features_keeping_its_texture_and_ends()
    {
        for (int key = 0; key < LitShader.VariantCount; key++)
        {
            // The walk starts from the normalised key, since a raw key may combine features that
            // do not go together. A negative result from Simpler ends the chain.
            int k = LitShader.Normalise(key), steps = 0;
            for (int next = LitShader.Simpler(k); next >= 0; next = LitShader.Simpler(k))
            {
                // Any bit set in next but not in k is a feature gained: from 0b0110, a step to
                // 0b0010 passes and one to 0b1010 fails.
                Assert.True((next & ~k) == 0, $"variant {k} falls back to {next}, which adds a feature");
                Assert.Equal(k & (LitShader.Textured | LitShader.EmissionMap), next & (LitShader.Textured | LitShader.EmissionMap));
                // A step that returned k itself would pass both checks above and loop forever, so
                // an eighth step fails the test instead.
                Assert.True(++steps < 8, $"the fall-back from {key} does not end");
                k = next;
            }
            // Comparing with the raw key makes Normalise keep these two bits as well, and requires
            // the last variant to have no other feature left.
            Assert.Equal(key & (LitShader.Textured | LitShader.EmissionMap), k);
        }
    }

    /// <summary>
    /// Each row holds a key, the text its fragment source must contain, and the names its defines
    /// must lack. The first row shows unlit overriding the rest: specular, point lights and normal
    /// map are all asked for, yet only UNLIT is defined. Rows with specular and no unlit leave out
    /// VERTEX_LIT or do not expect it.
    /// </summary>
    public static TheoryData<int, string[], string[]> Sources => new()
    {
        { LitShader.Unlit | LitShader.Specular | LitShader.PointLights | LitShader.NormalMap, ["#define UNLIT"], ["SPECULAR", "POINT_LIGHTS", "NORMAL_MAP", "#define TEXTURED"] },
        { LitShader.Unlit | LitShader.Textured, ["#define UNLIT", "#define TEXTURED"], ["SPECULAR"] },
        { 0, ["#define VERTEX_LIT"], ["TEXTURED", "SPECULAR", "POINT_LIGHTS", "RIM", "NORMAL_MAP"] },
        { LitShader.Textured | LitShader.PointLights, ["#define TEXTURED", "#define POINT_LIGHTS", "#define VERTEX_LIT"], ["SPECULAR"] },
        { LitShader.Specular | LitShader.PointLights, ["#define SPECULAR", "#define POINT_LIGHTS"], ["VERTEX_LIT"] },
        { LitShader.Textured | LitShader.Rim | LitShader.PointLights, ["#define TEXTURED", "#define RIM", "#define POINT_LIGHTS"], ["#define SPECULAR", "#define NORMAL_MAP"] },
        { LitShader.Specular | LitShader.NormalMap, ["#define SPECULAR", "#define NORMAL_MAP"], ["#define TEXTURED", "#define POINT_LIGHTS"] },
        { LitShader.EmissionMap | LitShader.PointLights, ["#define EMISSION_MAP", "#define POINT_LIGHTS", "#define VERTEX_LIT"], ["TEXTURED"] },
        { LitShader.Unlit | LitShader.EmissionMap | LitShader.Specular, ["#define UNLIT", "#define EMISSION_MAP"], ["SPECULAR", "#define TEXTURED"] },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_variant_source_switches_on_what_its_key_asks_and_unlit_keeps_only_the_texture(int key, string[] has, string[] lacks)
    {
        var source = LitShader.FragmentFor(key);
        // Vertex lighting is one decision for both stages: a mismatch would leave the pixel stage reading nothing.
        var vertex = LitShader.VertexFor(key);
        bool atVertices = source.Contains("#define VERTEX_LIT", StringComparison.Ordinal);
        Assert.Equal(atVertices, vertex.Contains("#define VERTEX_LIT", StringComparison.Ordinal));
        // Lit at the vertices, the point lights are the vertex stage's to add.
        Assert.Equal(atVertices && (key & LitShader.PointLights) != 0, vertex.Contains("#define POINT_LIGHTS", StringComparison.Ordinal));
        // So is the emission map's: lit at the vertices, the emission moves out of the vertex stage's sum.
        Assert.Equal(atVertices && (key & LitShader.EmissionMap) != 0, vertex.Contains("#define EMISSION_MAP", StringComparison.Ordinal));
        Assert.StartsWith("#version 330\n", source, StringComparison.Ordinal);
        foreach (var s in has) Assert.Contains(s, source, StringComparison.Ordinal);
        // Absences are checked in the define lines only, because the shader body may name the same
        // symbols in its conditionals.
        var header = string.Join('\n', source.Split('\n').Where(l => l.StartsWith("#define", StringComparison.Ordinal)));
        foreach (var s in lacks) Assert.DoesNotContain(s, header, StringComparison.Ordinal);
    }

    public static TheoryData<string, Vector3, float, int> Reaches => new()
    {
        // Lights: 0 at the origin reaching 10 m, 1 at x = 100 reaching 90 m, 2 at z = -50 reaching 4 m.
        { "a mesh by the first light only", new Vector3(3, 0, 0), 1f, 0b001 },
        { "a mesh between the floodlights", new Vector3(8, 0, 0), 3f, 0b011 },
        { "a wide mesh around them all", new Vector3(0, 0, 0), 60f, 0b111 },
        { "a mesh out of every light's reach", new Vector3(0, 0, 200), 5f, 0 },
        { "a sphere just short of a small light", new Vector3(0, 0, -40), 5.9f, 0 },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void A_mesh_gets_only_the_point_lights_whose_range_reaches_it(string because, Vector3 centre, float radius, int expected)
    {
        // Each light is a position with its range in W, and bit i of the mask stands for light i.
        // A light counts when its distance is within its range plus the mesh's radius: at x = 8
        // with radius 3, the second light is 92 m away and reaches 93. In the last row the third
        // light is 10 m away but reaches only 9.9.
        Vector4[] lights = [new(0, 0, 0, 10), new(100, 0, 0, 90), new(0, 0, -50, 4)];
        Assert.True(expected == RaylibRenderer.LightMask(centre, radius, lights), because);
    }

    // A wheel's box: 0.7 m across, 0.25 m wide, at x = 0.8 m, turned a quarter about the axle (its shadow box spins with it).
    private static readonly Matrix4x4 Wheel = Matrix4x4.CreateScale(0.25f, 0.7f, 0.7f) * Matrix4x4.CreateRotationX(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0.8f, 0.35f, 1.2f);

    /// <summary>
    /// The rows differ in how they fit the wheel's half sizes of 0.125 by 0.35 by 0.35. The third
    /// part is 0.68 across, less than the wheel's 0.7, but sits at 45 degrees to it, so its corners
    /// reach 0.34 * 1.414 = 0.48 along the wheel's axes and stick out.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Matrix4x4, bool> Contained => new()
    {
        { "a rim inside its turned wheel", new Vector3(0f, 0f, 0f), new Vector3(0.2f, 0.45f, 0.45f), Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0.8f, 0.35f, 1.2f), true },
        { "a rim wider than its wheel", new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0.45f, 0.45f), Matrix4x4.CreateTranslation(0.8f, 0.35f, 1.2f), false },
        { "a part reaching into the box's corner, cut off by the turn", new Vector3(0f, 0f, 0f), new Vector3(0.2f, 0.68f, 0.68f), Matrix4x4.CreateTranslation(0.8f, 0.35f, 1.2f), false },
        { "a part beside the wheel", new Vector3(0f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f), Matrix4x4.CreateTranslation(0.5f, 0.35f, 1.2f), false },
    };

    [Theory]
    [MemberData(nameof(Contained))]
    public void A_shadow_caster_inside_another_casters_box_is_found_inside_it(string because, Vector3 centre, Vector3 size, Matrix4x4 model, bool expected)
    {
        Assert.True(Matrix4x4.Invert(Wheel, out var toWheel));
        // Vectors multiply from the left, so the model matrix applies first and the inverse then
        // brings the part into the wheel's own space, where the wheel is a unit box.
        Assert.True(expected == RaylibRenderer.InsideUnitBox(new Bounds(centre, size), model * toWheel), because);
    }

    [Fact]
    public void Opaque_surfaces_draw_near_to_far_by_band_and_within_a_band_by_program()
    {
        Material a = new(), b = new();
        // (what, depth, program, material): the order they must draw in.
        (string What, float Depth, int Program, Material Mat)[] order =
        [
            ("a near part of the second program", 9f, 4, a),
            ("a nearer part of the first program", 3f, 16, a),
            ("a near part of the first program, another material", 12f, 16, b),
            ("a part just past the near band", 16f, 0, a),
            ("a far slice", 300f, 0, a),
            ("a farther slice of a later program", 900f, 1, a),
            ("the road around the camera", 1e7f + 500f, 4, a),
            ("the sky dome around it all, drawn last", 1e7f + 1400f, 1, a),
        ];
        // The lower key draws first. The road and the dome sit at about ten million, where a float
        // still steps by 1, so the 900 between them survives.
        var keys = order.Select(o => RaylibRenderer.OpaqueOrder(o.Depth, o.Program, o.Mat)).ToArray();
        // Within the near band the program decides before the distance: the nearer part of program 16 draws after program 4's.
        Assert.True(keys[0] < keys[1] && keys[0] < keys[2], "the near band's first program goes first");
        Assert.NotEqual(keys[1], keys[2]);
        // The part at depth 16 uses program 0, so a key that put program above band would wrongly
        // draw it first.
        Assert.True(Math.Max(keys[1], keys[2]) < keys[3], "the near band goes before the next");
        for (int i = 3; i + 1 < keys.Length; i++) Assert.True(keys[i] < keys[i + 1], $"{order[i + 1].What} draws before {order[i].What}");
    }
}
