/*
 * Tests that a garage purchase stays whole although it touches two stores: the SQLite catalogue,
 * which records ownership, and the prefs file, which holds the cash. A GarageRig drives the shop
 * while a StorageFaults service stops or fails a chosen write, or a second connection holds the
 * catalogue locked. After a kill, the folder is opened again as a fresh start would, and cash and
 * ownership are compared. After a plain failure, the same session must show nothing changed and be
 * able to go on.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Garage;
using Quartermile.Tests.Garage;
using SQLite;

namespace Quartermile.Tests.Data;

/// <summary>A purchase never gives an item without its price nor takes a price without the item, whatever stops it.</summary>
public class PurchaseFaultTests
{
    /// <summary>
    /// The cash left after a purchase. Tests start with price + Spare, so a finished purchase
    /// leaves exactly 1000 and an undone one leaves the full sum; any other amount, or the wrong
    /// one for the ownership, shows a half-done purchase.
    /// </summary>
    private const int Spare = 1000;

    /// <summary>
    /// Taken from the enum itself, so a new write point is tested without a change here. The list
    /// of points that a purchase passes, in the kill test, still has to be kept up by hand.
    /// </summary>
    public static TheoryData<WritePoint> EveryWritePoint()
    {
        var points = new TheoryData<WritePoint>();
        foreach (var p in Enum.GetValues<WritePoint>()) points.Add(p);
        return points;
    }

    /// <summary>
    /// An entry of true in _lock means the car is owned. Throwing when none is left stops a test
    /// from quietly buying something already owned.
    /// </summary>
    private static int FirstCarNotOwned(GarageRig rig)
    {
        for (int i = 0; i < rig.Car._names.Length; i++)
            if (!rig.Car._lock[i]) return i;
        throw new InvalidOperationException("every car is owned");
    }

    /// <summary>What a fresh start finds in the folder: cash, and whether the car is owned.</summary>
    private static (int Cash, bool Owned, bool Readable) Restart(string folder, int car)
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 1 });
        using var db = new DataService(DataService.CatalogueName);
        // Cash is read only after the runtime and the catalogue have both opened, so whatever
        // their start settles is included. Both are closed on return, which lets a second call act
        // as another start.
        bool owned = db.GetCars()[car].Locks != 0;
        return (PrefStore.GetInt("cash"), owned, runtime.Log.Errors.Count == 0);
    }

    [Theory]
    [MemberData(nameof(EveryWritePoint))]
    public void A_car_purchase_killed_at_any_write_point_is_whole_after_the_next_start(WritePoint point)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-kill-" + Guid.NewGuid().ToString("N"));
        int car, price;
        // KeepFolder stops the rig from deleting the folder when it is disposed, because the
        // restarts below need it. The test deletes it itself in the finally block.
        using (var rig = new GarageRig(folder: folder) { KeepFolder = true })
        {
            car = FirstCarNotOwned(rig);
            price = rig.Car._prices[car];
            // The cash is flushed to disk before the faults are registered. Otherwise the kill
            // could hit this write, and the restart would find no known starting balance.
            rig.H.Step("cash for the car, stored", () => { PrefStore.SetInt("cash", price + Spare); rig.Runtime().Prefs.Flush(); });
            var faults = rig.H.Runtime.Services.Register(new StorageFaults { KillAt = point });
            rig.H.ExpectErrors = true;
            rig.H.Step("buy, killed at " + point, () => { rig.Car.selectedCarIndex = car; rig.Car.BuyCar(); });
            // A car purchase passes only these five write points. At any other the kill never
            // fires and the purchase finishes normally, which is why it is expected to be owned in
            // those cases too.
            Assert.Equal(point is WritePoint.CatalogueCommit or WritePoint.PrefsWrite or WritePoint.PrefsReplace or WritePoint.PrefsLastGood or WritePoint.CatalogueLastGood, faults.Killed);
        }
        try
        {
            var (cash, owned, readable) = Restart(folder, car);
            Assert.True(readable, "the stores read back without errors");
            if (owned) Assert.Equal(Spare, cash);
            else Assert.Equal(price + Spare, cash);
            // Killed before the catalogue committed, nothing happened; at every later point the purchase stands.
            Assert.Equal(point != WritePoint.CatalogueCommit, owned);
            // A second start must find the same state. If settling an interrupted purchase were
            // repeated, the price would be taken twice and the cash would drop again here.
            var again = Restart(folder, car);
            Assert.Equal((cash, owned), (again.Cash, again.Owned));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Stops in the gap between the two stores: the catalogue already says the engine is owned, but
    /// the prefs file still holds the old cash. The next start has to take the price, leaving 50000
    /// minus it, and tell the player about the interruption.
    /// </summary>
    [Fact]
    public void An_upgrade_purchase_killed_between_the_catalogue_and_the_prefs_file_is_paid_at_the_next_start()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-kill-" + Guid.NewGuid().ToString("N"));
        int key, price;
        using (var rig = new GarageRig(folder: folder) { KeepFolder = true })
        {
            rig.H.Step("cash, stored", () => { PrefStore.SetInt("cash", 50000); rig.Runtime().Prefs.Flush(); });
            rig.H.Step("show the second engine", () => rig.Engine.nextEngine(1));
            // The catalogue key and the price are noted before buying, since the rig is gone by
            // the time the stored row is looked up.
            key = rig.Engine._engineLid[1];
            price = rig.Engine._engineprice[1];
            rig.H.Runtime.Services.Register(new StorageFaults { KillAt = WritePoint.PrefsWrite });
            rig.H.ExpectErrors = true;
            rig.H.Step("buy, killed before the prefs file", () => rig.Engine.BuyEngine());
        }
        try
        {
            using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 1 });
            using var db = new DataService(DataService.CatalogueName);
            Assert.Equal(1, db.GetEngineList().Single(r => r.L_ID == key).engine_lock);
            Assert.Equal(50000 - price, PrefStore.GetInt("cash"));
            Assert.Contains(PlayerNotices.Of(runtime).Lines, l => l.Contains("interrupted"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Sets up one of two causes for the same failure: a real lock held by another connection, or a
    /// simulated error at the catalogue commit. Either stays in force until the test lifts it.
    /// </summary>
    private static void Fail(GarageRig rig, string what)
    {
        if (what == "lock")
        {
            // Another program holds the write lock past the busy timeout.
            var holder = new SQLiteConnection(rig.CataloguePath);
            holder.BeginTransaction();
            // Writing Price back to itself changes no data, but it makes SQLite take the write
            // lock, which the open transaction then keeps.
            holder.Execute("update Cars set Price = Price where Id = 0");
            rig.H.Runtime.Services.Register(new HeldLock(holder));
        }
        else rig.H.Runtime.Services.Register(new StorageFaults()).Failing.Add(WritePoint.CatalogueCommit); // full disk, read-only file
    }

    /// <summary>
    /// Holds the locking connection as a service, so the test can find it later and release the
    /// lock. The rollback comes before the close, and nothing of the transaction is kept.
    /// </summary>
    private sealed class HeldLock(SQLiteConnection connection) : IDisposable
    {
        public void Dispose()
        {
            connection.Rollback();
            connection.Dispose();
        }
    }

    /// <summary>
    /// Cash, ownership, price and the buy button must all be as before, the player must be told,
    /// and the catalogue must agree. The purchase is then repeated in the same session to show that
    /// the failure left nothing behind to block it.
    /// </summary>
    [Theory]
    [InlineData("full disk")]
    [InlineData("lock")]
    public void A_catalogue_write_that_fails_costs_nothing_and_tells_the_player(string what)
    {
        using var rig = new GarageRig();
        rig.H.ExpectErrors = true;
        int car = FirstCarNotOwned(rig);
        int price = rig.Car._prices[car];
        rig.H.Step("cash", () => PrefStore.SetInt("cash", price + Spare));
        Fail(rig, what);
        rig.H.Step("buy", () => { rig.Car.selectedCarIndex = car; rig.Car.UpdateButtons(car); rig.Car.BuyCar(); });
        // Only one of the two fault services exists in a given case, hence the null checks. The
        // lock is released before its service is removed, because afterwards it could no longer be
        // found.
        rig.H.Runtime.Services.Find<HeldLock>()?.Dispose();
        rig.H.Runtime.Services.Remove<HeldLock>();
        rig.H.Runtime.Services.Find<StorageFaults>()?.Failing.Clear();

        Assert.Equal(price + Spare, PrefStore.GetInt("cash"));
        Assert.False(rig.Car._lock[car], what);
        Assert.Equal(price, rig.Car._prices[car]);
        Assert.True(rig.Car.buy!.activeSelf);
        Assert.Contains(Purchases.FailedNotice, PlayerNotices.Of(rig.H.Runtime).Lines);
        Assert.Contains(rig.H.Runtime.Log.Errors, e => e.Contains("could not be recorded"));
        // A separate service reads the stored row, so the check does not rest on what the shop
        // holds in memory.
        using var db = new DataService(DataService.CatalogueName);
        Assert.Equal(0, db.GetCars()[car].Locks);

        rig.H.Step("the same purchase once the catalogue can be written", () => rig.Car.BuyCar());
        Assert.Equal(Spare, PrefStore.GetInt("cash"));
        Assert.True(rig.Car._lock[car]);
    }

    /// <summary>
    /// Fitting an owned engine costs no cash but still has to be recorded. If the catalogue cannot
    /// take it, the car's torque must stay at its old value, so that the screen does not show a
    /// fitting that would be gone after a restart.
    /// </summary>
    [Fact]
    public void A_fitting_the_catalogue_cannot_record_changes_nothing_and_tells_the_player()
    {
        using var rig = new GarageRig();
        rig.H.ExpectErrors = true;
        int before = rig.Car._maxtorque[rig.Car.selectedCarIndex];
        rig.H.Step("the first engine is owned; fit it on a full disk", () =>
        {
            // Registered inside the step, after the rig has started and the torque has been read,
            // so only the fitting meets the failure.
            rig.H.Runtime.Services.Register(new StorageFaults()).Failing.Add(WritePoint.CatalogueCommit);
            rig.Engine.SelectEngine();
        });
        Assert.Equal(before, rig.Car._maxtorque[rig.Car.selectedCarIndex]);
        Assert.Contains(UpgradeShop.FitFailedNotice, PlayerNotices.Of(rig.H.Runtime).Lines);
        Assert.Contains(rig.H.Runtime.Log.Errors, e => e.Contains("could not be saved"));
    }
}

/// <summary>
/// Lets the tests write rig.Runtime() for the runtime held by the rig's harness.
/// </summary>
internal static class GarageRigExtensions
{
    public static EngineRuntime Runtime(this GarageRig rig) => rig.H.Runtime;
}
