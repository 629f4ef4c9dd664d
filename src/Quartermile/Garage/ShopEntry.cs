namespace Quartermile.Garage;

/// <summary>One catalogue row of an upgrade shop, in the shape every shop keeps: name, figure, price, lock, car link, row key.</summary>
public readonly record struct ShopEntry(string? Name, int Figure, int Price, int Lock, int Link, int Key)
{
    /// <summary>
    /// Mirrors rows into a shop's working lists (cleared first) and its owned flags (grown to fit the rows; flags past
    /// the rows keep their values).
    /// </summary>
    public static void Mirror(List<ShopEntry> rows, List<string?> names, List<int> figures, List<int> prices, List<int> locks,
        List<int> links, List<int> keys, ref bool[] owned)
    {
        names.Clear(); figures.Clear(); prices.Clear(); locks.Clear(); links.Clear(); keys.Clear();
        foreach (var r in rows)
        {
            names.Add(r.Name);
            figures.Add(r.Figure);
            prices.Add(r.Price);
            locks.Add(r.Lock);
            links.Add(r.Link);
            keys.Add(r.Key);
        }
        if (owned.Length < rows.Count) Array.Resize(ref owned, rows.Count);
        for (int i = 0; i < rows.Count; i++) owned[i] = locks[i] != 0;
    }
}
