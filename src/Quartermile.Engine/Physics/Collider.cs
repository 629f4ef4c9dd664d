using System.Numerics;
using Jitter2.Collision.Shapes;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>
/// Base of every collision shape. A collider belongs to the nearest rigid body on its object or
/// above it (a compound body) and follows its transform; without one it is static scenery.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private PhysicMaterial? _material;

    internal PhysicsBody? Owner;
    internal RigidBodyShape? Shape;
    internal int Sequence;
    internal int CachedLayer;
    internal bool Registered;
    internal PoseSnapshot PoseSnapshot;
    internal Transform? ResolvedParent, ResolvedRoot;
    internal int ResolvedVersion = -1;

    internal bool IsDestroyedOrGone => _destroyed || !Registered;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The collider's surface (shared asset, compared by identity); null means the default surface.</summary>
    public PhysicMaterial? material
    {
        get => _material;
        set { if (ReferenceEquals(_material, value)) return; _material = value; ShapeChanged(); }
    }

    /// <summary>Same as <see cref="material"/>: materials are always shared.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>The rigid body this collider belongs to, or null for static scenery.</summary>
    public Rigidbody? attachedRigidbody => Registered ? Owner?.Rigidbody : FindRigidbody(transform);

    /// <summary>World-space box around the collider (empty at its position while it is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            var owner = Owner;
            if (Registered && owner is not null)
            {
                bool any = false;
                var bounds = new Bounds(transform.position, Vector3.Zero);
                foreach (var shape in owner.Body.Shapes)
                {
                    if (!ReferenceEquals(PhysicsSystem.OwnerOf(shape), this)) continue;
                    var box = shape.WorldBoundingBox;
                    Vector3 min = box.Min, max = box.Max;
                    if (!any) { bounds = new Bounds((min + max) * 0.5f, max - min); any = true; }
                    else bounds.SetMinMax(Vector3.Min(bounds.min, min), Vector3.Max(bounds.max, max));
                }
                if (any) return bounds;
            }
            return new Bounds(transform.position, Vector3.Zero);
        }
    }

    /// <summary>Whether this collider has a collision shape (wheels do not).</summary>
    internal virtual bool HasShape => true;

    /// <summary>The shape's centre in the collider's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Builds the primitive shape around the origin, scaled by the world scale of the collider; the shape knows its collider.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale);

    /// <summary>Call when a value that shapes the collider changed.</summary>
    internal void ShapeChanged() => Owner?.MarkShapesDirty();

    internal static Rigidbody? FindRigidbody(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsLive) return rb;
        }
        return null;
    }

    /// <inheritdoc />
    protected internal override void OnActivated() => Runtime.GetSystem<PhysicsSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<PhysicsSystem>().Unregister(this);

    /// <inheritdoc />
    protected internal override void OnDetached()
    {
        if (Registered) Runtime.GetSystem<PhysicsSystem>().Unregister(this);
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>A child collider's pose relative to its body when it was last checked.</summary>
internal struct PoseSnapshot
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}

/// <summary>A Jitter shape that knows its collider.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A shape moved and turned away from its body's centre of mass.</summary>
/// <remarks>Rays against it take the engine's general (iterative) path; shapes at the body's centre use the direct ones below.</remarks>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in Jitter2.LinearMath.JVector translation, in Jitter2.LinearMath.JMatrix rotation)
        : base(shape, translation, rotation) => Collider = collider;

    public Collider Collider { get; }
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider collider, float x, float y, float z) : base(x, y, z) => Collider = collider;
    public Collider Collider { get; }
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider collider, float radius) : base(radius) => Collider = collider;
    public Collider Collider { get; }
}

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider collider, float radius, float length) : base(radius, length) => Collider = collider;
    public Collider Collider { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;
    public Collider Collider { get; }
}
