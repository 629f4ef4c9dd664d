using SQLite;

namespace Quartermile.Data;

/// <summary>A schema-only table; nothing reads or writes it.</summary>
public class Gears
{
    [PrimaryKey, AutoIncrement]
    public int gear_ID { get; set; }
    public string? Id { get; set; }
    public string? gearspeed { get; set; }
    public int gearnumber { get; set; }
    public int gearlock { get; set; }
}
