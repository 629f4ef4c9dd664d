using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;

namespace Quartermile.Scenes;

/// <summary>Dresses the test-drive car as the garage left it: its stored paint, and its own car's decal and rim set.</summary>
public sealed class TestDriveDresser : Script
{
    /// <summary>The car to dress.</summary>
    public GameObject? car;

    /// <inheritdoc />
    protected override void Start()
    {
        int index = PrefStore.GetInt("menuSelectedCar");
        var materials = VehicleAssets.Shared().Materials;
        using var data = new DataService("existing1.db");
        foreach (var paint in data.GetCarPaint())
        {
            if (paint.carpaint_id != index) continue;
            if (index >= 0 && index < materials.bodycolor.Length) materials.bodycolor[index].SetColor("_Color", PaintText.hexToColor(paint.car_paint));
            break;
        }
        if (car is null) return;
        foreach (var row in data.GetCars())
        {
            if (row.Id != index) continue;
            // This car's renderers only: the shared per-number materials stay as they are.
            foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (renderer.name == "Decals") renderer.sharedMaterial = materials.Decal(row.Decals);
                else if (renderer.name == "Rim") renderer.sharedMaterial = materials.Rim(row.Rims);
            }
            break;
        }
    }
}
