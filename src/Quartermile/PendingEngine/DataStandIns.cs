// Temporary stand-ins for the catalogue service and records that are not on main yet. The service
// reads no file and returns no rows. Delete this file when the catalogue lands.
namespace Quartermile.Data;

public class Cars
{
    public int Id { get; set; }
    public string? Name { get; set; }
    public float MaxSpeed { get; set; }
    public int MaxTorque { get; set; }
    public int Gears { get; set; }
    public int Locks { get; set; }
    public int Price { get; set; }
    public int Rims { get; set; }
    public int Decals { get; set; }
}

public class OpponentCars
{
    public int OpponentId { get; set; }
    public int level { get; set; }
    public int MaxSpeed { get; set; }
    public int MaxTorque { get; set; }
    public int Gears { get; set; }
}

public sealed class DataService : IDisposable
{
    public DataService(string DatabaseName) { }
    public List<Cars> GetCars() => [];
    public List<OpponentCars> GetOpponentCars() => [];
    public void Dispose() { }
}
