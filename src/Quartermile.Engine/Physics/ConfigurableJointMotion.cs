namespace Quartermile.Engine.Physics;

/// <summary>How a joint axis may move.</summary>
public enum ConfigurableJointMotion
{
    /// <summary>Held at its rest value.</summary>
    Locked = 0,
    /// <summary>Free within the axis limit.</summary>
    Limited = 1,
    /// <summary>Unrestricted (drives still act).</summary>
    Free = 2,
}
