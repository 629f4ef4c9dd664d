using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit.</summary>
    public Vector3 point;

    /// <summary>Surface normal at the hit (unit length).</summary>
    public Vector3 normal;

    /// <summary>Distance from the ray origin, m.</summary>
    public float distance;

    /// <summary>The collider hit.</summary>
    public Collider? collider;

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the collider hit (of its rigid body where the collider has one, as the scripts expect).</summary>
    public readonly Transform? transform => collider is null ? null : (collider.attachedRigidbody?.transform ?? collider.transform);
}
