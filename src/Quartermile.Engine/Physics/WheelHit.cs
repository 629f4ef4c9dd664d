using System.Numerics;

namespace Quartermile.Engine.Physics;

/// <summary>Where and how a wheel touches the ground.</summary>
public struct WheelHit
{
    /// <summary>Contact point on the ground.</summary>
    public Vector3 point;

    /// <summary>Ground normal at the contact.</summary>
    public Vector3 normal;

    /// <summary>Rolling direction of the tyre along the ground.</summary>
    public Vector3 forwardDir;

    /// <summary>Sideways direction of the tyre along the ground (to its right).</summary>
    public Vector3 sidewaysDir;

    /// <summary>Suspension force pressing the tyre on the ground, N.</summary>
    public float force;

    /// <summary>Forward slip: positive when the wheel spins faster than the ground, negative when slower.</summary>
    public float forwardSlip;

    /// <summary>Sideways slip: positive when the contact slides right.</summary>
    public float sidewaysSlip;

    /// <summary>The ground collider.</summary>
    public Collider? collider;
}
