namespace Quartermile.Engine.Physics;

/// <summary>How a value passed to AddForce is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the step (mass-dependent).</summary>
    Force = 0,
    /// <summary>An impulse in N·s (mass-dependent).</summary>
    Impulse = 1,
    /// <summary>A change of velocity in m/s (mass-independent).</summary>
    VelocityChange = 2,
    /// <summary>An acceleration in m/s² acting over the step (mass-independent).</summary>
    Acceleration = 5,
}
