using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>A capsule collider along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Radius of the caps and the cylinder.</summary>
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    /// <summary>Total height including both caps.</summary>
    public float height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        var s = Abs(scale);
        float along = _direction == 0 ? s.X : _direction == 2 ? s.Z : s.Y;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        float r = MathF.Max(MathF.Abs(_radius) * across, 1e-3f);
        float length = MathF.Max(MathF.Abs(_height) * along - 2f * r, 0f);
        var capsule = new ColliderCapsuleShape(this, r, length);
        if (_direction == 1)
            return capsule;
        // The primitive runs along y; turn it onto x or z.
        var turn = _direction == 0
            ? JMatrix.CreateRotationZ(MathF.PI / 2f)
            : JMatrix.CreateRotationX(MathF.PI / 2f);
        return new ColliderShape(this, capsule, JVector.Zero, turn);
    }
}
