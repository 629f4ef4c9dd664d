using SQLite;

namespace Quartermile.Data;

/// <summary>A gearbox upgrade of the car <see cref="GearL_ID"/>.</summary>
public class GEARLIST
{
    public int GearL_ID { get; set; }
    [PrimaryKey]
    public int GL_ID { get; set; }
    public string? gear_names { get; set; }
    /// <summary>Top speed in km/h; copied into <see cref="Cars.MaxSpeed"/> when fitted.</summary>
    public int gear_speed { get; set; }
    public int gear_price { get; set; }
    public int gear_lock { get; set; }

    public override string ToString() => "GEARLIST";
}
