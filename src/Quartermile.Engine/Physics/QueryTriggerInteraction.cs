namespace Quartermile.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Use <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    /// <summary>Triggers are skipped.</summary>
    Ignore = 1,
    /// <summary>Triggers are hit like other colliders.</summary>
    Collide = 2,
}
