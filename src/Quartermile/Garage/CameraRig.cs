using Quartermile.Engine.Core;
using Quartermile.Vehicle;

namespace Quartermile.Garage;

/// <summary>Whether the scene has the vehicle camera rig (the showroom then places its first car at its spawner).</summary>
internal static class CameraRig
{
    public static bool Present() => EngineObject.FindObjectOfType<Zeph_Camera>() is not null;
}
