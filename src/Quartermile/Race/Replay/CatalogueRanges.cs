using Quartermile.Data;

namespace Quartermile.Race.Replay;

/// <summary>
/// The figures the catalogue allows a car and an opponent to race with: per car its gear count and the
/// span of its engines' torque and gearboxes' top speed; per level the opponent row. A tape from
/// outside (a pasted run code, a replay file) is raced only when every figure it carries lies inside.
/// </summary>
public sealed class CatalogueRanges
{
    /// <summary>Opponent templates a race may draw.</summary>
    public const int OpponentModels = 9;

    private readonly Dictionary<int, (int Gears, int MinTorque, int MaxTorque, float MinSpeed, float MaxSpeed)> _cars = new();
    private readonly List<OpponentCars> _opponents;

    /// <summary>Reads the ranges from catalogue rows.</summary>
    public CatalogueRanges(IReadOnlyList<Cars> cars, IReadOnlyList<ENGINELIST> engines, IReadOnlyList<GEARLIST> gearboxes, IReadOnlyList<OpponentCars> opponents)
    {
        foreach (var car in cars)
        {
            int minT = car.MaxTorque, maxT = car.MaxTorque;
            float minS = car.MaxSpeed, maxS = car.MaxSpeed;
            foreach (var e in engines)
                if (e.EL_ID == car.Id) { minT = Math.Min(minT, e.engine_power); maxT = Math.Max(maxT, e.engine_power); }
            foreach (var g in gearboxes)
                if (g.GearL_ID == car.Id) { minS = MathF.Min(minS, g.gear_speed); maxS = MathF.Max(maxS, g.gear_speed); }
            _cars[car.Id] = (car.Gears, minT, maxT, minS, maxS);
        }
        _opponents = [.. opponents];
    }

    /// <summary>Reads the ranges from the running engine's catalogue.</summary>
    public static CatalogueRanges Load()
    {
        using var db = new DataService("existing1.db");
        return new CatalogueRanges(db.GetCars(), db.GetEngineList(), db.GetGearList(), db.GetOpponentCars());
    }

    /// <summary>Null when the tape's set-up lies inside the catalogue, else the first figure that does not, in plain words.</summary>
    public string? Check(RunTape tape, IReadOnlyCollection<int> strips, float stepSeconds)
    {
        if (!strips.Contains(tape.Strip)) return $"it names strip {tape.Strip}, which this game does not have";
        if (MathF.Abs(tape.StepSeconds - stepSeconds) > 1e-6f) return "it was raced with another physics step";
        var c = tape.Car;
        if (!_cars.TryGetValue(c.Model, out var car)) return $"it names car {c.Model}, which the catalogue does not have";
        if (c.Gears != car.Gears) return $"its car has {c.Gears} gears; that car has {car.Gears}";
        if (c.Torque < car.MinTorque || c.Torque > car.MaxTorque) return $"its engine torque {c.Torque} is outside {car.MinTorque}..{car.MaxTorque}";
        if (!(c.MaxSpeed >= car.MinSpeed && c.MaxSpeed <= car.MaxSpeed)) return $"its top speed {c.MaxSpeed:0} is outside {car.MinSpeed:0}..{car.MaxSpeed:0}";
        if (c.Rims is < 0 or > 63 || c.Decal is < 0 or > 63) return "its rims or decal are not in the catalogue";
        var o = tape.Opponent;
        if (o.Model is < 0 or >= OpponentModels) return $"its opponent model {o.Model} does not exist";
        int row = NearestLevelRow(o.Level);
        if (row < 0) return "the catalogue has no opponents";
        var expected = _opponents[row];
        // The opponent runs the row's torque scaled for its model by the opponent ladder.
        int torque = Vehicle.OpponentLadder.Torque(expected.MaxTorque, Vehicle.OpponentLadder.Scale(o.Level, o.Model));
        if (o.Gears != expected.Gears || o.Torque != torque || MathF.Abs(o.MaxSpeed - expected.MaxSpeed) > 1e-3f)
            return $"its opponent's figures are not those of level {o.Level}";
        return null;
    }

    private int NearestLevelRow(int level)
    {
        int best = -1, bestKey = int.MinValue;
        for (int i = 0; i < _opponents.Count; i++)
        {
            int key = _opponents[i].level;
            if (key == level) return i;
            if (key < level && key > bestKey) { best = i; bestKey = key; }
        }
        return best >= 0 ? best : (_opponents.Count > 0 ? 0 : -1);
    }
}
