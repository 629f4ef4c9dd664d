namespace Quartermile.Engine.Physics;

/// <summary>A spring drive that pulls a joint axis towards its target.</summary>
public struct JointDrive
{
    /// <summary>Spring, N/m (or N·m/rad).</summary>
    public float positionSpring;

    /// <summary>Damper, N·s/m (or N·m·s/rad).</summary>
    public float positionDamper;

    /// <summary>Largest force (or torque) the drive exerts.</summary>
    public float maximumForce;

    /// <summary>Creates a drive.</summary>
    public JointDrive(float positionSpring, float positionDamper, float maximumForce)
    {
        this.positionSpring = positionSpring;
        this.positionDamper = positionDamper;
        this.maximumForce = maximumForce;
    }
}
