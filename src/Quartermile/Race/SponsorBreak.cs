using Quartermile.Data;
using Quartermile.Engine.Core;

namespace Quartermile.Race;

/// <summary>
/// The way back for a player who is stuck: a loss pays nothing, so a player whose quickest car cannot win and who
/// cannot afford the next step up (a stronger engine or a longer gearbox for that car, or a quicker car) could never
/// earn again. After such a loss the results screen offers a sponsor break, the rewarded video whose grant the
/// advertising component pays (5000), once per lost race.
/// </summary>
public static class SponsorBreak
{
    /// <summary>No step up is left to buy.</summary>
    public const int NothingLeft = int.MaxValue;

    /// <summary>
    /// The price of the cheapest purchase that makes the player's quickest owned car (the owned car furthest down the
    /// catalogue) quicker: an engine or gearbox of that car above the one fitted and not owned, or a car further down
    /// the catalogue not owned; <see cref="NothingLeft"/> when there is none.
    /// </summary>
    public static int CheapestStep(IReadOnlyList<Cars> cars, IReadOnlyList<ENGINELIST> engines, IReadOnlyList<GEARLIST> gears)
    {
        Cars? best = null;
        foreach (var car in cars)
            if (car.Locks != 0 && (best is null || car.Id > best.Id)) best = car;
        if (best is null) return NothingLeft;
        int cheapest = NothingLeft;
        foreach (var car in cars)
            if (car.Locks == 0 && car.Id > best.Id) cheapest = Math.Min(cheapest, Math.Max(0, car.Price));
        foreach (var e in engines)
            if (e.EL_ID == best.Id && e.engine_lock == 0 && e.engine_power > best.MaxTorque) cheapest = Math.Min(cheapest, Math.Max(0, e.engine_price));
        foreach (var g in gears)
            if (g.GearL_ID == best.Id && g.gear_lock == 0 && g.gear_speed > best.MaxSpeed) cheapest = Math.Min(cheapest, Math.Max(0, g.gear_price));
        return cheapest;
    }

    /// <summary>Whether a player with <paramref name="cash"/> who just lost is offered the break.</summary>
    public static bool Offered(bool lost, int cash, int cheapestStep) => lost && cheapestStep != NothingLeft && cash < cheapestStep;

    /// <summary>The cheapest step up as the catalogue in the data folder stands; <see cref="NothingLeft"/> when it cannot be read.</summary>
    public static int CheapestStep()
    {
        try
        {
            using var db = new DataService("existing1.db");
            return CheapestStep(db.GetCars(), db.GetEngineList(), db.GetGearList());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
        {
            Debug.LogWarning($"results: the catalogue could not be read to price the next step up ({e.Message})");
            return NothingLeft;
        }
    }
}
