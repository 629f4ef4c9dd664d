using Quartermile.Engine.Core;

namespace Quartermile.Vehicle;

/// <summary>A trigger volume along a course that asks the player's car to slow to <see cref="targetSpeed"/>.</summary>
public sealed class Zeph_AIBrakeZone : Script
{
    /// <summary>Target speed, km/h.</summary>
    public float targetSpeed = 50f;
}
