using SQLite;

namespace Quartermile.Data;

/// <summary>An engine upgrade of the car <see cref="EL_ID"/>.</summary>
public class ENGINELIST
{
    public int EL_ID { get; set; }
    [PrimaryKey]
    public int L_ID { get; set; }
    public string? engine_names { get; set; }
    /// <summary>Copied into <see cref="Cars.MaxTorque"/> when fitted.</summary>
    public int engine_power { get; set; }
    public int engine_price { get; set; }
    public int engine_lock { get; set; }

    public override string ToString() => FormattableString.Invariant(
        $"[ENGINELIST: EL_ID={EL_ID}, L_ID={L_ID}, engine_names={engine_names}, engine_power={engine_power}, engine_price={engine_price}, engine_lock={engine_lock}]");
}
