using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>What a script learns about a contact that began.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Collider thisCollider, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        this.collider = collider;
        this.thisCollider = thisCollider;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider? collider { get; }

    /// <summary>The receiving collider.</summary>
    public Collider thisCollider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject? gameObject => collider?.gameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform? transform => collider?.transform;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>
    /// Velocity of the other body relative to the receiving one at the contact, m/s, at the moment of
    /// impact: a car driving into a wall sees the wall coming at it (opposite to its own velocity).
    /// </summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>The contact points (at least one).</summary>
    public ContactPoint[] contacts { get; }

    /// <summary>Number of contact points.</summary>
    public int contactCount => contacts.Length;

    /// <summary>The first contact point.</summary>
    public ContactPoint GetContact(int index) => contacts[index];
}
