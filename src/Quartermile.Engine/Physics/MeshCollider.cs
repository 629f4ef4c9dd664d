using System.Numerics;
using Jitter2.Collision.Shapes;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Physics;

/// <summary>
/// A triangle-mesh collider for static ground and scenery. It has no volume, so it cannot be part
/// of a moving rigid body: one found under a rigid body is reported and ignored.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Mesh? _sharedMesh;
    private int _vertexVersion = -1, _indexVersion = -1;

    /// <summary>The mesh whose triangles collide (shared asset). Later edits of the mesh are picked up at the next step.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => null;

    /// <summary>True when the mesh changed since the triangles were built.</summary>
    internal bool MeshChanged => _sharedMesh is not null && (_sharedMesh.VertexVersion != _vertexVersion || _sharedMesh.IndexVersion != _indexVersion);

    /// <summary>The mesh's triangles, scaled, in the collider's frame; null when the mesh is empty or broken.</summary>
    internal TriangleMesh? BuildMesh(Vector3 scale)
    {
        var mesh = _sharedMesh;
        if (mesh is null) return null;
        _vertexVersion = mesh.VertexVersion;
        _indexVersion = mesh.IndexVersion;
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        int count = triangles.Length / 3;
        if (count == 0) return null;
        var tris = new Jitter2.LinearMath.JTriangle[count];
        int valid = 0, broken = 0;
        for (int i = 0; i < count; i++)
        {
            int a = triangles[3 * i], b = triangles[3 * i + 1], c = triangles[3 * i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                broken++;
                continue;
            }
            var va = vertices[a] * scale;
            var vb = vertices[b] * scale;
            var vc = vertices[c] * scale;
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-12f) continue; // degenerate
            tris[valid++] = new Jitter2.LinearMath.JTriangle(va, vb, vc);
        }
        if (broken > 0)
            Debug.LogError($"MeshCollider on '{name}': {broken} triangles of mesh '{mesh.name}' point outside its vertex array; they are skipped");
        if (valid == 0) return null;
        return new TriangleMesh(tris.AsSpan(0, valid), true);
    }
}
