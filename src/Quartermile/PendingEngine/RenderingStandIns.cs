// Temporary stand-ins for engine rendering types that are not on main yet (state only, nothing drawn).
// Delete this file when the rendering layer lands.
using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>
/// Holds the meshes, materials, lights and particle settings that scripts read and write. Mesh
/// copies its vertices on the way in and out, and MeshFilter builds on that to give each filter its
/// own editable mesh on first use. The remaining types are plain values, apart from the playing
/// flag of ParticleSystem.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    public string name { get; set; } = "Mesh";
    /// <summary>
    /// Both directions copy, so editing an element of the returned array leaves the mesh unchanged
    /// until the array is assigned back.
    /// </summary>
    public Vector3[] vertices { get => (Vector3[])_vertices.Clone(); set => _vertices = (Vector3[])value.Clone(); }
    public Vector3[] normals { get; set; } = [];
    public Vector2[] uv { get; set; } = [];
    public int[] triangles { get; set; } = [];
    public int vertexCount => _vertices.Length;
    public bool isDynamic { get; set; }
    /// <summary>
    /// Refills the caller's list, which spares the new array that each read of vertices allocates.
    /// </summary>
    public void GetVertices(List<Vector3> into) { into.Clear(); into.AddRange(_vertices); }
    public void SetVertices(List<Vector3> from) => _vertices = from.ToArray();
    public void RecalculateNormals() { }
    public void RecalculateBounds() { }
    /// <summary>
    /// Only the vertices are duplicated; normals, uv and triangles stay shared arrays, so replace
    /// them on a clone rather than edit their elements.
    /// </summary>
    public Mesh Clone() => new() { name = name, _vertices = (Vector3[])_vertices.Clone(), normals = normals, uv = uv, triangles = triangles };
}

public sealed class MeshFilter : Component
{
    private Mesh? _own;
    public Mesh? sharedMesh;
    public Mesh? mesh
    {
        // The first read clones the shared mesh and points sharedMesh at the clone, so deforming
        // it leaves other filters' vertices alone. Later reads return that same clone.
        get { if (_own is null && sharedMesh is not null) { _own = sharedMesh.Clone(); sharedMesh = _own; } return _own; }
        set { _own = value; sharedMesh = value; }
    }
}

public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
}

public sealed class ParticleSystem : Component
{
    public bool emissionEnabled = true;
    public float rateOverTime = 10f, startSpeed = 5f, startSize = 1f;
    public Color startColor = Color.white;
    public bool isPlaying { get; private set; }
    /// <summary>
    /// The flag stays set until Stop, since no timer ends the effect.
    /// </summary>
    public void Play() => isPlaying = true;
    public void Stop() => isPlaying = false;
}

public sealed class Material
{
    public string name { get; set; } = "Material";
    public Color color { get; set; } = Color.white;
    public Texture2D? mainTexture { get; set; }
}

public sealed class Texture2D
{
    public int width, height;
    public Texture2D(int width, int height) { this.width = width; this.height = height; }
}

public sealed class MeshRenderer : Behaviour
{
    public Material? sharedMaterial;
    public Material?[] sharedMaterials = [];
}
