using SQLite;

namespace Quartermile.Data;

/// <summary>One player car of the catalogue; <see cref="Id"/> is its showroom index.</summary>
public class Cars
{
    [PrimaryKey, AutoIncrement]
    public int Id { get; set; }
    public string? Name { get; set; }
    /// <summary>Top speed, km/h.</summary>
    public float MaxSpeed { get; set; }
    /// <summary>Peak motor torque handed to the car controller.</summary>
    public int MaxTorque { get; set; }
    /// <summary>Number of forward gears.</summary>
    public int Gears { get; set; }
    /// <summary>Non-zero: owned.</summary>
    public int Locks { get; set; }
    public int Price { get; set; }
    /// <summary>Fitted rim texture number.</summary>
    public int Rims { get; set; }
    /// <summary>Fitted decal texture number.</summary>
    public int Decals { get; set; }

    public override string ToString() => "Cars";
}
