/*
 * Covers the sharing rules of materials and meshes, along with face winding, terrain layer lookup
 * and the flag for fully transparent textures. The sharing tests follow one pattern: several
 * components get the same asset, one of them reads the accessor that makes a private copy, and the
 * others must still see the original. Tests that create game objects first start a scene harness
 * and run one frame.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Tests.Rendering;

public class MaterialAndMeshTests
{
    [Fact]
    public void A_shared_material_change_shows_on_every_renderer_until_one_takes_its_own_copy()
    {
        using var h = new SceneHarness(() => { });
        h.Frames(1);
        var paint = new Material { color = Color.red };
        var renderers = new MeshRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            renderers[i] = new GameObject($"car {i}").AddComponent<MeshRenderer>();
            renderers[i].sharedMaterial = paint;
        }
        // The colour was set through the color property and is changed here by name, so both must
        // reach the same slot.
        paint.SetColor("_BaseColor", Color.blue);
        foreach (var r in renderers) Assert.Equal(Color.blue, r.sharedMaterial!.color);

        // Reading material gives this renderer its own copy, which sharedMaterial returns from
        // then on. Later reads must return that same copy, not a new one.
        renderers[0].material.color = Color.green;
        Assert.Equal(Color.green, renderers[0].sharedMaterial!.color);
        Assert.Equal(Color.blue, renderers[1].sharedMaterial!.color);
        Assert.Same(renderers[0].material, renderers[0].material);

        // This renderer never read material, so its clone must point at paint itself.
        var copy = EngineObject.Instantiate(renderers[1].gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(paint, copy.sharedMaterial);
    }

    [Theory]
    [InlineData("_Color", "_BaseColor")]
    [InlineData("_MainTex", "_BaseMap")]
    public void Property_aliases_name_the_same_slot(string a, string b)
    {
        var m = new Material();
        if (a == "_Color")
        {
            m.SetColor(a, Color.yellow);
            Assert.Equal(Color.yellow, m.GetColor(b));
        }
        else
        {
            var t = new Texture2D(2, 2);
            m.SetTexture(a, t);
            Assert.Same(t, m.GetTexture(b));
            Assert.Same(t, m.mainTexture);
        }
        Assert.True(m.HasProperty(b));
    }

    [Fact]
    public void The_filter_mesh_is_a_private_copy_so_deforming_one_car_leaves_the_others()
    {
        using var h = new SceneHarness(() => { });
        h.Frames(1);
        var body = Primitives.Box(Vector3.One);
        var f1 = new GameObject("a").AddComponent<MeshFilter>();
        var f2 = new GameObject("b").AddComponent<MeshFilter>();
        f1.sharedMesh = body;
        f2.sharedMesh = body;
        var own = f1.mesh!;
        Assert.NotSame(body, own);
        Assert.Same(own, f1.sharedMesh);
        var v = own.vertices;
        v[0] += new Vector3(0, -0.3f, 0);
        // Read after the array is edited but before it is assigned, so the rise must come from the
        // assignment.
        int version = own.VertexVersion;
        own.vertices = v;
        Assert.True(own.VertexVersion > version);
        Assert.Equal(body.vertices[0] + new Vector3(0, -0.3f, 0), own.vertices[0]);
        Assert.Same(body, f2.sharedMesh);
        // The unit box reaches down to -0.5 and the moved corner went 0.3 lower, so the bounds
        // must follow the new vertices without a separate call.
        Assert.Equal(-0.8f, own.bounds.min.Y, 4);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_clockwise_front_faces()
    {
        foreach (var mesh in new[] { Primitives.Box(new Vector3(2, 1, 3)), Primitives.Sphere(1f, 12, 8), Primitives.Cylinder(0.5f, 2f, 12), Primitives.Plane(4f, 3) })
        {
            var expected = (Vector3[])mesh.normals.Clone();
            mesh.RecalculateNormals();
            var t = mesh.triangles;
            var v = mesh.vertices;
            for (int i = 0; i < t.Length; i += 3)
            {
                // The order of the corners decides which way this product points, and its length
                // is twice the triangle's area.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // A triangle collapsed to a line or point has no direction to compare.
                if (face.LengthSquared() < 1e-10f) continue;
                // Every authored normal agrees with the winding of the faces around it.
                Assert.True(Vector3.Dot(face, expected[t[i]]) > 0f, $"{mesh.name}: triangle {i / 3} winds the wrong way");
            }
        }
    }

    [Fact]
    public void Terrain_texture_mix_reads_the_layer_weights_at_a_world_position()
    {
        using var h = new SceneHarness(() => { });
        h.Frames(1);
        var data = new TerrainData { size = new Vector3(100, 10, 100) };
        data.terrainLayers = [new TerrainLayer(), new TerrainLayer()];
        data.alphamapResolution = 2;
        var maps = new float[2, 2, 2];
        // The indices are z, x, then layer. The terrain starts at -50 and spans 100, so world (25,
        // -25) lies 75 along x and 25 along z, which is cell [0, 1] with weights 0 and 1. World x
        // = 80 lies 130 along, past the edge, and gives null.
        maps[0, 0, 0] = 1; maps[0, 1, 1] = 1; maps[1, 0, 1] = 1; maps[1, 1, 0] = 0.3f; maps[1, 1, 1] = 0.7f;
        data.SetAlphamaps(0, 0, maps);
        var terrain = Terrain.CreateTerrainGameObject(data).GetComponent<Terrain>()!;
        terrain.transform.position = new Vector3(-50, 0, -50);
        Assert.Equal([0f, 1f], terrain.GetTextureMix(new Vector3(25, 0, -25))!);
        Assert.Equal([0.3f, 0.7f], terrain.GetTextureMix(new Vector3(25, 0, 25))!);
        Assert.Null(terrain.GetTextureMix(new Vector3(80, 0, 0)));
        Assert.Same(terrain, Terrain.activeTerrain);
    }

    [Fact]
    public void A_texture_is_clear_only_while_every_applied_texel_is_transparent()
    {
        // A blended surface with a clear texture is left undrawn (a car's plain decal band), so the flag must follow edits.
        var tex = new Texture2D(8, 4);
        Assert.False(tex.IsClear);
        // The 32 entries cover all 8 by 4 texels, and a default Color32 has zero alpha.
        tex.SetPixels32(new Color32[32]);
        tex.Apply();
        Assert.True(tex.IsClear);
        // This is the last texel and nearly invisible, so a scan that stops early or ignores faint
        // alpha would fail here.
        tex.SetPixel(7, 3, new Color(1f, 1f, 1f, 0.02f));
        tex.Apply();
        Assert.False(tex.IsClear);
    }
}

