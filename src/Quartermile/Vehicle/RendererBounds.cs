using System.Numerics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

/// <summary>World-space size of what a renderer draws, from the mesh on its object.</summary>
internal static class RendererBounds
{
    /// <summary>The world-axis extent (full size) of the renderer's mesh; zero without a mesh.</summary>
    public static Vector3 Of(MeshRenderer renderer)
    {
        var mesh = renderer.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is null || mesh.vertexCount == 0) return Vector3.Zero;
        var t = renderer.transform;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.vertices)
        {
            var w = t.TransformPoint(v);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return max - min;
    }
}
