namespace Quartermile.Engine.Physics;

/// <summary>A spring-damper: stiffness, damping and the rest point it pulls towards.</summary>
public struct JointSpring
{
    /// <summary>Spring stiffness, N/m (or N·m/rad for angular springs).</summary>
    public float spring;

    /// <summary>Damping, N·s/m.</summary>
    public float damper;

    /// <summary>
    /// Rest point. For a wheel's suspension: where the wheel rests along its travel,
    /// 0 = fully extended, 1 = fully compressed.
    /// </summary>
    public float targetPosition;

    /// <summary>Creates a spring from its three values.</summary>
    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
