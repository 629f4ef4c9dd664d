using System.Numerics;
using Jitter2.LinearMath;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>
/// A wheel: a suspension ray with a spring and damper, a tyre with forward and sideways friction
/// curves, and a spinning wheel driven by motor and brake torque. Belongs to the nearest rigid body
/// above it and acts on that body every physics step.
/// </summary>
public sealed class WheelCollider : Collider
{
    /// <summary>Wheel radius, m.</summary>
    public float radius = 0.5f;

    /// <summary>Wheel mass, kg (the spin inertia is ½·mass·radius²).</summary>
    public float mass = 20f;

    /// <summary>Spin damping, N·m per rad/s.</summary>
    public float wheelDampingRate = 0.25f;

    /// <summary>Suspension travel, m: the wheel moves from <see cref="center"/> (fully compressed) down by this much.</summary>
    public float suspensionDistance = 0.3f;

    /// <summary>Height above the contact point, along the suspension, where the wheel's forces act on the body, m.</summary>
    public float forceAppPointDistance;

    /// <summary>The wheel's centre at full compression, in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Suspension spring, damper and resting point along the travel.</summary>
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);

    /// <summary>Tyre friction along the rolling direction.</summary>
    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>Tyre friction across the rolling direction.</summary>
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Drive torque on the wheel, N·m (negative drives backwards).</summary>
    public float motorTorque;

    /// <summary>Brake torque, N·m (never negative; stops the wheel, never reverses it).</summary>
    public float brakeTorque;

    /// <summary>Steering angle about the suspension axis, degrees, positive to the right.</summary>
    public float steerAngle;

    private float _omega;
    private float _stickyTime;
    private float _spinAngle;
    private bool _grounded;
    private WheelHit _hit;
    private float _travel;   // distance from the top of travel down to the wheel centre
    private Vector3 _impulse, _impulsePoint, _groundImpulse;
    private PhysicsBody? _groundBody;

    internal float SprungMassValue;
    internal WheelDebugInfo DebugInfo;

    /// <summary>Wheel speed, revolutions per minute (positive rolling forward).</summary>
    public float rpm => _omega * (60f / (2f * MathF.PI));

    /// <summary>Whether the tyre touched ground in the last step.</summary>
    public bool isGrounded => _grounded;

    /// <summary>The share of the body's mass this wheel carries, kg.</summary>
    public float sprungMass => SprungMassValue;

    internal override bool HasShape => false;
    internal override Vector3 LocalCenter => center;
    internal override Jitter2.Collision.Shapes.RigidBodyShape? CreatePrimitive(Vector3 scale) => null;

    /// <summary>The ground contact of the last step; false (and all fields zero) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _grounded ? _hit : default;
        return _grounded;
    }

    /// <summary>Where the visible wheel is: on its suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var rot = t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float travel = Registered && Owner is not null ? _travel : suspensionDistance;
        pos = t.TransformPoint(center) - up * travel;
        quat = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f))
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
    }

    /// <summary>One physics step of suspension, tyre and spin; the impulse is kept until every wheel of the body has run.</summary>
    internal void Simulate(PhysicsSystem system, in WheelBodyState body, float dt)
    {
        _impulse = Vector3.Zero;
        _groundImpulse = Vector3.Zero;
        _groundBody = null;
        if (!SettingsAreFinite())
        {
            if (system.FirstReport(this, 4))
                Debug.LogError($"WheelCollider on '{name}' has a setting that is not a finite number; the wheel does nothing until it is fixed");
            _grounded = false;
            _hit = default;
            DebugInfo = default;
            return;
        }

        var t = transform;
        var rot = t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var origin = t.TransformPoint(center);
        float r = MathF.Max(radius, 1e-3f);
        float travelMax = MathF.Max(suspensionDistance, 0f);
        float inertia = MathF.Max(0.5f * MathF.Max(mass, 1e-3f) * r * r, 1e-4f);
        // Steering turns the wheel about its up axis: forward (sin, 0, cos), right (cos, 0, -sin) in wheel axes.
        var (sin, cos) = MathF.SinCos(steerAngle * (MathF.PI / 180f));
        var wheelForward = Vector3.Transform(new Vector3(sin, 0f, cos), rot);
        var wheelRight = Vector3.Transform(new Vector3(cos, 0f, -sin), rot);

        var input = new WheelStepInput
        {
            Dt = dt,
            Radius = r,
            Inertia = inertia,
            MotorTorque = motorTorque,
            BrakeTorque = brakeTorque,
            DampingRate = wheelDampingRate,
            Forward = forwardFriction,
            Sideways = sidewaysFriction,
        };

        bool hitGround = system.Raycast(origin, -up, out var ray, travelMax + r, -1, QueryTriggerInteraction.Ignore, body.Body);
        float force = 0f;
        bool bottomed = false;
        if (hitGround)
        {
            float compression = travelMax + r - ray.distance;
            bottomed = compression >= travelMax;
            compression = Math.Clamp(compression, 0f, travelMax);
            _travel = travelMax - compression;

            var p = ray.point;
            var n = ray.normal;
            var vPoint = body.PointVelocity(p);
            var groundBody = ray.collider?.Owner;
            if (groundBody is not null && groundBody.IsDynamic)
            {
                vPoint -= GroundPointVelocity(groundBody, p);
                _groundBody = groundBody;
            }

            float compressionSpeed = -Vector3.Dot(vPoint, up);
            float rest = Math.Clamp(suspensionSpring.targetPosition, 0f, 1f) * travelMax;
            force = SprungMassValue * body.GravityMagnitude
                    + suspensionSpring.spring * (compression - rest)
                    + suspensionSpring.damper * compressionSpeed;
            if (!(force > 0f)) force = 0f;

            var fwd = wheelForward - n * Vector3.Dot(wheelForward, n);
            if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(wheelRight, n);
            fwd = Vec.Normalized(fwd);
            var side = Vector3.Cross(n, fwd);

            var apply = p + up * forceAppPointDistance;
            input.Grounded = true;
            input.BodyDriven = body.Driven;
            input.Load = force;
            input.VLong = Vector3.Dot(vPoint, fwd);
            input.VLat = Vector3.Dot(vPoint, side);
            input.InvMassLong = body.InverseShareMass(apply, fwd, SprungMassValue);
            input.InvMassLat = body.InverseShareMass(apply, side, SprungMassValue);
            var yaw = n * Vector3.Dot(body.AngularVelocity, n);
            var vHold = body.Velocity + Vector3.Cross(yaw, p - body.CenterOfMass) - (GroundPointVelocity(groundBody, p));
            input.HoldLong = Vector3.Dot(vHold, fwd);
            input.HoldLat = Vector3.Dot(vHold, side);
            if (!body.Immovable)
            {
                input.InvShareMass = 1f / (SprungMassValue > 0f ? SprungMassValue : body.Mass);
                // Gravity and the part of this wheel's own suspension force that lies along the ground
                // (the body leans on its springs) both push the contact along the ground this step.
                var outside = body.Gravity + up * (force * input.InvShareMass);
                input.AccelLong = Vector3.Dot(outside, fwd);
                input.AccelLat = Vector3.Dot(outside, side);
            }
            var result = WheelSolver.Step(input, ref _omega, ref _stickyTime);

            _impulse = (up * force + fwd * result.ForceLong + side * result.ForceLat) * dt;
            _impulsePoint = apply;
            if (_groundBody is not null) _groundImpulse = -_impulse;

            _hit = new WheelHit
            {
                point = p,
                normal = n,
                forwardDir = fwd,
                sidewaysDir = side,
                force = force,
                forwardSlip = result.ForwardSlip,
                sidewaysSlip = result.SidewaysSlip,
                collider = ray.collider,
            };
        }
        else
        {
            _travel = travelMax;
            input.Grounded = false;
            WheelSolver.Step(input, ref _omega, ref _stickyTime);
            _hit = default;
        }
        _grounded = hitGround;
        _spinAngle = WrapAngle(_spinAngle + _omega * dt);

        DebugInfo = new WheelDebugInfo(this, origin - up * _travel, up, hitGround, _hit.point, _hit.forwardDir, _hit.sidewaysDir,
            force, _hit.forwardSlip, _hit.sidewaysSlip, bottomed, body.Mass);
    }

    private bool SettingsAreFinite() =>
        float.IsFinite(radius) && float.IsFinite(mass) && float.IsFinite(wheelDampingRate) && float.IsFinite(suspensionDistance) &&
        float.IsFinite(forceAppPointDistance) && float.IsFinite(center.X) && float.IsFinite(center.Y) && float.IsFinite(center.Z) &&
        float.IsFinite(suspensionSpring.spring) && float.IsFinite(suspensionSpring.damper) && float.IsFinite(suspensionSpring.targetPosition) &&
        Finite(forwardFriction) && Finite(sidewaysFriction) &&
        float.IsFinite(motorTorque) && float.IsFinite(brakeTorque) && float.IsFinite(steerAngle);

    private static bool Finite(in WheelFrictionCurve c) =>
        float.IsFinite(c.extremumSlip) && float.IsFinite(c.extremumValue) && float.IsFinite(c.asymptoteSlip) &&
        float.IsFinite(c.asymptoteValue) && float.IsFinite(c.stiffness);

    internal void ApplyImpulse(PhysicsBody body)
    {
        if (_impulse == Vector3.Zero || body.Rigidbody!.isKinematic) return;
        if (!float.IsFinite(_impulse.X) || !float.IsFinite(_impulse.Y) || !float.IsFinite(_impulse.Z)) return;
        body.Body.ApplyImpulse(_impulse, _impulsePoint);
        if (_groundBody is not null && _groundBody.IsDynamic)
            _groundBody.Body.ApplyImpulse(_groundImpulse, _impulsePoint);
    }

    private static Vector3 GroundPointVelocity(PhysicsBody? ground, Vector3 p)
    {
        if (ground is null || !ground.IsDynamic) return Vector3.Zero;
        Vector3 gv = ground.Body.Velocity, gw = ground.Body.AngularVelocity;
        return gv + Vector3.Cross(gw, p - (Vector3)ground.Body.Position);
    }

    private static float WrapAngle(float a)
    {
        const float twoPi = 2f * MathF.PI;
        if (a > twoPi || a < -twoPi) a %= twoPi;
        return a;
    }

    /// <inheritdoc />
    protected internal override void OnDeactivated()
    {
        base.OnDeactivated();
        _grounded = false;
    }
}

/// <summary>The carrying body's state, read once per step before any wheel acts.</summary>
internal readonly struct WheelBodyState
{
    public readonly Jitter2.Dynamics.RigidBody Body;
    public readonly Vector3 CenterOfMass, Velocity, AngularVelocity;
    public readonly Quaternion Rotation;
    public readonly JSymmetricMatrix InverseInertia;
    public readonly float Mass, GravityMagnitude;
    public readonly Vector3 Gravity;
    public readonly bool Immovable, RotationLocked;

    /// <summary>True when any wheel of the body has motor torque: then no wheel of it may hold the car at rest.</summary>
    public readonly bool Driven;

    public WheelBodyState(PhysicsBody b, Rigidbody rb, Vector3 gravity)
    {
        for (int i = 0; i < b.Wheels.Count; i++)
        {
            var w = b.Wheels[i];
            if (w.isActiveAndEnabled && w.motorTorque != 0f && float.IsFinite(w.motorTorque)) { Driven = true; break; }
        }
        Body = b.Body;
        CenterOfMass = b.Body.Position;
        Velocity = b.Body.Velocity;
        AngularVelocity = b.Body.AngularVelocity;
        Rotation = b.Body.Orientation;
        InverseInertia = b.Body.Data.InverseInertiaWorld;
        Mass = rb.mass;
        Gravity = rb.useGravity ? gravity : Vector3.Zero;
        GravityMagnitude = Gravity.Length();
        var c = rb.constraints;
        Immovable = rb.isKinematic || (c & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition;
        RotationLocked = (c & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 PointVelocity(Vector3 p) => Velocity + Vector3.Cross(AngularVelocity, p - CenterOfMass);

    /// <summary>
    /// Inverse of the mass a wheel moves along a direction at a point: the body's effective mass at the
    /// point, shared out by the wheel's sprung mass.
    /// </summary>
    public float InverseShareMass(Vector3 point, Vector3 dir, float sprungMass)
    {
        if (Immovable) return 0f;
        float share = sprungMass > 0f ? sprungMass : Mass;
        float inv = 1f / share;
        if (!RotationLocked)
        {
            JVector rxd = Vector3.Cross(point - CenterOfMass, dir);
            var iw = JVector.Transform(rxd, InverseInertia);
            inv += JVector.Dot(rxd, iw) * (Mass / share);
        }
        return inv;
    }
}
