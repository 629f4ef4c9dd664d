namespace Quartermile.Garage;

/// <summary>One catalogue row of an upgrade shop, in the shape every shop keeps: name, figure, price, lock, car link, row key.</summary>
public readonly record struct ShopEntry(string? Name, int Figure, int Price, int Lock, int Link, int Key);
