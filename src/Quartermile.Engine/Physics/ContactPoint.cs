using System.Numerics;

namespace Quartermile.Engine.Physics;

/// <summary>One point of a contact.</summary>
public struct ContactPoint
{
    /// <summary>World position of the point.</summary>
    public Vector3 point;

    /// <summary>Contact normal, pointing from the other collider towards the receiving one.</summary>
    public Vector3 normal;

    /// <summary>The receiving collider.</summary>
    public Collider? thisCollider;

    /// <summary>The other collider.</summary>
    public Collider? otherCollider;

    /// <summary>Signed distance between the shapes at the point (negative when they overlap).</summary>
    public float separation;
}
