using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>What a script learns about a contact that began.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? collider { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject? gameObject => collider?.gameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform? transform => collider?.transform;
}
