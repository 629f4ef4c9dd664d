using Quartermile.Content.Cars;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Shell;

namespace Quartermile.Scenes;

/// <summary>
/// The garage's car models, one template per catalogue car: the vehicle's own model of the car, held still (no
/// physics), its body in the shared body material of that car, its rims in the showroom's rim material and its
/// decal band in the showroom's decal material; each carries the showroom marker.
/// </summary>
public static class GarageModels
{
    /// <summary>Makes the templates.</summary>
    public static GameObject[] Create(CarMaterials materials, Material rims, Material decal)
    {
        var templates = new GameObject[CarProfile.PlayerCars.Length];
        for (int i = 0; i < templates.Length; i++) templates[i] = Create(i, materials, rims, decal);
        return templates;
    }

    /// <summary>Makes the template of one car (showroom index <paramref name="index"/>).</summary>
    public static GameObject Create(int index, CarMaterials materials, Material rims, Material decal)
    {
        var p = CarProfile.PlayerCars[index];
        var root = GameObject.CreateTemplate("Garage " + p.Name);
        var parts = CarFactory.Build(root, p, materials, materials.bodycolor[index], 0, 0);
        // The turntable carries the model: no gravity, no forces.
        parts.Body.isKinematic = true;
        parts.Body.useGravity = false;
        foreach (var r in parts.RimRenderers) r.sharedMaterial = rims;
        parts.DecalRenderer.sharedMaterial = decal;
        parts.Exhaust.SetActive(false);
        root.AddComponent<DummyScript>();
        return root;
    }
}
