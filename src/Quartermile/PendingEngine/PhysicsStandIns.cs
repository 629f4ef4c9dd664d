// Temporary stand-ins for engine physics types that are not on main yet. They mirror the names the
// physics layer publishes and hold state only (no simulation). Delete this file when the physics
// layer lands; nothing else changes.
using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>
/// Keeps the values scripts give to bodies, wheels, joints and colliders and hands them back, so
/// vehicle code can run with no solver behind it. Forces are discarded and rays hit nothing, so a
/// body changes only when a caller assigns its velocity or pose. Rigidbody and WheelCollider derive
/// world-space results from their transform on each read. A wheel's contact comes from outside:
/// whoever sets isGrounded and StandInHit decides what GetGroundHit reports.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1, FreezePositionY = 1 << 2, FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4, FreezeRotationY = 1 << 5, FreezeRotationZ = 1 << 6,
    /// <summary>
    /// Masks are the sums of their axis bits: position is 2 + 4 + 8 = 14, rotation 16 + 32 + 64 =
    /// 112, and FreezeAll 126. Bit 0 belongs to no axis.
    /// </summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

public sealed class Rigidbody : Component
{
    public float mass { get; set; } = 1f;
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public float maxAngularVelocity { get; set; } = 7f;
    public bool useGravity { get; set; } = true;
    public bool isKinematic { get; set; }
    public RigidbodyConstraints constraints { get; set; }
    public Vector3 centerOfMass { get; set; }
    /// <summary>
    /// centerOfMass is in the transform's local space; converting on each read keeps this point
    /// right after the transform moves.
    /// </summary>
    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }
    /// <summary>
    /// The body holds no pose of its own: a write here moves the transform at once, and a moved
    /// transform shows up here.
    /// </summary>
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    /// <summary>
    /// The three force calls leave velocity and angularVelocity as they were, so code that waits
    /// for a push to take effect sees no change.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    /// <summary>
    /// Linear velocity plus spin crossed with the arm from the centre of mass. With velocity
    /// (0,0,10), spin (0,2,0) and a point one unit along +X from the centre, the cross product is
    /// (0,0,-2) and the result (0,0,8).
    /// </summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);
}

/// <summary>
/// A value type: changing a copy taken from a wheel has no effect on that wheel until the copy is
/// assigned back.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness;
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip; this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip; this.asymptoteValue = asymptoteValue; this.stiffness = stiffness;
    }
}

public struct JointSpring
{
    public float spring, damper, targetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { this.spring = spring; this.damper = damper; this.targetPosition = targetPosition; }
}

public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public Collider? thisCollider;
    public Collider? otherCollider;
    public float separation;
}

public sealed class PhysicMaterial
{
    public string name;
    public PhysicMaterial(string name = "PhysicMaterial") => this.name = name;
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
}

public struct WheelHit
{
    public Vector3 point, normal, forwardDir, sidewaysDir;
    public float force, forwardSlip, sidewaysSlip;
    public Collider? collider;
}

public sealed class WheelCollider : Collider
{
    public float radius = 0.5f;
    public float mass = 20f;
    public float wheelDampingRate = 0.25f;
    public float suspensionDistance = 0.3f;
    public float forceAppPointDistance;
    public Vector3 center;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    /// <summary>
    /// Arguments run slip, value, slip, value, stiffness: forward grip peaks at 1 at slip 0.4 and
    /// levels at 0.5 from slip 0.8. Sideways grip peaks earlier, at slip 0.2.
    /// </summary>
    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);
    public float motorTorque, brakeTorque, steerAngle;
    public float rpm { get; set; }
    public bool isGrounded { get; set; }
    public float sprungMass { get; set; }
    internal WheelHit StandInHit;
    /// <summary>
    /// The hit is filled in even when the wheel is off the ground, so callers must test the return
    /// value before using it.
    /// </summary>
    public bool GetGroundHit(out WheelHit hit) { hit = StandInHit; return isGrounded; }
    /// <summary>
    /// The pose is the centre point and rotation of the transform alone; steerAngle, rpm and
    /// suspension travel do not enter into it.
    /// </summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat) { pos = transform.TransformPoint(center); quat = transform.rotation; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

public struct SoftJointLimit { public float limit, bounciness, contactDistance; }

public struct JointDrive { public float positionSpring, positionDamper, maximumForce; }

public sealed class ConfigurableJoint : Component
{
    public Rigidbody? connectedBody;
    public SoftJointLimit linearLimit, lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;
    public JointDrive xDrive, yDrive, zDrive, angularXDrive, angularYZDrive;
}

public static class Physics
{
    /// <summary>
    /// Callers take their no-hit path whatever the arguments: hit is all defaults, with a null
    /// collider and distance 0.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    { hit = default; return false; }
}
