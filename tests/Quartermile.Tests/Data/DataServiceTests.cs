/*
 * Exercises DataService against real SQLite files: how the catalogue is first copied from the
 * packaged file, how a bad copy or a bad package is handled, and how reads, updates, locking and
 * disposal behave. Most tests build a CatalogueScratch, open one or more services on its
 * DatabasePath, then check the file bytes, the table rows or the captured log lines. The update
 * tests take raw row snapshots through Rows, get a changed record and a deferred write from
 * Altered, and compare snapshots around that write. Package failures are simulated by the stream
 * classes at the end, passed to scratch.Open in place of the normal package reader.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using SQLite;

namespace Quartermile.Tests.Data;

public class DataServiceTests
{
    /// <summary>
    /// Opens the same path twice: the first open has to create the file, the second has to find it.
    /// The two Info messages must come in this order, and the total line count is checked again
    /// after the second open to prove that it logged nothing more at any level.
    /// </summary>
    [Fact]
    public void First_run_copies_the_packaged_file_once_with_two_debug_lines()
    {
        using var scratch = new CatalogueScratch().WithShippedPackage();

        // The service is closed before the bytes are compared, so the comparison sees the file as
        // it stays on disk, not one still held by an open connection.
        using (var first = scratch.Open())
            Assert.Equal(scratch.DatabasePath, first.DatabasePath);
        Assert.Equal(File.ReadAllBytes(CatalogueScratch.ShippedPath), File.ReadAllBytes(scratch.DatabasePath));
        Assert.Equal(new[] { "Database not in Persistent path", "Database written" }, scratch.Messages(LogLevel.Info));

        // The opener passed here throws, so the test fails if the second open goes back to the
        // package at all, even if the resulting file would have been the same.
        using (var second = scratch.Open(_ => throw new InvalidOperationException("the packaged file is read again")))
            Assert.NotEmpty(second.GetCars());
        Assert.Equal(2, scratch.Lines.Count);
        Assert.False(File.Exists(scratch.DatabasePath + ".partial"));
    }

    /// <summary>
    /// Covers a file with the wrong content and a file of zero length. Both already exist at the
    /// database path, so an existence check alone would accept them; the service has to notice that
    /// neither is usable and still end up with a working catalogue.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    public void A_copy_that_is_not_a_database_is_kept_aside_and_replaced_by_the_packaged_catalogue(string content)
    {
        using var scratch = new CatalogueScratch().WithShippedPackage();
        Directory.CreateDirectory(Path.GetDirectoryName(scratch.DatabasePath)!);
        File.WriteAllText(scratch.DatabasePath, content);

        using (var db = scratch.Open())
            Assert.NotEmpty(db.GetCars());
        Assert.Equal(File.ReadAllBytes(CatalogueScratch.ShippedPath), File.ReadAllBytes(scratch.DatabasePath));
        // The old content must survive under a name containing ".unreadable-", exactly once, so a
        // player's damaged file is set aside and not lost when the packaged one takes its place.
        var aside = Directory.GetFiles(Path.GetDirectoryName(scratch.DatabasePath)!, "*.unreadable-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains("is not a database", Assert.Single(scratch.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// Uses the constructor that takes only a file name, so the folder comes from the running
    /// engine and the package from its usual place. The usings unwind in reverse, closing the
    /// service and then the runtime before the folder is deleted.
    /// </summary>
    [Fact]
    public void Public_constructor_uses_the_data_folder_and_the_file_beside_the_executable()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-catalogue-" + Guid.NewGuid().ToString("N"));
        using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder }))
        using (var db = new DataService("existing1.db"))
        {
            Assert.Equal(Application.persistentDataPath + "/existing1.db", db.DatabasePath);
            Assert.True(File.Exists(Path.Combine(folder, "existing1.db")));
            // Ids must run 0, 1, 2 and so on without a gap, which makes a car's list index equal
            // to its Id. Other tests here rely on that when they write GetCars()[1] for the car
            // with Id 1.
            Assert.Equal(Enumerable.Range(0, db.GetCars().Count), db.GetCars().Select(c => c.Id));
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// With no data folder, joining the folder and "/existing1.db" could yield a path at the root
    /// of the file system. The constructor must refuse with one logged error before anything is
    /// created there.
    /// </summary>
    [Fact]
    public void An_engine_without_a_data_folder_gets_no_database_at_the_file_system_root()
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = null });
        var errors = new List<string>();
        runtime.Log.LineWritten += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };

        Assert.Throws<InvalidOperationException>(() => new DataService("existing1.db"));

        Assert.Contains("no persistent data folder", Assert.Single(errors));
        Assert.False(File.Exists("/existing1.db"));
    }

    /// <summary>
    /// Each case pairs a label, used in the failure message, with a function that builds the
    /// stream. Building it on demand gives every run a fresh stream at position zero, and lets the
    /// "missing" case fail inside the service's own call, where File.OpenRead throws for the
    /// ".absent" path.
    /// </summary>
    public static TheoryData<string, Func<string, Stream>> BrokenPackages => new()
    {
        { "read fails half way", path => new FailingStream(File.ReadAllBytes(CatalogueScratch.ShippedPath), 4096) },
        { "read ends early", path => new ShortStream(File.ReadAllBytes(CatalogueScratch.ShippedPath), 8192) },
        { "not a database", path => new MemoryStream("this is not a catalogue, just some text\n"u8.ToArray()) },
        { "empty", path => new MemoryStream() },
        { "damaged pages", path => Damaged(File.ReadAllBytes(CatalogueScratch.ShippedPath)) },
        { "missing", path => File.OpenRead(path + ".absent") },
    };

    [Theory]
    [MemberData(nameof(BrokenPackages))]
    public void A_failed_copy_leaves_no_file_and_the_next_open_tries_again(string what, Func<string, Stream> openPackaged)
    {
        using var scratch = new CatalogueScratch().WithShippedPackage();

        // Assert.Throws wants exactly IOException, not a subclass. The "missing" case raises
        // FileNotFoundException inside the opener, so the service has to turn it into a plain
        // IOException, as it must for text or damaged pages that raise no I/O error of their own.
        var e = Assert.Throws<IOException>(() => scratch.Open(openPackaged));

        Assert.False(File.Exists(scratch.DatabasePath), what);
        // The whole folder must be empty, which also rules out a leftover ".partial" file or a
        // set-aside copy of the bad package.
        Assert.Empty(Directory.GetFiles(scratch.Persistent));
        string error = Assert.Single(scratch.Messages(LogLevel.Error));
        Assert.Contains("no database written", error);
        Assert.Equal(error, e.Message);
        // Only the first of the two copy messages may appear, since nothing was written. This has
        // to be checked before the next open, which succeeds and would add its own lines.
        Assert.Equal(new[] { "Database not in Persistent path" }, scratch.Messages(LogLevel.Info));

        using (var db = scratch.Open())
            Assert.NotEmpty(db.GetCars());
        Assert.Equal(File.ReadAllBytes(CatalogueScratch.ShippedPath), File.ReadAllBytes(scratch.DatabasePath));
    }

    [Fact]
    public void Every_read_comes_in_ascending_key_order_whatever_order_the_file_gives()
    {
        using var scratch = new CatalogueScratch().WithShippedPackage();
        using var db = scratch.Open();
        db.Connection.Execute("pragma reverse_unordered_selects = on");
        Assert.Equal(8, db.Connection.Query<Cars>("select * from Cars").First().Id); // the pragma is in force

        AssertAscending(db.GetCars(), r => r.Id);
        AssertAscending(db.GetEngine(), r => r.E_ID);
        AssertAscending(db.GetEngineList(), r => r.L_ID);
        AssertAscending(db.GetGearList(), r => r.GL_ID);
        AssertAscending(db.GetRIMSLIST(), r => r.RL_ID);
        AssertAscending(db.GetDecalLISTNEW(), r => r.DecalL_ID);
        AssertAscending(db.GetDecalList(), r => r.DL_ID);
        AssertAscending(db.GetCarPaint(), r => r.carpaint_id);
        AssertAscending(db.GetOpponentCars(), r => r.OpponentId);
        Assert.Equal(Enumerable.Range(0, db.GetCars().Count), db.GetCars().Select(c => c.Id));
    }

    /// <summary>
    /// These names double as the cases of the switch in Altered, which throws for any other name. A
    /// table added here needs a case there that changes each of its non-key columns.
    /// </summary>
    public static TheoryData<string> UpdatedTables => new() { "Cars", "ENGINELIST", "GEARLIST", "RIMSLIST", "DECALLISTNEW", "DecalLIST", "CarPaint" };

    /// <summary>
    /// Checks an update from two sides: the stored rows, to show that one row changed in all but
    /// its key, and the traced SQL, to show that a single statement did it. A column left out of
    /// the statement would fail both checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(UpdatedTables))]
    public void An_update_rewrites_every_column_of_exactly_one_row(string table)
    {
        using var scratch = new CatalogueScratch().WithShippedPackage();
        using var db = scratch.Open();
        var before = Rows(db, table);
        var (record, update) = Altered(db, table, key: 2);
        // Tracing starts after the snapshot and after Altered has read its record, so the only
        // update captured is the one under test. Rows goes straight to the SQLite3 calls and adds
        // no lines to the trace.
        db.Connection.Tracer = line => scratch.Lines.Add((LogLevel.Info, "sql: " + line));
        db.Connection.Trace = true;

        Assert.Same(record, update());

        string trace = string.Join("\n", scratch.Lines.Select(l => l.Message));
        string statement = scratch.Lines.Select(l => l.Message).Single(m => m.Contains("update \"", StringComparison.OrdinalIgnoreCase));
        // Counts the rows of the old snapshot that are no longer present. With nine rows and one
        // rewritten, eight are shared and the result is 1. The key is part of each row's text, so
        // no two rows are equal and the set operation drops none.
        Assert.Equal(1, before.Count - Rows(db, table).Intersect(before).Count());
        var changed = Rows(db, table).Except(before).Single();
        var old = before.Except(Rows(db, table)).Single();
        // Cells are matched to mapped columns by position, so this needs the table and the mapped
        // class to declare their columns in the same order, and no cell to contain the separator
        // "|".
        string[] oldCells = old.Split('|'), newCells = changed.Split('|');
        var map = db.Connection.GetMapping(record.GetType());
        int keyAt = Array.FindIndex(map.Columns, c => c.IsPK);
        Assert.Equal(oldCells[keyAt], newCells[keyAt]);
        for (int i = 0; i < map.Columns.Length; i++)
            if (i != keyAt) Assert.NotEqual(oldCells[i], newCells[i]);
        // One statement: every non-key column in declaration order, then the key.
        string expected = $"update \"{table}\" set " + string.Join(",", map.Columns.Where(c => !c.IsPK).Select(c => $"\"{c.Name}\" = ?"))
                          + $" where \"{map.PK.Name}\" = ?";
        // Keeps the first line of the traced text and cuts whatever stands before "update",
        // leaving the bare SQL. Tidy then evens out the spacing, so the comparison depends on the
        // columns and their order, not on how the statement was laid out.
        Assert.Equal(expected, Tidy(statement.Split('\n')[0][statement.IndexOf("update", StringComparison.Ordinal)..]));
        Assert.Equal(1, scratch.Lines.Count(l => l.Message.Contains("update", StringComparison.OrdinalIgnoreCase)));
    }

    /// <summary>
    /// An update that matches no row is not an exception: the caller gets its own record back, the
    /// table stays as it was and one warning names the key that was not found.
    /// </summary>
    [Fact]
    public void An_update_with_an_unknown_key_changes_nothing_and_returns_the_record()
    {
        using var scratch = new CatalogueScratch().WithShippedPackage();
        using var db = scratch.Open();
        var before = Rows(db, "Cars");
        var car = new Cars { Id = 999, Name = "Nobody", MaxSpeed = 1, Locks = 1 };

        Assert.Same(car, db.Update(car));

        Assert.Equal(before, Rows(db, "Cars"));
        Assert.Contains("no row has Id = 999", Assert.Single(scratch.Messages(LogLevel.Warning)));
    }

    /// <summary>
    /// An update writes the whole record and does not merge it with the stored row. Setting only
    /// L_ID therefore stores 0 in the numeric columns and null in the name, so callers must read a
    /// record first and change that.
    /// </summary>
    [Fact]
    public void A_record_left_at_its_defaults_overwrites_the_stored_values()
    {
        using var scratch = new CatalogueScratch().WithShippedPackage();
        using var db = scratch.Open();

        db.UpdateE(new ENGINELIST { L_ID = 1 });

        var row = db.GetEngineList().Single(e => e.L_ID == 1);
        Assert.Equal((0, (string?)null, 0, 0, 0), (row.EL_ID, row.engine_names, row.engine_power, row.engine_price, row.engine_lock));
    }

    /// <summary>
    /// Two services stay open on one file while each writes to a different table, and a third
    /// opened afterwards must see both changes. Neither write may depend on a service being closed
    /// first.
    /// </summary>
    [Fact]
    public void Updates_persist_for_the_next_service_and_several_services_share_the_file()
    {
        using var scratch = new CatalogueScratch().WithShippedPackage();
        using var shop = scratch.Open();
        using var paint = scratch.Open();

        var car = shop.GetCars()[1];
        car.Locks = 1; car.Price = 0;
        shop.Update(car);
        paint.UpdatePaint(new CarPaint { carpaint_id = 1, car_id = 1, car_paint = "123456" });

        using var later = scratch.Open();
        Assert.Equal((1, 0), (later.GetCars()[1].Locks, later.GetCars()[1].Price));
        Assert.Equal("123456", later.GetCarPaint()[1].car_paint);
    }

    [Fact]
    public void A_write_behind_another_connections_lock_gives_up_after_the_busy_timeout()
    {
        using var scratch = new CatalogueScratch().WithShippedPackage();
        using var holder = scratch.Open();
        using var db = scratch.Open();
        var car = db.GetCars()[0];
        holder.Connection.BeginTransaction();
        // Beginning the transaction does not yet lock the file for writing; this first write does.
        // The lock then lasts until the rollback further down.
        holder.Connection.Execute("update Cars set Price = 1 where Id = 1");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var e = Assert.Throws<SQLiteException>(() => db.Update(car));
        clock.Stop();

        Assert.Equal(SQLite3.Result.Busy, e.Result);
        // It waited out the timeout (a busy machine only makes the wait longer, so no upper bound is asserted).
        Assert.Equal(DataService.BusyTimeout, db.Connection.BusyTimeout);
        // The elapsed time shows that the call really waited for the lock and did not fail at
        // once.
        Assert.True(clock.ElapsedMilliseconds >= 90, $"gave up after {clock.ElapsedMilliseconds} ms");
        holder.Connection.Rollback();
        // The same record goes through on the same connection once the lock is gone, so a busy
        // failure must leave the service usable.
        Assert.Same(car, db.Update(car));
    }

    [SkippableFact]
    public void Dispose_closes_the_file()
    {
        // Open files are counted through /proc, which exists on Linux. Elsewhere the test is
        // reported as skipped, not as passed.
        Skip.IfNot(Directory.Exists("/proc/self/fd"), "counting a process's open files needs /proc/self/fd");
        using var scratch = new CatalogueScratch().WithShippedPackage();
        var db = scratch.Open();
        db.GetCars();
        Assert.Equal(1, OpenHandles(scratch.DatabasePath));

        db.Dispose();

        Assert.Equal(0, OpenHandles(scratch.DatabasePath));
    }

    /// <summary>
    /// Each entry in /proc/self/fd is a link to an open file, so counting the links whose target
    /// equals the full path gives the number of handles this process holds on it.
    /// </summary>
    private static int OpenHandles(string path)
    {
        string full = Path.GetFullPath(path);
        int count = 0;
        foreach (string fd in Directory.GetFiles("/proc/self/fd"))
        {
            // A descriptor can close between the listing and this look at it, for instance the one
            // used for the listing itself. Such an entry is passed over.
            try { if (new FileInfo(fd).LinkTarget == full) count++; }
            catch (IOException) { }
        }
        return count;
    }

    /// <summary>
    /// Turns each run of white space into one space and removes a space before a comma, so "a = ?
    /// ,b = ?" becomes "a = ?,b = ?".
    /// </summary>
    private static string Tidy(string sql) =>
        System.Text.RegularExpressions.Regex.Replace(sql, @"\s+", " ").Replace(" ,", ",").Trim();

    private static void AssertAscending<T>(List<T> rows, Func<T, int> key)
    {
        // An empty list would pass the loop below without a single comparison, so it is ruled out
        // first. The comparison is strict: keys 0, 1, 1 fail at row 2, so duplicates are caught as
        // well.
        Assert.NotEmpty(rows);
        for (int i = 1; i < rows.Count; i++) Assert.True(key(rows[i - 1]) < key(rows[i]), $"{typeof(T).Name} row {i} out of order");
    }

    /// <summary>Every row of a table as "col|col|..." in declared column order.</summary>
    private static List<string> Rows(DataService db, string table)
    {
        var result = new List<string>();
        // Reads through the low-level calls and not through the mapped classes, so the snapshot
        // shows what is stored even if a mapping is wrong. NULL becomes "<null>" to keep it apart
        // from an empty string.
        var statement = SQLite3.Prepare2(db.Connection.Handle, $"select * from \"{table}\"");
        try
        {
            while (SQLite3.Step(statement) == SQLite3.Result.Row)
            {
                int n = SQLite3.ColumnCount(statement);
                result.Add(string.Join("|", Enumerable.Range(0, n).Select(i => SQLite3.ColumnString(statement, i) ?? "<null>")));
            }
        }
        finally { SQLite3.Finalize(statement); }
        return result;
    }

    /// <summary>The row with key <paramref name="key"/>, every non-key column changed, and the update that writes it.</summary>
    private static (object Record, Func<object> Update) Altered(DataService db, string table, int key) => table switch
    {
        "Cars" => Pair(db.GetCars().Single(r => r.Id == key), r => { r.Name += "!"; r.MaxSpeed += 0.5f; r.MaxTorque++; r.Gears++; r.Locks++; r.Price++; r.Rims++; r.Decals++; }, db.Update),
        "ENGINELIST" => Pair(db.GetEngineList().Single(r => r.L_ID == key), r => { r.EL_ID++; r.engine_names += "!"; r.engine_power++; r.engine_price++; r.engine_lock++; }, db.UpdateE),
        "GEARLIST" => Pair(db.GetGearList().Single(r => r.GL_ID == key), r => { r.GearL_ID++; r.gear_names += "!"; r.gear_speed++; r.gear_price++; r.gear_lock++; }, db.UpdateGears),
        "RIMSLIST" => Pair(db.GetRIMSLIST().Single(r => r.RL_ID == key), r => { r.Car_ID++; r.rims_name += "!"; r.rims_number++; r.rims_lock++; r.rims_price++; }, db.UpdateRIMLIST),
        "DECALLISTNEW" => Pair(db.GetDecalLISTNEW().Single(r => r.DecalL_ID == key), r => { r.Car_ID++; r.decal_name += "!"; r.decal_number++; r.decal_lock++; r.decal_price++; }, db.UpdateDecalLIstnew),
        "DecalLIST" => Pair(db.GetDecalList().Single(r => r.DL_ID == key), r => { r.decals_name += "!"; r.decal_number++; r.decal_lock++; r.decal_price++; }, db.UpdateDecalList),
        "CarPaint" => Pair(db.GetCarPaint().Single(r => r.carpaint_id == key), r => { r.car_id++; r.car_paint = "ABCDEF"; }, db.UpdatePaint),
        _ => throw new ArgumentOutOfRangeException(nameof(table)),
    };

    /// <summary>
    /// Alters the record in memory at once but only wraps the write, so the caller can switch on
    /// tracing in between. The same instance is returned and captured, which lets the test check
    /// that the update hands back the object it was given.
    /// </summary>
    private static (object, Func<object>) Pair<T>(T record, Action<T> alter, Func<T, T> update) where T : class
    {
        alter(record);
        return (record, () => update(record));
    }

    /// <summary>
    /// Overwrites the given array in place, so callers pass bytes freshly read from disk.
    /// </summary>
    private static MemoryStream Damaged(byte[] bytes)
    {
        // Keep the header page, zero the rest: it still opens, but its pages are garbage.
        for (int i = 4096; i < bytes.Length; i++) bytes[i] = 0xA5;
        return new MemoryStream(bytes);
    }

    /// <summary>A stream that fails with an I/O error after <c>limit</c> bytes.</summary>
    private sealed class FailingStream(byte[] bytes, int limit) : MemoryStream(bytes)
    {
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Reads are cut to end exactly at the limit, and the next one throws. With a limit of
            // 4096 and a larger buffer, the first read returns 4096 bytes and the second fails, so
            // part of the file has already been copied when the error comes.
            if (Position >= limit) throw new IOException("device went away");
            return base.Read(buffer, offset, (int)Math.Min(count, limit - Position));
        }
    }

    /// <summary>A stream that claims the whole length but ends after <c>limit</c> bytes.</summary>
    private sealed class ShortStream(byte[] bytes, int limit) : MemoryStream(bytes)
    {
        /// <summary>
        /// Returns 0, the normal end of a stream, once the limit is reached, while Length still
        /// reports the full size. No exception marks the loss, so the copy has to be checked some
        /// other way.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) =>
            Position >= limit ? 0 : base.Read(buffer, offset, (int)Math.Min(count, limit - Position));
    }
}
