using System.Numerics;
using Quartermile.Engine.Core;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Engine.Rendering;

/// <summary>The GPU copy of a <see cref="Mesh"/>: made on the first draw, updated in place while the layout holds.</summary>
internal sealed class GpuMesh : IDisposable
{
    public RL.Mesh Handle;
    private int _layout = -1, _vertices, _normals, _uv, _colors, _indices;
    private bool _loaded;

    /// <summary>Brings the GPU copy up to date; false when the mesh cannot be drawn.</summary>
    public static bool Sync(Mesh mesh, out RL.Mesh handle)
    {
        var gpu = mesh.Gpu as GpuMesh;
        if (gpu is null)
        {
            gpu = new GpuMesh();
            mesh.Gpu = gpu;
            GpuResources.Current.Track(mesh, gpu);
        }
        bool ok = gpu.Update(mesh);
        handle = gpu.Handle;
        return ok;
    }

    private bool Update(Mesh mesh)
    {
        int n = mesh.vertexCount;
        var tris = mesh.triangles;
        if (n == 0 || tris.Length == 0) return false;
        if (_loaded && _layout == mesh.LayoutVersion && _indices == mesh.IndexVersion)
        {
            if (_vertices != mesh.VertexVersion)
            {
                Ray.UpdateMeshBuffer(Handle, RL.Mesh.VboIdIndexVertices, (ReadOnlySpan<Vector3>)mesh.vertices, 0);
                _vertices = mesh.VertexVersion;
            }
            if (_normals != mesh.NormalVersion && mesh.normals.Length == n)
            {
                Ray.UpdateMeshBuffer(Handle, RL.Mesh.VboIdIndexNormals, (ReadOnlySpan<Vector3>)mesh.normals, 0);
                _normals = mesh.NormalVersion;
            }
            if (_uv != mesh.UvVersion && mesh.uv.Length == n)
            {
                Ray.UpdateMeshBuffer(Handle, RL.Mesh.VboIdIndexTexCoords, (ReadOnlySpan<Vector2>)mesh.uv, 0);
                _uv = mesh.UvVersion;
            }
            if (_colors != mesh.ColorVersion && mesh.colors32.Length == n)
            {
                Ray.UpdateMeshBuffer(Handle, RL.Mesh.VboIdIndexColors, (ReadOnlySpan<Color32>)mesh.colors32, 0);
                _colors = mesh.ColorVersion;
            }
            return true;
        }
        if (n > ushort.MaxValue + 1)
        {
            Debug.LogError($"mesh '{mesh.name}' has {n} vertices; a drawable mesh holds at most 65536 (split it)");
            return false;
        }
        for (int i = 0; i < tris.Length; i++)
        {
            if ((uint)tris[i] >= (uint)n)
            {
                Debug.LogError($"mesh '{mesh.name}': triangle index {tris[i]} is outside its {n} vertices");
                return false;
            }
        }
        Unload();
        var m = new RL.Mesh(n, tris.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        mesh.vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        if (mesh.normals.Length == n) mesh.normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        else m.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        if (mesh.uv.Length == n) mesh.uv.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        else m.TexCoordsAs<Vector2>().Clear();
        if (mesh.colors32.Length == n) mesh.colors32.AsSpan().CopyTo(m.ColorsAs<Color32>());
        else m.ColorsAs<Color32>().Fill(new Color32(255, 255, 255, 255));
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        Ray.UploadMesh(ref m, mesh.isDynamic);
        DropStaging(ref m);
        Handle = m;
        _loaded = true;
        _layout = mesh.LayoutVersion;
        _vertices = mesh.VertexVersion; _normals = mesh.NormalVersion; _uv = mesh.UvVersion;
        _colors = mesh.ColorVersion; _indices = mesh.IndexVersion;
        return true;
    }

    // The window library keeps its own copy of every array beside the buffers it uploads. Drawing reads only the
    // buffers, and updates come from the mesh's arrays, so the copy goes once the buffers hold it: on software GL the
    // buffers themselves live in process memory, and the copy would be a third one of each mesh.
    private static unsafe void DropStaging(ref RL.Mesh m)
    {
        Ray.MemFree(m.Vertices); m.Vertices = null;
        Ray.MemFree(m.Normals); m.Normals = null;
        Ray.MemFree(m.TexCoords); m.TexCoords = null;
        Ray.MemFree(m.Colors); m.Colors = null;
        Ray.MemFree(m.Indices); m.Indices = null;
    }

    private void Unload()
    {
        if (!_loaded) return;
        Ray.UnloadMesh(Handle);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
