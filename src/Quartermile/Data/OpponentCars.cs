using SQLite;

namespace Quartermile.Data;

/// <summary>The opponent's figures for one value of the stored win counter.</summary>
public class OpponentCars
{
    [PrimaryKey]
    public int OpponentId { get; set; }
    public int level { get; set; }
    /// <summary>Top speed, km/h (an integer here, unlike <see cref="Cars.MaxSpeed"/>).</summary>
    public int MaxSpeed { get; set; }
    public int MaxTorque { get; set; }
    public int Gears { get; set; }
}
