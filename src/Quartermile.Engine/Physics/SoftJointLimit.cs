namespace Quartermile.Engine.Physics;

/// <summary>A joint limit: how far an axis may move.</summary>
public struct SoftJointLimit
{
    /// <summary>The limit: metres for linear axes, degrees for angular ones.</summary>
    public float limit;

    /// <summary>Share of the approach speed kept, reversed, when the limit is hit (0..1).</summary>
    public float bounciness;

    /// <summary>Distance before the limit at which the limit starts acting.</summary>
    public float contactDistance;
}
