using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>Base of every collision shape.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger;
}
