using System.Numerics;

namespace Quartermile.Engine.Physics;

/// <summary>One wheel's state after a physics step, for drawing a debug view.</summary>
public readonly struct WheelDebugInfo
{
    /// <summary>Creates the record.</summary>
    public WheelDebugInfo(WheelCollider wheel, Vector3 center, Vector3 up, bool grounded, Vector3 point, Vector3 forwardDir,
        Vector3 sidewaysDir, float suspensionForce, float forwardSlip, float sidewaysSlip, bool bottomedOut, float bodyMass)
    {
        Wheel = wheel;
        Center = center;
        Up = up;
        Grounded = grounded;
        Point = point;
        ForwardDir = forwardDir;
        SidewaysDir = sidewaysDir;
        SuspensionForce = suspensionForce;
        ForwardSlip = forwardSlip;
        SidewaysSlip = sidewaysSlip;
        BottomedOut = bottomedOut;
        BodyMass = bodyMass;
    }

    /// <summary>The wheel.</summary>
    public WheelCollider Wheel { get; }

    /// <summary>Where the wheel's centre is (its pose).</summary>
    public Vector3 Center { get; }

    /// <summary>The suspension axis (wheel up).</summary>
    public Vector3 Up { get; }

    /// <summary>Whether the tyre touches ground.</summary>
    public bool Grounded { get; }

    /// <summary>Ground contact (valid when grounded).</summary>
    public Vector3 Point { get; }

    /// <summary>Rolling direction along the ground.</summary>
    public Vector3 ForwardDir { get; }

    /// <summary>Sideways direction along the ground.</summary>
    public Vector3 SidewaysDir { get; }

    /// <summary>Suspension force, N.</summary>
    public float SuspensionForce { get; }

    /// <summary>Forward slip.</summary>
    public float ForwardSlip { get; }

    /// <summary>Sideways slip.</summary>
    public float SidewaysSlip { get; }

    /// <summary>True while the suspension is fully compressed.</summary>
    public bool BottomedOut { get; }

    /// <summary>Mass of the body the wheel carries (to scale a force line: force / mass).</summary>
    public float BodyMass { get; }
}
