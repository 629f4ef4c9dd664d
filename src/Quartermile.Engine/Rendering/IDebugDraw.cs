using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>Lines and points for debug overlays, in world space.</summary>
public interface IDebugDraw
{
    /// <summary>A line from a to b.</summary>
    void Line(Vector3 a, Vector3 b, Color color);

    /// <summary>A small cross at a point.</summary>
    void Point(Vector3 p, float size, Color color);
}
