using Quartermile.Content.Cars;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Scenes;

/// <summary>
/// Keeps the stored "menuSelectedCar" inside the catalogue before anything of the scene reads it: a damaged store
/// (a car index the catalogue does not have) races the nearest car there is, with one line in the developer log.
/// Built first in the scenes that read the key; their builders pick the car's model by the same clamp.
/// </summary>
public sealed class SelectedCarCheck : Script
{
    /// <inheritdoc />
    protected override void Awake()
    {
        int stored = PrefStore.GetInt("menuSelectedCar");
        int count = CarProfile.PlayerCars.Length;
        if (stored >= 0 && stored < count) return;
        int kept = Math.Clamp(stored, 0, count - 1);
        Debug.LogWarning($"menuSelectedCar {stored} is not a car of the catalogue (0 to {count - 1}); car {kept} is used");
        PrefStore.SetInt("menuSelectedCar", kept);
    }
}
