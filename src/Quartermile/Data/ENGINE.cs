using SQLite;

namespace Quartermile.Data;

/// <summary>Marks a car index that has engine upgrades in <see cref="ENGINELIST"/>.</summary>
public class ENGINE
{
    [PrimaryKey, AutoIncrement]
    public int E_ID { get; set; }
    public int enginelist_ID { get; set; }
}
