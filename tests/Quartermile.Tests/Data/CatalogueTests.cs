/*
 * Checks the shipped catalogue file itself, opened read-only, rather than the service on top of
 * it. It is compared with a database built in memory from the SQL scripts, its tables with the
 * record types, and its rows with the rules of balance and ownership that the game needs. Read
 * loads a table as records in key order, which the tests rely on when they index by Id or level or
 * take the first part as stock. Dump turns a query into text for exact comparison.
 */
using Quartermile.Data;
using SQLite;
using SQLitePCL;

namespace Quartermile.Tests.Data;

/// <summary>The shipped catalogue: it matches its SQL source, the record types, and the links the game relies on.</summary>
public class CatalogueTests
{
    /// <summary>
    /// One record type for each table. A new table needs its type here and its key in the mapping
    /// test, or the table count there no longer agrees.
    /// </summary>
    private static readonly Type[] Records =
    {
        typeof(Cars), typeof(ENGINE), typeof(ENGINELIST), typeof(GEARLIST), typeof(RIMSLIST), typeof(DECALLISTNEW),
        typeof(DecalLIST), typeof(CarPaint), typeof(OpponentCars), typeof(Gears), typeof(Person),
    };

    [Fact]
    public void The_shipped_file_holds_exactly_the_rows_and_schema_of_the_sql_source()
    {
        using var fromSql = new SQLiteConnection(":memory:");
        foreach (string script in new[] { "schema.sql", "rows.sql" })
        {
            string sql = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Catalogue", script));
            // The raw call runs every statement in the script, whereas Execute on the connection
            // would prepare only a single one.
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_exec(fromSql.Handle, sql, null, null, out string? error));
            Assert.Null(error);
        }
        using var shipped = new SQLiteConnection(CatalogueScratch.ShippedPath, SQLiteOpenFlags.ReadOnly);

        // ifnull is needed because automatic indexes have no SQL text, and joining a null would
        // turn the whole line into null and hide the name.
        Assert.Equal(Dump(fromSql, "select type || ' ' || name || ' ' || ifnull(sql, '') from sqlite_master order by name"),
                     Dump(shipped, "select type || ' ' || name || ' ' || ifnull(sql, '') from sqlite_master order by name"));
        // The table names may come from one side alone, since the comparison above has already
        // shown both schemas to be the same. SQLite's internal tables are left out.
        foreach (string table in fromSql.QueryScalars<string>("select name from sqlite_master where type = 'table' and name not like 'sqlite_%'"))
        {
            // Ordering by rowid makes the order of the rows part of the comparison, and the quotes
            // allow any table name.
            string everyRow = $"select * from \"{table}\" order by rowid";
            Assert.Equal(Dump(fromSql, everyRow), Dump(shipped, everyRow));
        }
    }

    [Fact]
    public void Every_record_maps_every_column_of_its_table_by_exact_name_and_order()
    {
        using var shipped = new SQLiteConnection(CatalogueScratch.ShippedPath, SQLiteOpenFlags.ReadOnly);
        // The expected primary key of each record, and whether SQLite numbers it by itself.
        var keys = new Dictionary<Type, (string Key, bool Auto)>
        {
            [typeof(Cars)] = ("Id", true), [typeof(ENGINE)] = ("E_ID", true), [typeof(ENGINELIST)] = ("L_ID", false),
            [typeof(GEARLIST)] = ("GL_ID", false), [typeof(RIMSLIST)] = ("RL_ID", false), [typeof(DECALLISTNEW)] = ("DecalL_ID", false),
            [typeof(DecalLIST)] = ("DL_ID", false), [typeof(CarPaint)] = ("carpaint_id", false), [typeof(OpponentCars)] = ("OpponentId", false),
            [typeof(Gears)] = ("gear_ID", true), [typeof(Person)] = ("Id", true),
        };
        foreach (Type record in Records)
        {
            TableMapping map = shipped.GetMapping(record);
            Assert.Equal(record.Name, map.TableName);
            // Compares names as sequences, so a missing, extra, renamed or moved column fails, and
            // so does one that differs only in case.
            Assert.Equal(shipped.GetTableInfo(map.TableName).Select(c => c.Name), map.Columns.Select(c => c.Name));
            Assert.Equal(keys[record], (map.PK.Name, map.PK.IsAutoInc));
        }
        // Every record has found its table above, so equal counts mean that no table is without a
        // record.
        Assert.Equal(Records.Length, shipped.ExecuteScalar<int>("select count(*) from sqlite_master where type = 'table' and name not like 'sqlite_%'"));
    }

    [Fact]
    public void Cars_run_from_an_owned_free_starter_to_hypercars_with_plausible_figures()
    {
        var cars = Read<Cars>();
        Assert.True(cars.Count >= 8);
        // Ids must equal positions, from 0 without gaps, as other code uses an Id as a list index.
        Assert.Equal(Enumerable.Range(0, cars.Count), cars.Select(c => c.Id));
        // Locks 1 and price 0: the starter is owned from the outset, and the other cars are all
        // still to be bought.
        Assert.Equal((1, 0), (cars[0].Locks, cars[0].Price));
        Assert.All(cars.Skip(1), c => Assert.Equal(0, c.Locks));
        for (int i = 1; i < cars.Count; i++)
        {
            // Price, top speed and torque must each rise strictly from car to car; a tie fails.
            Assert.True(cars[i].Price > cars[i - 1].Price, $"car {i} price");
            Assert.True(cars[i].MaxSpeed > cars[i - 1].MaxSpeed && cars[i].MaxTorque > cars[i - 1].MaxTorque, $"car {i} figures");
        }
        Assert.All(cars, c =>
        {
            Assert.InRange(c.MaxSpeed, 150, 340);
            Assert.InRange(c.Gears, 4, 7);
            Assert.False(string.IsNullOrWhiteSpace(c.Name));
        });
        Assert.Equal(cars.Count, cars.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void Every_car_has_its_upgrades_and_paint_and_its_stock_parts_are_owned_and_fitted()
    {
        var cars = Read<Cars>();
        var engines = Read<ENGINELIST>();
        var gears = Read<GEARLIST>();
        var rims = Read<RIMSLIST>();
        var decals = Read<DECALLISTNEW>();
        var paint = Read<CarPaint>();
        // One ENGINE row for each car, with the same Ids in the same order.
        Assert.Equal(cars.Select(c => c.Id), Read<ENGINE>().Select(e => e.E_ID));

        foreach (var car in cars)
        {
            int c = car.Id;
            // Filtering keeps the key order of Read, so element 0 is the part with the lowest key,
            // which the stock checks below depend on.
            var carEngines = engines.Where(e => e.EL_ID == c).ToList();
            var carGears = gears.Where(g => g.GearL_ID == c).ToList();
            var carRims = rims.Where(r => r.Car_ID == c).ToList();
            var carDecals = decals.Where(d => d.Car_ID == c).ToList();
            Assert.InRange(carEngines.Count, 3, 4);
            Assert.Equal(3, carGears.Count);
            Assert.Equal(4, carRims.Count);
            Assert.Equal(6, carDecals.Count);

            // The first entry of each shop is the fitted stock part, owned as a purchase leaves it.
            Assert.Equal(("Owned", 0, 1, car.MaxTorque), (carEngines[0].engine_names, carEngines[0].engine_price, carEngines[0].engine_lock, carEngines[0].engine_power));
            // The car's top speed is cut to a whole number, because gear_speed is compared as an
            // integer.
            Assert.Equal(("Owned", 0, 1, (int)car.MaxSpeed), (carGears[0].gear_names, carGears[0].gear_price, carGears[0].gear_lock, carGears[0].gear_speed));
            Assert.Equal(("Owned", 0, 1, car.Rims), (carRims[0].rims_name, carRims[0].rims_price, carRims[0].rims_lock, carRims[0].rims_number));
            Assert.Equal(("Owned", 0, 1, car.Decals), (carDecals[0].decal_name, carDecals[0].decal_price, carDecals[0].decal_lock, carDecals[0].decal_number));

            AssertForSaleAndRising(carEngines.Skip(1).Select(e => (e.engine_lock, e.engine_price, e.engine_power, e.engine_names)), "engine", c);
            AssertForSaleAndRising(carGears.Skip(1).Select(g => (g.gear_lock, g.gear_price, g.gear_speed, g.gear_names)), "gearbox", c);
            AssertForSaleAndRising(carRims.Skip(1).Select(r => (r.rims_lock, r.rims_price, r.rims_number, r.rims_name)), "rims", c);
            // A decal has no performance figure, so its price stands in both places and only the
            // price is really tested.
            AssertForSaleAndRising(carDecals.Skip(1).Select(d => (d.decal_lock, d.decal_price, d.decal_price, d.decal_name)), "decal", c);
            Assert.All(carGears, g => Assert.InRange(g.gear_speed, 150, 340));
            Assert.All(carRims, r => Assert.InRange(r.rims_number, 0, 3));
            Assert.All(carDecals, d => Assert.InRange(d.decal_number, 0, 9));
            // No two decals of a car may show the same design.
            Assert.Equal(carDecals.Count, carDecals.Select(d => d.decal_number).Distinct().Count());

            // Fails both when a car has no paint row and when it has two.
            var carPaint = Assert.Single(paint, p => p.carpaint_id == c);
            Assert.Equal(c, carPaint.car_id);
            // The colour must be exactly six characters, such as FF8000, so a leading # or an
            // alpha pair is refused.
            Assert.True(PaintText.TryHexToColor(carPaint.car_paint, out _) && carPaint.car_paint!.Length == 6, carPaint.car_paint);
        }
        // Each car has exactly one paint row by now, so equal counts rule out paint for a car that
        // does not exist.
        Assert.Equal(cars.Count, paint.Count);
        // The filters by car above would simply pass over a part with an unknown car, so each part
        // is checked here on its own.
        Assert.All(engines.Concat<object>(gears).Concat(rims).Concat(decals), row => Assert.InRange(CarOf(row), 0, cars.Count - 1));
    }

    [Fact]
    public void Opponents_cover_every_level_from_zero_and_grow_harder()
    {
        var cars = Read<Cars>();
        var opponents = Read<OpponentCars>();
        // At least 31 rows, that is levels 0 to 30; the next check makes a row's index equal to
        // its level.
        Assert.True(opponents.Count >= 31);
        Assert.Equal(Enumerable.Range(0, opponents.Count), opponents.Select(o => o.level));
        for (int i = 1; i < opponents.Count; i++)
        {
            // Top speed and the number of gears may stay level from one opponent to the next, but
            // torque must rise each time.
            Assert.True(opponents[i].MaxSpeed >= opponents[i - 1].MaxSpeed && opponents[i].MaxTorque > opponents[i - 1].MaxTorque, $"level {i}");
            Assert.True(opponents[i].Gears >= opponents[i - 1].Gears, $"level {i} gears");
        }
        Assert.All(opponents, o => { Assert.InRange(o.MaxSpeed, 100, 340); Assert.InRange(o.Gears, 4, 7); });

        // The first races are easy for the stock starter; from level 20 a stock car below the top half cannot keep up.
        // Torque is not compared at level 0: the opponent models are heavier than the starter, so the measured
        // level-0 figures (BALANCE.md) need more torque than the starter's to finish just behind it.
        Assert.True(opponents[0].MaxSpeed < cars[0].MaxSpeed);
        var level20 = opponents[20];
        // Integer division leaves the middle car out when the number is odd: of 9 cars the first 4
        // are checked.
        Assert.All(cars.Take(cars.Count / 2), c => Assert.True(c.MaxTorque < level20.MaxTorque, $"stock {c.Name} already matches level 20"));
        var engines = Read<ENGINELIST>();
        // At least one car must fall short as sold but match level 20 with an engine from its
        // shop. engine_power is a whole torque figure and not an addition to the stock one, as the
        // stock engine's value equals the car's MaxTorque.
        Assert.Contains(cars, c => engines.Any(e => e.EL_ID == c.Id && e.engine_power >= level20.MaxTorque) && c.MaxTorque < level20.MaxTorque);
    }

    /// <summary>
    /// Pins the exact text, including the two spaces before Surname and the empty place for a null
    /// name. Some records print every field, some their bare type name, and the rest the full type
    /// name that object.ToString gives.
    /// </summary>
    public static TheoryData<object, string> TextForms => new()
    {
        { new CarPaint { carpaint_id = 3, car_id = 3, car_paint = "FF8000" }, "[CarPaint: carpaint_id=3, car_id=3, car_paint=FF8000]" },
        { new ENGINELIST { EL_ID = 1, L_ID = 5, engine_names = "Owned", engine_power = -20, engine_price = 0, engine_lock = 1 },
          "[ENGINELIST: EL_ID=1, L_ID=5, engine_names=Owned, engine_power=-20, engine_price=0, engine_lock=1]" },
        { new RIMSLIST { RL_ID = 7, Car_ID = 1, rims_name = "Mesh", rims_number = 2, rims_lock = 0, rims_price = 1500 },
          "[RIMSLIST: RL_ID=7, Car_ID=1, rims_name=Mesh, rims_number=2, rims_lock=0, rims_price=1500]" },
        { new DECALLISTNEW { DecalL_ID = 9, Car_ID = 1, decal_name = null, decal_number = 4, decal_lock = 0, decal_price = 500 },
          "[DECALLISTNEW: DecalL_ID=9, Car_ID=1, decal_name=, decal_number=4, decal_lock=0, decal_price=500]" },
        { new Person { Id = 1, Name = "Ada", Surname = "Moss", Age = 30 }, "[Person: Id=1, Name=Ada,  Surname=Moss, Age=30]" },
        { new Cars { Id = 1, Name = "X" }, "Cars" },
        { new GEARLIST { GL_ID = 1 }, "GEARLIST" },
        { new DecalLIST { DL_ID = 1 }, "DecalLIST" },
        { new ENGINE(), "Quartermile.Data.ENGINE" },
        { new OpponentCars(), "Quartermile.Data.OpponentCars" },
        { new Gears(), "Quartermile.Data.Gears" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void Records_have_their_text_forms(object record, string text)
    {
        // The old culture is put back in finally, because the thread goes on to run other tests.
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // A culture with its own minus sign must not leak into the debug text.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal(text, record.ToString());
        }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    /// <summary>
    /// Takes the parts of one car after the stock one, reduced to a common tuple. Each must be
    /// unowned, cost something and not be named "Owned"; prices must rise strictly, while the
    /// figure may stay equal. An empty list would pass, so the caller checks the number of parts
    /// first.
    /// </summary>
    private static void AssertForSaleAndRising(IEnumerable<(int Lock, int Price, int Figure, string? Name)> items, string what, int car)
    {
        var list = items.ToList();
        Assert.All(list, i => { Assert.Equal(0, i.Lock); Assert.NotEqual("Owned", i.Name); Assert.True(i.Price > 0, $"{what} of car {car} is free"); });
        for (int i = 1; i < list.Count; i++)
            Assert.True(list[i].Price > list[i - 1].Price && list[i].Figure >= list[i - 1].Figure, $"{what} {i} of car {car} does not rise");
    }

    /// <summary>
    /// Finds the car a part belongs to, as the column differs by table: EL_ID for engines, GearL_ID
    /// for gears and Car_ID for rims and decals.
    /// </summary>
    private static int CarOf(object row) => row switch
    {
        ENGINELIST e => e.EL_ID, GEARLIST g => g.GearL_ID, RIMSLIST r => r.Car_ID, DECALLISTNEW d => d.Car_ID,
        _ => throw new ArgumentException(row.GetType().Name),
    };

    private static List<T> Read<T>() where T : new()
    {
        using var shipped = new SQLiteConnection(CatalogueScratch.ShippedPath, SQLiteOpenFlags.ReadOnly);
        TableMapping map = shipped.GetMapping<T>();
        // The explicit order by primary key matters, since SQL promises no order without it.
        return shipped.Query<T>($"select * from \"{map.TableName}\" order by \"{map.PK.Name}\"");
    }

    /// <summary>
    /// Gives one line per row, each column with its storage type, so the number 1 and the text "1"
    /// differ: Integer:1 against Text:1.
    /// </summary>
    private static List<string> Dump(SQLiteConnection db, string query)
    {
        var rows = new List<string>();
        var statement = SQLite3.Prepare2(db.Handle, query);
        try
        {
            // The type is read before the text, because reading a number as text may convert the
            // column and make its type unreliable afterwards. A null becomes "<null>" and so stays
            // distinct from empty text.
            while (SQLite3.Step(statement) == SQLite3.Result.Row)
                rows.Add(string.Join("|", Enumerable.Range(0, SQLite3.ColumnCount(statement))
                    .Select(i => SQLite3.ColumnType(statement, i) + ":" + (SQLite3.ColumnString(statement, i) ?? "<null>"))));
        }
        finally { SQLite3.Finalize(statement); }
        return rows;
    }
}
