using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>
/// Puts its object under physics: gravity, forces, contacts. The colliders on its object and below
/// (down to the next rigid body) form its shape. The transform's position is the object origin;
/// the body turns about its centre of mass.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private float _maxAngularVelocity = 7f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private bool _centerOfMassSet;
    [SerializeField] private Vector3 _centerOfMass;

    internal PhysicsBody? Body;
    internal Vector3 PendingForce, PendingTorque, PendingImpulse, PendingAngularImpulse;
    internal Vector3 StoredVelocity, StoredAngularVelocity;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    /// <summary>Mass in kg (at least 1e-7).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning($"Rigidbody on '{name}': mass {value} is not a positive number; kept {_mass}");
                return;
            }
            _mass = MathF.Max(value, 1e-7f);
            Body?.MarkMassDirty();
        }
    }

    /// <summary>Linear damping per second: each step the velocity shrinks by drag × step.</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    /// <summary>Largest angular speed, rad/s.</summary>
    public float maxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0f, value); }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool useGravity { get => _useGravity; set { _useGravity = value; Body?.ApplySettings(); } }

    /// <summary>A kinematic body follows its transform (or MovePosition), ignores forces and pushes dynamic bodies.</summary>
    public bool isKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; Body?.ApplySettings(); } }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { if (_constraints == value) return; _constraints = value; Body?.ApplySettings(); }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Computed from the colliders until set; a set value
    /// stays until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 centerOfMass
    {
        get => Body is not null ? Body.LocalCenterOfMass : _centerOfMass;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Debug.LogWarning($"Rigidbody on '{name}': centre of mass {value} is not finite; ignored");
                return;
            }
            _centerOfMass = value;
            _centerOfMassSet = true;
            Body?.MarkShapesDirty();
        }
    }

    /// <summary>Returns to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        Body?.MarkShapesDirty();
    }

    internal bool CenterOfMassOverridden => _centerOfMassSet;
    internal Vector3 CenterOfMassOverride => _centerOfMass;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 worldCenterOfMass => Body is not null ? Body.WorldCenterOfMass : transform.TransformPoint(_centerOfMass);

    /// <summary>Velocity of the centre of mass, m/s, world space.</summary>
    public Vector3 velocity
    {
        get => Body is not null ? Body.Velocity : StoredVelocity;
        set
        {
            if (!Finite(value)) { Debug.LogWarning($"Rigidbody on '{name}': velocity {value} is not finite; ignored"); return; }
            if (Body is not null) Body.Velocity = value; else StoredVelocity = value;
        }
    }

    /// <summary>Angular velocity, rad/s, world space.</summary>
    public Vector3 angularVelocity
    {
        get => Body is not null ? Body.AngularVelocity : StoredAngularVelocity;
        set
        {
            if (!Finite(value)) { Debug.LogWarning($"Rigidbody on '{name}': angular velocity {value} is not finite; ignored"); return; }
            if (Body is not null) Body.AngularVelocity = value; else StoredAngularVelocity = value;
        }
    }

    /// <summary>World position of the object origin as the physics world has it.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>World rotation of the body.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves a kinematic body to a pose during the next step, pushing what lies in the way.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!HasMoveTarget) MoveTargetRotation = transform.rotation;
        MoveTargetPosition = target;
        HasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to a rotation during the next step.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!HasMoveTarget) MoveTargetPosition = transform.position;
        MoveTargetRotation = Quaternion.Normalize(target);
        HasMoveTarget = true;
    }

    /// <summary>Adds a force (or impulse, velocity change, acceleration) at the centre of mass; it acts in the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) { Debug.LogWarning($"Rigidbody on '{name}': force {force} is not finite; ignored"); return; }
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingImpulse += force * _mass; break;
        }
    }

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>Adds a force acting at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(worldPoint)) { Debug.LogWarning($"Rigidbody on '{name}': force {force} at {worldPoint} is not finite; ignored"); return; }
        AddForce(force, mode);
        var torque = Vector3.Cross(worldPoint - worldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularImpulse += torque * _mass; break;
        }
    }

    /// <summary>Adds a torque (world axes, N·m); it acts in the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) { Debug.LogWarning($"Rigidbody on '{name}': torque {torque} is not finite; ignored"); return; }
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularImpulse += torque * _mass; break;
        }
    }

    /// <summary>Adds a torque given in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Velocity of a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <inheritdoc />
    protected internal override void OnActivated() => Runtime.GetSystem<PhysicsSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<PhysicsSystem>().Unregister(this);

    /// <inheritdoc />
    protected internal override void OnDetached()
    {
        if (Body is not null) Runtime.GetSystem<PhysicsSystem>().Unregister(this);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
