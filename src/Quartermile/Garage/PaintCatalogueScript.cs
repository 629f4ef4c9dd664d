using Quartermile.Data;
using Quartermile.Engine.Core;

namespace Quartermile.Garage;

/// <summary>What both paint scripts share: the showroom they follow and the paint rows of the car on show, read from the catalogue.</summary>
public abstract class PaintCatalogueScript : Script
{
    /// <summary>The catalogue the paint rows live in.</summary>
    public const string Catalogue = "existing1.db";

    /// <summary>The showroom.</summary>
    public MainCar? car;

    public List<int> Id = new();
    public List<string?> Name = new();
    public int[] _id = [];
    public string?[] _names = [];

    /// <summary>Loads the paint rows of the car on show.</summary>
    public void getColorFromDB()
    {
        if (car is null) return;
        var rows = new List<CarPaint>();
        using (var db = new DataService(Catalogue))
            foreach (var p in db.GetCarPaint())
                if (p.carpaint_id == car.selectedCarIndex) rows.Add(p);
        PaintofCar(rows);
    }

    /// <summary>Fills the lists and arrays from paint rows.</summary>
    public void PaintofCar(List<CarPaint> rows)
    {
        Id.Clear();
        Name.Clear();
        foreach (var r in rows)
        {
            Id.Add(r.car_id);
            Name.Add(r.car_paint);
        }
        _id = Id.ToArray();
        _names = Name.ToArray();
    }

    /// <summary>RRGGBB of a colour.</summary>
    public static string colorToHex(Color32 color) => PaintText.colorToHex(color);

    /// <summary>The colour of a paint text.</summary>
    public static Color hexToColor(string hex) => PaintText.hexToColor(hex);
}
