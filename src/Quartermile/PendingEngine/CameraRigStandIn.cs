// Temporary: the vehicle's camera rig is not on main yet, and no scene of this branch holds one.
// Replace the body with `Object.FindObjectOfType<Zeph_Camera>() is not null` when the vehicle lands.
namespace Quartermile.Garage;

internal static class CameraRig
{
    public static bool Present() => false;
}
