using SQLite;

namespace Quartermile.Data;

/// <summary>A decal of the car <see cref="Car_ID"/>.</summary>
public class DECALLISTNEW
{
    [PrimaryKey]
    public int DecalL_ID { get; set; }
    public int Car_ID { get; set; }
    public string? decal_name { get; set; }
    /// <summary>Decal texture number; copied into <see cref="Cars.Decals"/> when fitted.</summary>
    public int decal_number { get; set; }
    public int decal_lock { get; set; }
    public int decal_price { get; set; }

    public override string ToString() => FormattableString.Invariant(
        $"[DECALLISTNEW: DecalL_ID={DecalL_ID}, Car_ID={Car_ID}, decal_name={decal_name}, decal_number={decal_number}, decal_lock={decal_lock}, decal_price={decal_price}]");
}
