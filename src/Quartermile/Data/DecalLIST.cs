using SQLite;

namespace Quartermile.Data;

/// <summary>The earlier decal table, not tied to a car; kept for the schema.</summary>
public class DecalLIST
{
    [PrimaryKey]
    public int DL_ID { get; set; }
    public string? decals_name { get; set; }
    public int decal_number { get; set; }
    public int decal_lock { get; set; }
    public int decal_price { get; set; }

    public override string ToString() => "DecalLIST";
}
