using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>Triangle geometry: positions, normals, texture coordinates, colours and triangle indices.</summary>
/// <remarks>
/// Triangles wind clockwise seen from their front (the left-handed convention). The arrays are held, not copied:
/// assigning an array (even the same one after editing it) marks it changed, and the change reaches the GPU on the
/// next draw. Buffers keep their size while the vertex and index counts do.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];
    private Bounds _bounds;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh() { }

    /// <summary>A name for logs.</summary>
    public string name { get; set; } = "Mesh";

    /// <summary>Vertex positions in local space.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            value ??= [];
            if (value.Length != _vertices.Length) LayoutVersion++;
            _vertices = value;
            VertexVersion++;
            _boundsDirty = true;
        }
    }

    /// <summary>Vertex normals (empty or one per vertex).</summary>
    public Vector3[] normals
    {
        get => _normals;
        set
        {
            value ??= [];
            if (value.Length != _normals.Length) LayoutVersion++;
            _normals = value;
            NormalVersion++;
        }
    }

    /// <summary>Texture coordinates (empty or one per vertex).</summary>
    public Vector2[] uv
    {
        get => _uv;
        set
        {
            value ??= [];
            if (value.Length != _uv.Length) LayoutVersion++;
            _uv = value;
            UvVersion++;
        }
    }

    /// <summary>Vertex colours (empty or one per vertex); multiply the material colour.</summary>
    public Color32[] colors32
    {
        get => _colors;
        set
        {
            value ??= [];
            if (value.Length != _colors.Length) LayoutVersion++;
            _colors = value;
            ColorVersion++;
        }
    }

    /// <summary>Triangle vertex indices, three per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(value));
            if (value.Length != _triangles.Length) LayoutVersion++;
            _triangles = value;
            IndexVersion++;
        }
    }

    /// <summary>Number of vertices.</summary>
    public int vertexCount => _vertices.Length;

    /// <summary>The local-space bounding box (recomputed after the vertices are assigned; see RecalculateBounds).</summary>
    public Bounds bounds
    {
        get
        {
            if (_boundsDirty) RecalculateBounds();
            return _bounds;
        }
        set { _bounds = value; _boundsDirty = false; }
    }

    private bool _boundsDirty;

    /// <summary>True for meshes rewritten often (skid marks, deformed bodies): the GPU buffers are made for updates.</summary>
    public bool isDynamic { get; set; }

    internal int LayoutVersion;
    internal int VertexVersion;
    internal int NormalVersion;
    internal int UvVersion;
    internal int ColorVersion;
    internal int IndexVersion;

    /// <summary>The GPU copy, owned by the renderer.</summary>
    internal IDisposable? Gpu;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _vertices = []; _normals = []; _uv = []; _colors = []; _triangles = [];
        LayoutVersion++;
        VertexVersion++; NormalVersion++; UvVersion++; ColorVersion++; IndexVersion++;
        _bounds = default;
    }

    /// <summary>Sets the triangles from a list of indices.</summary>
    public void SetTriangles(int[] indices, int submesh = 0) => triangles = indices;

    /// <summary>Recomputes smooth vertex normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var v = _vertices;
        var n = _normals.Length == v.Length ? _normals : new Vector3[v.Length];
        Array.Clear(n);
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            // Clockwise front faces: (b − a) × (c − a) points out of the front.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
    }

    /// <summary>Recomputes the bounding box from the vertices.</summary>
    public void RecalculateBounds()
    {
        var v = _vertices;
        _boundsDirty = false;
        if (v.Length == 0) { _bounds = default; return; }
        Vector3 lo = v[0], hi = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            lo = Vector3.Min(lo, v[i]);
            hi = Vector3.Max(hi, v[i]);
        }
        _bounds.SetMinMax(lo, hi);
        _boundsDirty = false;
    }

    /// <summary>Marks the vertex positions changed after editing the array in place.</summary>
    public void MarkVerticesChanged()
    {
        VertexVersion++;
        _boundsDirty = true;
    }

    /// <summary>Marks the normals changed after editing the array in place.</summary>
    public void MarkNormalsChanged() => NormalVersion++;

    /// <summary>Marks the colours changed after editing the array in place.</summary>
    public void MarkColorsChanged() => ColorVersion++;

    /// <summary>A deep copy with its own arrays (no GPU copy yet).</summary>
    public Mesh Clone() => new()
    {
        name = name + " (copy)",
        vertices = (Vector3[])_vertices.Clone(),
        normals = (Vector3[])_normals.Clone(),
        uv = (Vector2[])_uv.Clone(),
        colors32 = (Color32[])_colors.Clone(),
        triangles = (int[])_triangles.Clone(),
        isDynamic = isDynamic,
    };

    /// <summary>Frees the GPU copy (the mesh stays usable and uploads again when drawn).</summary>
    public void ReleaseGpu()
    {
        Gpu?.Dispose();
        Gpu = null;
    }
}
