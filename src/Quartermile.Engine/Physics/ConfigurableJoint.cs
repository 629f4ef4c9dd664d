using System.Numerics;
using Jitter2.LinearMath;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>
/// Connects the rigid body on its object to another body (or to the world): each linear and angular
/// axis is locked, limited or free, and spring drives pull it back towards its rest pose. Axes are
/// those of the connected body; the rest pose is the pose when the joint became active.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    /// <summary>The body this one hangs on; null = the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>Anchor point in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>Anchor point in the connected body's local space (world space without one).</summary>
    public Vector3 connectedAnchor;

    /// <summary>Take <see cref="connectedAnchor"/> from where the anchor is when the joint becomes active.</summary>
    public bool autoConfigureConnectedAnchor = true;

    /// <summary>Motion along the connected body's x, y and z axes.</summary>
    public ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free, yMotion = ConfigurableJointMotion.Free, zMotion = ConfigurableJointMotion.Free;

    /// <summary>Rotation about the x, y and z axes.</summary>
    public ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free, angularYMotion = ConfigurableJointMotion.Free, angularZMotion = ConfigurableJointMotion.Free;

    /// <summary>Largest distance from the rest point along each limited linear axis, m.</summary>
    public SoftJointLimit linearLimit;

    /// <summary>Lower and upper rotation about x, degrees.</summary>
    public SoftJointLimit lowAngularXLimit, highAngularXLimit;

    /// <summary>Rotation limits about y and z, degrees (both directions).</summary>
    public SoftJointLimit angularYLimit, angularZLimit;

    /// <summary>Spring drives of the linear axes (no spring until set; unlimited force).</summary>
    public JointDrive xDrive = new(0f, 0f, float.MaxValue), yDrive = new(0f, 0f, float.MaxValue), zDrive = new(0f, 0f, float.MaxValue);

    /// <summary>Spring drives of rotation about x, and about y and z together.</summary>
    public JointDrive angularXDrive = new(0f, 0f, float.MaxValue), angularYZDrive = new(0f, 0f, float.MaxValue);

    /// <summary>Offset of the rest point along the joint axes, m.</summary>
    public Vector3 targetPosition;

    private bool _captured;
    private Quaternion _restRelative = Quaternion.Identity;
    private Vector3 _anchorB;

    /// <summary>Limits push back with this share of the error per step.</summary>
    private const float LimitCorrection = 0.3f;

    /// <inheritdoc />
    protected internal override void OnActivated()
    {
        _captured = false;
        Runtime.GetSystem<PhysicsSystem>().Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<PhysicsSystem>().Unregister(this);

    /// <inheritdoc />
    protected internal override void OnDetached() => Runtime.GetSystem<PhysicsSystem>().Unregister(this);

    internal void Step(float dt)
    {
        var own = GetComponent<Rigidbody>()?.Body;
        if (own is null || own.Rigidbody!.isKinematic) return;
        var other = connectedBody is not null && connectedBody.IsLive ? connectedBody.Body : null;
        if (connectedBody is not null && other is null) return;

        var t = transform;
        var rotA = t.rotation;
        var rotB = other?.Transform.rotation ?? Quaternion.Identity;
        var pA = t.TransformPoint(anchor);
        if (!_captured)
        {
            _captured = true;
            _anchorB = autoConfigureConnectedAnchor
                ? (other is not null ? other.Transform.InverseTransformPoint(pA) : pA)
                : connectedAnchor;
            if (autoConfigureConnectedAnchor) connectedAnchor = _anchorB;
            _restRelative = Quaternion.Normalize(Quaternion.Conjugate(rotB) * rotA);
        }
        var pB = other is not null ? other.Transform.TransformPoint(_anchorB) : _anchorB;
        var invB = Quaternion.Conjugate(rotB);

        // Linear axes, in the connected body's frame.
        var offset = Vector3.Transform(pA - pB, invB) - targetPosition;
        var vA = PointVelocity(own, pA);
        var vB = other is not null ? PointVelocity(other, pB) : Vector3.Zero;
        var vRel = Vector3.Transform(vA - vB, invB);
        float invMass = InverseMass(own) + (other is not null ? InverseMass(other) : 0f);
        Vector3 local = Vector3.Zero;
        if (invMass > 0f)
        {
            local.X = Axis(offset.X, vRel.X, xMotion, -linearLimit.limit, linearLimit.limit, xDrive, invMass, dt);
            local.Y = Axis(offset.Y, vRel.Y, yMotion, -linearLimit.limit, linearLimit.limit, yDrive, invMass, dt);
            local.Z = Axis(offset.Z, vRel.Z, zMotion, -linearLimit.limit, linearLimit.limit, zDrive, invMass, dt);
        }
        var impulse = Vector3.Transform(local, rotB);
        if (impulse != Vector3.Zero)
        {
            own.Body.ApplyImpulse(impulse, pA);
            if (other is not null && other.IsDynamic) other.Body.ApplyImpulse(-impulse, pB);
        }

        // Angular axes: the rotation away from the rest pose as a small-angle vector.
        var rel = Quaternion.Normalize(Quaternion.Conjugate(rotB * _restRelative) * rotA);
        if (rel.W < 0f) rel = Quaternion.Negate(rel);
        var angle = Vector3.Transform(new Vector3(rel.X, rel.Y, rel.Z) * 2f, rotB * _restRelative);
        angle = Vector3.Transform(angle, invB);
        Vector3 wA = own.Body.AngularVelocity;
        Vector3 wB = other is not null ? (Vector3)other.Body.AngularVelocity : Vector3.Zero;
        var wRel = Vector3.Transform(wA - wB, invB);
        const float deg = MathF.PI / 180f;
        Vector3 angular;
        angular.X = AngularAxis(angle.X, wRel.X, angularXMotion, lowAngularXLimit.limit * deg, highAngularXLimit.limit * deg, angularXDrive, Vector3.Transform(Vector3.UnitX, rotB), own, other, dt);
        angular.Y = AngularAxis(angle.Y, wRel.Y, angularYMotion, -angularYLimit.limit * deg, angularYLimit.limit * deg, angularYZDrive, Vector3.Transform(Vector3.UnitY, rotB), own, other, dt);
        angular.Z = AngularAxis(angle.Z, wRel.Z, angularZMotion, -angularZLimit.limit * deg, angularZLimit.limit * deg, angularYZDrive, Vector3.Transform(Vector3.UnitZ, rotB), own, other, dt);
        var angularImpulse = Vector3.Transform(angular, rotB);
        if (angularImpulse != Vector3.Zero)
        {
            AddAngular(own, angularImpulse);
            if (other is not null && other.IsDynamic) AddAngular(other, -angularImpulse);
        }
    }

    /// <summary>Impulse along one linear axis: the drive's spring and damper, then the limit.</summary>
    private static float Axis(float x, float v, ConfigurableJointMotion motion, float low, float high, JointDrive drive, float invMass, float dt)
    {
        float j = DriveImpulse(x, v, drive, invMass, dt);
        float vAfter = v + j * invMass;
        return j + LimitImpulse(x, vAfter, motion, low, high, invMass, dt);
    }

    private static float AngularAxis(float x, float w, ConfigurableJointMotion motion, float low, float high, JointDrive drive,
        Vector3 worldAxis, PhysicsBody own, PhysicsBody? other, float dt)
    {
        float invInertia = InverseInertia(own, worldAxis) + (other is not null && other.IsDynamic ? InverseInertia(other, worldAxis) : 0f);
        if (!(invInertia > 0f)) return 0f;
        float j = DriveImpulse(x, w, drive, invInertia, dt);
        float wAfter = w + j * invInertia;
        return j + LimitImpulse(x, wAfter, motion, low, high, invInertia, dt);
    }

    /// <summary>
    /// The drive's impulse over the step, integrated implicitly (the spring and damper act on the
    /// velocity at the end of the step), so stiff drives on light bodies stay stable.
    /// </summary>
    private static float DriveImpulse(float x, float v, JointDrive drive, float invMass, float dt)
    {
        float k = MathF.Max(drive.positionSpring, 0f), c = MathF.Max(drive.positionDamper, 0f);
        float max = drive.maximumForce;
        if ((k == 0f && c == 0f) || !(max > 0f) || !(invMass > 0f)) return 0f;
        float vNext = (v - dt * invMass * k * x) / (1f + dt * invMass * (c + dt * k));
        float j = (vNext - v) / invMass;
        if (!float.IsFinite(j)) return 0f;
        float limit = max * dt;
        return float.IsFinite(limit) ? Math.Clamp(j, -limit, limit) : j;
    }

    /// <summary>A velocity constraint that keeps the axis inside [low, high] (or at 0 when locked).</summary>
    private static float LimitImpulse(float x, float v, ConfigurableJointMotion motion, float low, float high, float invMass, float dt)
    {
        if (motion == ConfigurableJointMotion.Free) return 0f;
        if (motion == ConfigurableJointMotion.Locked) { low = 0f; high = 0f; }
        if (low > high) (low, high) = (high, low);
        float target;
        if (x > high) target = -(x - high) * LimitCorrection / dt;
        else if (x < low) target = (low - x) * LimitCorrection / dt;
        else
        {
            // Inside: only stop motion that would cross the limit within this step.
            float next = x + v * dt;
            if (next > high) target = (high - x) / dt;
            else if (next < low) target = (low - x) / dt;
            else return 0f;
            return (target - v) / invMass;
        }
        if (motion == ConfigurableJointMotion.Locked) return (target - v) / invMass;
        // Outside a limit: remove the outward velocity and pull back in, never pull outward.
        float dv = target - v;
        if (x > high && dv > 0f) return 0f;
        if (x < low && dv < 0f) return 0f;
        return dv / invMass;
    }

    private static Vector3 PointVelocity(PhysicsBody b, Vector3 p) =>
        (Vector3)b.Body.Velocity + Vector3.Cross(b.Body.AngularVelocity, p - (Vector3)b.Body.Position);

    private static float InverseMass(PhysicsBody b) => b.IsDynamic ? 1f / b.Rigidbody!.mass : 0f;

    private static float InverseInertia(PhysicsBody b, Vector3 axis)
    {
        if (!b.IsDynamic) return 0f;
        JVector a = axis;
        var inv = b.Body.Data.InverseInertiaWorld;
        return JVector.Dot(a, JVector.Transform(a, inv));
    }

    private static void AddAngular(PhysicsBody b, Vector3 impulse)
    {
        JVector l = impulse;
        var inv = b.Body.Data.InverseInertiaWorld;
        b.Body.AngularVelocity = b.Body.AngularVelocity + JVector.Transform(l, inv);
    }
}
