/*
 * Plays 600 seconds of career from an empty folder with an automatic driver, then audits the
 * outcome. Errors, wins, cash and visited scenes are taken from the runtime before it is disposed.
 * Purchases are found by comparing the folder's database with the shipped one, row by row. Cash
 * and spending are then reconciled with the prizes, and the figures of each owned car with its
 * owned parts.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;
using Quartermile.Shell;
using SQLite;

namespace Quartermile.Tests.Shell;

public sealed class CareerEndToEndTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-career-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A common shape for rows of five differently named tables, so one loop can compare them all.
    /// A Lock of 0 means not owned.
    /// </summary>
    private sealed record Owned(string Table, int Key, int Price, string? Name, int Lock);

    [Fact]
    public void Ten_minutes_of_career_from_a_fresh_folder_win_races_pay_for_every_purchase_and_log_no_error()
    {
        Directory.CreateDirectory(_folder);
        var career = new CareerAutoplay(new RaceAutoplay(ShiftStyle.Perfect, 7));
        int level, cash;
        IReadOnlyList<int> visited;
        using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = _folder, Seed = 7 }))
        {
            GameSetup.Register(runtime);
            runtime.LoadScene(GameSetup.OpeningScene);
            new HeadlessHost(new HostOptions { DataFolder = _folder, Headless = true, Seconds = 600 }, career).Run(runtime);
            runtime.MakeCurrent();
            Assert.Empty(runtime.Log.Errors);
            level = runtime.Prefs.GetInt("level");
            cash = runtime.Prefs.GetInt("cash");
            // The copy is taken inside the block because the runtime is disposed at its end.
            visited = runtime.ScenesVisited.ToArray();
        }
        // Only the first seven scenes have a fixed order; the route after them is left open.
        Assert.Equal([0, 2, 1, 3, 4, 7, 1], visited.Take(7));
        Assert.True(level >= 8, $"only {level} wins");
        Assert.True(cash > 0);
        Assert.True(career.Purchases >= 3, $"only {career.Purchases} purchases");

        // Every row owned now that the shipped catalogue did not own was paid for out of the prizes.
        var before = Rows(Path.Combine(AppContext.BaseDirectory, "existing1.db"));
        var after = Rows(Path.Combine(_folder, "existing1.db"));
        int spent = 0;
        foreach (var (key, row) in after)
        {
            // A row whose key is missing from the shipped catalogue throws here and fails the
            // test.
            var shipped = before[key];
            if (row.Lock == 0 || shipped.Lock != 0) continue;
            // A bought row has its price set to 0, so what was paid can only be read from the
            // shipped row.
            Assert.Equal(0, row.Price);
            if (row.Table != "Cars") Assert.Equal("Owned", row.Name);
            // This sum feeds the prize check below: with 8 wins, cash plus spending must lie
            // between 80000 and 159992.
            spent += shipped.Price;
        }
        Assert.True(spent > 0);
        // Level 0 is free and the other levels open by wins, so prizes = cash + spending; each win pays 10000 to 19999.
        Assert.InRange(cash + spent, 10000 * level, 19999 * level);

        // What a car races with is always an owned part of that car.
        using var db = new SQLiteConnection(Path.Combine(_folder, "existing1.db"), SQLiteOpenFlags.ReadOnly);
        var engines = db.Table<ENGINELIST>().ToList();
        var gears = db.Table<GEARLIST>().ToList();
        foreach (var car in db.Table<Cars>().Where(c => c.Locks == 1))
        {
            // Parts are matched to a car by EL_ID and GearL_ID, not by their own row keys L_ID and
            // GL_ID.
            Assert.Contains(engines, e => e.EL_ID == car.Id && e.engine_lock == 1 && e.engine_power == car.MaxTorque);
            Assert.Contains(gears, g => g.GearL_ID == car.Id && g.gear_lock == 1 && g.gear_speed == (int)car.MaxSpeed);
        }
        // At least one owned car must exceed its shipped torque, which shows that an engine
        // upgrade reached the car itself.
        Assert.Contains(db.Table<Cars>(), c => c.Locks == 1 && c.MaxTorque > StockTorque(c.Id));
    }

    private static int StockTorque(int car)
    {
        // Reads the shipped catalogue beside the test binaries, not the played copy, which may
        // already hold upgraded torque.
        using var db = new SQLiteConnection(Path.Combine(AppContext.BaseDirectory, "existing1.db"), SQLiteOpenFlags.ReadOnly);
        return db.Table<Cars>().Single(c => c.Id == car).MaxTorque;
    }

    private static Dictionary<(string, int), Owned> Rows(string path)
    {
        using var db = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
        // The table name is part of the key because row ids can repeat between tables: ("Cars", 1)
        // and ("RIMSLIST", 1) stay apart.
        var rows = new Dictionary<(string, int), Owned>();
        foreach (var c in db.Table<Cars>()) rows[("Cars", c.Id)] = new Owned("Cars", c.Id, c.Price, c.Name, c.Locks);
        foreach (var e in db.Table<ENGINELIST>()) rows[("ENGINELIST", e.L_ID)] = new Owned("ENGINELIST", e.L_ID, e.engine_price, e.engine_names, e.engine_lock);
        foreach (var g in db.Table<GEARLIST>()) rows[("GEARLIST", g.GL_ID)] = new Owned("GEARLIST", g.GL_ID, g.gear_price, g.gear_names, g.gear_lock);
        foreach (var r in db.Table<RIMSLIST>()) rows[("RIMSLIST", r.RL_ID)] = new Owned("RIMSLIST", r.RL_ID, r.rims_price, r.rims_name, r.rims_lock);
        foreach (var d in db.Table<DECALLISTNEW>()) rows[("DECALLISTNEW", d.DecalL_ID)] = new Owned("DECALLISTNEW", d.DecalL_ID, d.decal_price, d.decal_name, d.decal_lock);
        return rows;
    }
}
