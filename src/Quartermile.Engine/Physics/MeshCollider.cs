using System.Numerics;
using Jitter2.Collision.Shapes;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>
/// A triangle-mesh collider for static ground and scenery. It has no volume, so it cannot be part
/// of a moving rigid body: one found under a rigid body is reported and ignored.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Vector3[] _vertices = Array.Empty<Vector3>();
    [SerializeField] private int[] _triangles = Array.Empty<int>();

    /// <summary>Mesh vertices in the object's local space.</summary>
    public Vector3[] vertices => _vertices;

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles => _triangles;

    /// <summary>Sets the mesh (copied) and rebuilds the collider.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        _vertices = (Vector3[])meshVertices.Clone();
        _triangles = (int[])meshTriangles.Clone();
        ShapeChanged();
    }

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => null;

    /// <summary>The mesh's triangles, scaled, in the collider's frame; null when the mesh is empty or broken.</summary>
    internal TriangleMesh? BuildMesh(Vector3 scale)
    {
        int count = _triangles.Length / 3;
        if (count == 0) return null;
        var tris = new Jitter2.LinearMath.JTriangle[count];
        int valid = 0;
        for (int i = 0; i < count; i++)
        {
            int a = _triangles[3 * i], b = _triangles[3 * i + 1], c = _triangles[3 * i + 2];
            if ((uint)a >= (uint)_vertices.Length || (uint)b >= (uint)_vertices.Length || (uint)c >= (uint)_vertices.Length)
            {
                Debug.LogError($"MeshCollider on '{name}': triangle {i} points outside the vertex array; the triangle is skipped");
                continue;
            }
            var va = _vertices[a] * scale;
            var vb = _vertices[b] * scale;
            var vc = _vertices[c] * scale;
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-12f) continue; // degenerate
            tris[valid++] = new Jitter2.LinearMath.JTriangle(va, vb, vc);
        }
        if (valid == 0) return null;
        return new TriangleMesh(tris.AsSpan(0, valid), true);
    }
}
