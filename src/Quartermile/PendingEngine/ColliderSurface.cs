// Temporary: main's collider shell has no surface material yet. Replace the body with
// `collider?.sharedMaterial` when the physics layer lands.
using Quartermile.Engine.Physics;

namespace Quartermile.Vehicle;

internal static class ColliderSurface
{
    public static PhysicMaterial? Of(Collider? collider) => null;
}
