using System.Numerics;
using Jitter2.Collision.Shapes;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Radius in the object's local space (scaled by the largest axis of the world scale).</summary>
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        var s = Abs(scale);
        return new ColliderSphereShape(this, MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f));
    }
}
