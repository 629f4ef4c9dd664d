namespace Quartermile.Engine.Physics;

/// <summary>
/// Surface properties of a collider. A shared asset: scripts compare materials by identity
/// (which ground is under a wheel), so two materials with equal values are still different.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>The material's name.</summary>
    public string name;

    /// <summary>Friction while sliding, 0 and up.</summary>
    public float dynamicFriction = 0.6f;

    /// <summary>Friction at rest, 0 and up.</summary>
    public float staticFriction = 0.6f;

    /// <summary>Bounciness, 0 (none) to 1 (fully elastic).</summary>
    public float bounciness;

    /// <summary>Creates a material with the default values.</summary>
    public PhysicMaterial(string name = "PhysicMaterial") => this.name = name;

    /// <inheritdoc />
    public override string ToString() => name;
}
