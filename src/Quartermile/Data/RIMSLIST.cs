using SQLite;

namespace Quartermile.Data;

/// <summary>A rim set of the car <see cref="Car_ID"/>.</summary>
public class RIMSLIST
{
    [PrimaryKey]
    public int RL_ID { get; set; }
    public int Car_ID { get; set; }
    public string? rims_name { get; set; }
    /// <summary>Rim texture number; copied into <see cref="Cars.Rims"/> when fitted.</summary>
    public int rims_number { get; set; }
    public int rims_lock { get; set; }
    public int rims_price { get; set; }

    public override string ToString() => FormattableString.Invariant(
        $"[RIMSLIST: RL_ID={RL_ID}, Car_ID={Car_ID}, rims_name={rims_name}, rims_number={rims_number}, rims_lock={rims_lock}, rims_price={rims_price}]");
}
