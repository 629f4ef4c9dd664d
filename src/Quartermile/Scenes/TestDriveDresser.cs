using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Scenes;

/// <summary>Dresses the test-drive car as the garage left it: its stored paint, decal and rim set.</summary>
public sealed class TestDriveDresser : Script
{
    /// <inheritdoc />
    protected override void Start()
    {
        int car = PrefStore.GetInt("menuSelectedCar");
        var materials = VehicleAssets.Shared().Materials;
        using var data = new DataService("existing1.db");
        foreach (var paint in data.GetCarPaint())
        {
            if (paint.carpaint_id != car) continue;
            if (car >= 0 && car < materials.bodycolor.Length) materials.bodycolor[car].SetColor("_Color", PaintText.hexToColor(paint.car_paint));
            break;
        }
        foreach (var row in data.GetCars())
        {
            if (row.Id != car) continue;
            materials.SetDecal(materials.PlayerDecal, row.Decals);
            materials.SetRims(materials.PlayerRims, row.Rims);
            break;
        }
    }
}
