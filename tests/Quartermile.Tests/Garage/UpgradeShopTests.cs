/*
 * Checks the garage's engine and gearbox shop through a GarageRig, which exposes the engine
 * screen, the gearbox screen, the showroom car and the analytics. A test sets prefs or edits the
 * database before the shop starts, acts inside a Step, and runs a frame before it reads texts and
 * active flags. Purchases are then compared with three stores that must agree: the "cash" pref,
 * the rows of existing1.db and the showroom's own figures.
 */
using Quartermile.Data;
using Quartermile.Engine.Storage;
using SQLite;

namespace Quartermile.Tests.Garage;

public class UpgradeShopTests
{
    [Theory]
    [InlineData(2000, true)]
    [InlineData(1999, false)]
    public void Buying_an_engine_needs_cash_at_least_its_price_and_shows_it_owned_at_once(int cash, bool bought)
    {
        // The cash goes in before the shop starts. The two rows sit on either side of the 2000
        // price: 2000 buys and leaves 0, while 1999 is refused and stays 1999.
        using var rig = new GarageRig(beforeStart: _ => PrefStore.SetInt("cash", cash));
        rig.H.Step("second engine, buy", () =>
        {
            rig.Engine.nextEngine(1);
            rig.Engine.BuyEngine();
        });
        rig.H.Frames(1);
        Assert.Equal(bought ? 0 : cash, PrefStore.GetInt("cash"));
        Assert.Equal(bought, rig.Engine.engineselect!.activeSelf);
        Assert.Equal(!bought, rig.Engine.enginebuy!.activeSelf);
        Assert.Equal(!bought, rig.Engine.enginepopup!.activeSelf);
        Assert.Equal(bought ? "OWNED" : "2000 $", rig.Engine.engine_price!.text);
        // The showroom's cash (its top bars) follows the purchase at once, not at the next fitting.
        Assert.Equal(bought ? 0 : cash, rig.Car.Cash);
        // The name turns to "Owned" only from the next loading on.
        Assert.NotEqual("Owned", rig.Engine.engine_name!.text);
        // ONStart reloads the list from the database, so the name shown afterwards proves that the
        // purchase was stored and not only displayed.
        rig.H.Step("reload", () => rig.Engine.ONStart());
        rig.H.Frames(1);
        Assert.Equal(bought ? "Owned" : rig.Engine._enginenames[1], rig.Engine.engine_name.text);
        using var db = new DataService("existing1.db");
        var row = db.GetEngineList().Single(r => r.L_ID == rig.Engine._engineLid[1]);
        // A purchase sets the row's lock to 1 and its price to 0. The power, 1045, is the same
        // either way.
        Assert.Equal((bought ? 1 : 0, bought ? 0 : 2000, 1045), (row.engine_lock, row.engine_price, row.engine_power));
    }

    [Fact]
    public void Fitting_a_gearbox_and_an_engine_rewrites_the_cars_row_and_the_showroom_figures_at_once()
    {
        using var rig = new GarageRig(beforeStart: _ => PrefStore.SetInt("cash", 100000));
        rig.H.Step("buy and fit the third gearbox and the fourth engine", () =>
        {
            // Two steps from index 0 reach index 2, the third gearbox.
            rig.Gear.nextgear(1); rig.Gear.nextgear(1);
            rig.Gear.Buygear(); rig.Gear.Selectgear();
            // One step back from index 0 wraps to index 3, the fourth engine.
            rig.Engine.PrevEngine(1);
            rig.Engine.BuyEngine(); rig.Engine.SelectEngine();
        });
        rig.H.Frames(1);
        using (var db = new DataService("existing1.db"))
        {
            var car = db.GetCars().Single(c => c.Id == 0);
            // The top speed of 170 comes from the gearbox and the torque of 1060 from the engine,
            // so the second fitting must not overwrite what the first one wrote.
            Assert.Equal((170f, 1060, 4, 1, 0), (car.MaxSpeed, car.MaxTorque, car.Gears, car.Locks, car.Price));
        }
        Assert.Equal(100000 - 4000 - 7500, PrefStore.GetInt("cash"));
        Assert.Equal("170 Km/H", rig.Car.car_maxspeed!.text);
        Assert.Equal("1060 Nm", rig.Car.car_maxtorque!.text);
        Assert.Equal(new[] { ("Gear170", "Mode", 0), ("Engine 1060", "Mode", 0) }, rig.Analytics.Recorded.TakeLast(2));

        // The player's car in a race takes its figures from that row.
        Quartermile.Vehicle.Zeph_CarControllerV3 racer = null!;
        rig.H.Step("a race car starts", () =>
        {
            // The vehicle assets have to be registered before the car's template can be loaded by
            // its path.
            Quartermile.Scenes.VehicleAssets.Register(rig.H.Runtime);
            var template = Quartermile.Engine.Core.Resources.Load<Quartermile.Engine.Core.GameObject>(Quartermile.Scenes.VehicleAssets.PlayerCarPath + "0")!;
            racer = Quartermile.Engine.Core.EngineObject.Instantiate(template).GetComponent<Quartermile.Vehicle.Zeph_CarControllerV3>()!;
        });
        rig.H.Frames(2);
        Assert.Equal((170f, 1060f), (racer.maxspeed, racer.engineTorque));
    }

    [Fact]
    public void Browsing_entries_wraps_and_only_then_changes_the_picture()
    {
        using var rig = new GarageRig();
        // Before any browsing all the engine pictures are active together; the first step leaves
        // just the selected one on.
        Assert.All(rig.Engine.enginePics, p => Assert.True(p.activeSelf));
        rig.H.Step("back from the first engine", () => rig.Engine.PrevEngine(1));
        Assert.Equal(3, rig.Engine.selectedEngineIndex);
        Assert.Equal(new[] { false, false, false, true }, rig.Engine.enginePics.Select(p => p.activeSelf));
        rig.H.Step("on past the last", () => rig.Engine.nextEngine(1));
        Assert.Equal(0, rig.Engine.selectedEngineIndex);
    }

    [Fact]
    public void A_shorter_list_after_a_change_of_car_starts_at_its_first_entry_and_leaves_later_lock_flags_alone()
    {
        using var rig = new GarageRig(beforeStart: _ =>
        {
            // Car 1 keeps only three engines.
            new DataService("existing1.db").Dispose();
            // Opening and disposing DataService first puts the database in place, so that this raw
            // connection finds the ENGINELIST table to delete from.
            using var db = new SQLiteConnection(Path.Combine(Quartermile.Engine.Storage.Application.persistentDataPath, "existing1.db"));
            int max = db.ExecuteScalar<int>("select max(L_ID) from ENGINELIST where EL_ID = 1");
            db.Execute("delete from ENGINELIST where L_ID = ?", max);
        });
        rig.H.Step("fourth engine of car 0, then car 1", () =>
        {
            // Index 3 is valid for car 0's four engines but lies past the end of car 1's three, so
            // the selection must go back to 0.
            rig.Engine.PrevEngine(1);
            // Set by hand so the test can see that loading three entries writes flags 0 to 2 and
            // does not clear the fourth.
            rig.Engine._enginelock[3] = true;
            rig.Car.nextVehicle(1);
        });
        Assert.Equal(3, rig.Engine._enginenames.Length);
        Assert.Equal(0, rig.Engine.selectedEngineIndex);
        Assert.True(rig.Engine._enginelock[3]);
        rig.H.Frames(1);
        Assert.Equal(rig.Engine._enginenames[0], rig.Engine.engine_name!.text);
    }
}
