/*
 * Turns a TerrainData into one mesh and one blended texture that a renderer can draw, and answers
 * height and layer queries at world positions. While active, a terrain sits in the RenderSystem's
 * list, which is also where the active terrain is looked up. GetDrawable builds lazily: it
 * compares the data's version with the one last built and calls BuildMesh and BakeLayers only when
 * they differ. The queries read TerrainData directly, so they need no built mesh.
 */
using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>Draws a <see cref="TerrainData"/> as a height grid whose texture blends its layers by their weights.</summary>
public sealed class Terrain : Behaviour
{
    private Mesh? _mesh;
    private Material? _material;
    /// <summary>
    /// Starts at -1 because TerrainData.Version starts at 0, so the first GetDrawable call builds.
    /// </summary>
    private int _builtVersion = -1;

    /// <summary>The heights and layers.</summary>
    public TerrainData? terrainData;

    /// <summary>Texels per side of the blended layer texture.</summary>
    public int bakedTextureSize = 512;

    /// <summary>The terrain that became active last.</summary>
    public static Terrain? activeTerrain
    {
        get
        {
            // Activation appends to this list, so its last entry is the latest; when that one is
            // deactivated, the entry before it takes over. Null without an engine, a render system
            // or an active terrain.
            var list = EngineRuntime.Current?.FindSystem<RenderSystem>()?.Terrains;
            return list is { Count: > 0 } ? list[^1] : null;
        }
    }

    /// <summary>Creates an object with a terrain for the data (the object's position is the terrain's corner).</summary>
    public static GameObject CreateTerrainGameObject(TerrainData data)
    {
        var go = new GameObject("Terrain");
        go.AddComponent<Terrain>().terrainData = data;
        return go;
    }

    /// <summary>Ground height in world metres at a world position (its y ignored).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (terrainData is null) return 0f;
        var local = worldPosition - transform.position;
        var s = terrainData.size;
        // TerrainData.size is held to at least 0.01 per axis, so the division is defined.
        // Positions beyond the border get the height of the nearest edge, because the coordinates
        // are clamped there.
        return terrainData.GetInterpolatedHeight(local.X / s.X, local.Z / s.Z);
    }

    /// <summary>The layer weights at a world position; false (and nothing written) outside the terrain.</summary>
    public bool GetTextureMix(Vector3 worldPosition, Span<float> weights, out int layers)
    {
        layers = 0;
        if (terrainData is null) return false;
        var local = worldPosition - transform.position;
        var s = terrainData.size;
        float u = local.X / s.X, v = local.Z / s.Z;
        // Both borders count as inside: at u = 1 with 16 samples, GetWeights computes index 16 and
        // clamps it to 15.
        if (u < 0f || v < 0f || u > 1f || v > 1f) return false;
        // This is the full layer count, even when the span is shorter and received only its first
        // weights.
        layers = terrainData.GetWeights(u, v, weights);
        return true;
    }

    /// <summary>The layer weights at a world position, or null outside the terrain.</summary>
    public float[]? GetTextureMix(Vector3 worldPosition)
    {
        if (terrainData is null) return null;
        var w = new float[terrainData.alphamapLayers];
        return GetTextureMix(worldPosition, w, out _) ? w : null;
    }

    /// <inheritdoc />
    protected internal override void OnActivated() => Runtime.GetSystem<RenderSystem>().Terrains.Add(this);

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<RenderSystem>().Terrains.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDetached() => _mesh?.ReleaseGpu();

    /// <summary>The mesh and material to draw, rebuilt when the data changed.</summary>
    internal bool GetDrawable(out Mesh mesh, out Material material)
    {
        mesh = null!; material = null!;
        var data = terrainData;
        if (data is null) return false;
        // TerrainData's setters and Set methods raise Version, which is what triggers a rebuild
        // here.
        if (_builtVersion != data.Version || _mesh is null || _material is null)
        {
            _mesh ??= new Mesh { name = "Terrain" };
            BuildMesh(data, _mesh);
            _material ??= new Material { name = "Terrain" };
            _material.SetFloat("_Glossiness", 0.05f);
            _material.mainTexture = BakeLayers(data, Math.Clamp(bakedTextureSize, 16, 2048));
            // Recorded last, so a build that throws is tried again on the next call.
            _builtVersion = data.Version;
        }
        mesh = _mesh;
        material = _material;
        return true;
    }

    private static void BuildMesh(TerrainData data, Mesh mesh)
    {
        // Grids above 256 samples per side are resampled by interpolation, which caps the mesh at
        // 65,536 vertices. The resolution is at least 2, so n - 1 is never zero below.
        int n = Math.Min(data.heightmapResolution, 256);
        var s = data.size;
        var verts = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)(n - 1), v = z / (float)(n - 1);
                verts[z * n + x] = new Vector3(u * s.X, data.GetInterpolatedHeight(u, v), v * s.Z);
                uv[z * n + x] = new Vector2(u, v);
            }
        var tris = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // The cell's corners, with a-c as the diagonal both triangles share. For n = 33
                // the first cell has a = 0, b = 33, c = 34, d = 1.
                int a = z * n + x, b = a + n, c = b + 1, d = a + 1;
                // Clockwise seen from above (+y).
                tris[k++] = a; tris[k++] = b; tris[k++] = c;
                tris[k++] = a; tris[k++] = c; tris[k++] = d;
            }
        mesh.Clear();
        mesh.vertices = verts;
        mesh.uv = uv;
        mesh.triangles = tris;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    private static Texture2D BakeLayers(TerrainData data, int size)
    {
        var tex = new Texture2D(size, size) { name = "Terrain layers" };
        // This is the texture's own array, so writes below edit it in place; Apply then marks the
        // texels as changed.
        var px = tex.GetPixels32();
        var layers = data.terrainLayers;
        Span<float> w = stackalloc float[Math.Max(1, data.alphamapLayers)];
        var s = data.size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples at texel centres: with size 512, the first u is 0.5 / 512.
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // GetWeights returns the data's layer count, not the number written, hence the
                // limit to the span.
                int count = Math.Min(data.GetWeights(u, v, w), w.Length);
                Color c = default;
                float total = 0f;
                for (int l = 0; l < count && l < layers.Length; l++)
                {
                    var layer = layers[l];
                    if (w[l] <= 0f || layer.diffuseTexture is null) continue;
                    // Metres divided by tile size gives repeats: 100 m along with 10 m tiles is
                    // 10, and GetPixelBilinear wraps it. The floor of 0.01 avoids dividing by
                    // zero.
                    float tu = (u * s.X + layer.tileOffset.X) / MathF.Max(0.01f, layer.tileSize.X);
                    float tv = (v * s.Z + layer.tileOffset.Y) / MathF.Max(0.01f, layer.tileSize.Y);
                    c += layer.diffuseTexture.GetPixelBilinear(tu, tv) * w[l];
                    total += w[l];
                }
                // Dividing by the summed weights means they need not add up to 1: weights 1 and 3
                // give shares of 0.25 and 0.75. Skipped layers are not in the sum, so the rest
                // fill their share; with none left, a plain colour is used.
                px[y * size + x] = total > 0f ? c * (1f / total) : new Color(0.4f, 0.45f, 0.3f);
            }
        tex.Apply();
        return tex;
    }
}
