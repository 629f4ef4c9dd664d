namespace Quartermile.Engine.Physics;

/// <summary>World axes along or about which a rigid body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free on every axis.</summary>
    None = 0,
    /// <summary>Keeps the world x coordinate.</summary>
    FreezePositionX = 1 << 1,
    /// <summary>Keeps the world y coordinate.</summary>
    FreezePositionY = 1 << 2,
    /// <summary>Keeps the world z coordinate.</summary>
    FreezePositionZ = 1 << 3,
    /// <summary>No turning about world x.</summary>
    FreezeRotationX = 1 << 4,
    /// <summary>No turning about world y.</summary>
    FreezeRotationY = 1 << 5,
    /// <summary>No turning about world z.</summary>
    FreezeRotationZ = 1 << 6,
    /// <summary>All three position axes.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>All three rotation axes.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Every axis: the body is held in place.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
