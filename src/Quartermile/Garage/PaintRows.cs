using Quartermile.Data;

namespace Quartermile.Garage;

/// <summary>Loads the paint rows of the car on show into the working lists and arrays both paint scripts keep.</summary>
internal static class PaintRows
{
    public const string Catalogue = "existing1.db";

    public static void Load(int carIndex, List<int> ids, List<string?> names, out int[] idArray, out string?[] nameArray)
    {
        var rows = new List<CarPaint>();
        using (var db = new DataService(Catalogue))
            foreach (var p in db.GetCarPaint())
                if (p.carpaint_id == carIndex) rows.Add(p);
        Fill(rows, ids, names, out idArray, out nameArray);
    }

    public static void Fill(List<CarPaint> rows, List<int> ids, List<string?> names, out int[] idArray, out string?[] nameArray)
    {
        ids.Clear();
        names.Clear();
        foreach (var r in rows)
        {
            ids.Add(r.car_id);
            names.Add(r.car_paint);
        }
        idArray = ids.ToArray();
        nameArray = names.ToArray();
    }
}
