using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using SQLite;

namespace Quartermile.Data;

/// <summary>
/// Checks the catalogue copy in the data folder and heals a damaged one: the damaged file is kept aside and
/// replaced by the last good copy (kept after every committed change), or else by the packaged catalogue with the
/// player's rows (ownership, fitted parts, paint, the purchase ledger) salvaged from the damaged file where they
/// can be read.
/// </summary>
internal static class CatalogueDoctor
{
    /// <summary>Suffix of the copy of the catalogue as it was after the last committed change.</summary>
    public const string LastGoodSuffix = ".last-good";

    /// <summary>The mappings of the tables play changes, whose rows are salvaged from a damaged copy.</summary>
    private static TableMapping[] PlayerTables(SQLiteConnection db) =>
        [db.GetMapping<Cars>(), db.GetMapping<ENGINELIST>(), db.GetMapping<GEARLIST>(), db.GetMapping<RIMSLIST>(),
            db.GetMapping<DECALLISTNEW>(), db.GetMapping<DecalLIST>(), db.GetMapping<CarPaint>()];

    /// <summary>The mappings of every record type the game reads, whose tables and columns must all be there.</summary>
    private static TableMapping[] Records(SQLiteConnection db) =>
        [.. PlayerTables(db), db.GetMapping<ENGINE>(), db.GetMapping<OpponentCars>()];

    /// <summary>True for an SQLite failure that means the file is damaged (not merely busy or locked).</summary>
    public static bool IsDamage(SQLiteException e) =>
        e.Result is SQLite3.Result.Corrupt or SQLite3.Result.NonDBFile or SQLite3.Result.Format
        || e.Message.Contains("malformed", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("no such table", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("no such column", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("not a database", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// What is wrong with the catalogue at <paramref name="path"/> (quick check, then the tables and columns the
    /// records need), or null when it is sound. A busy or locked file throws, since it says nothing about damage.
    /// </summary>
    public static string? Problem(string path)
    {
        try
        {
            if (new FileInfo(path).Length == 0) return "the file is empty";
            using var db = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
            db.BusyTimeout = DataService.BusyTimeout;
            var verdict = db.QueryScalars<string>("pragma quick_check");
            if (verdict.Count != 1 || verdict[0] != "ok") return "quick check: " + string.Join("; ", verdict.Take(3));
            foreach (var map in Records(db))
            {
                var columns = Columns(db, "main", map.TableName);
                if (columns.Count == 0) return $"no table {map.TableName}";
                foreach (var c in map.Columns)
                    if (!columns.Contains(c.Name)) return $"no column {map.TableName}.{c.Name}";
            }
            return null;
        }
        catch (SQLiteException e) when (IsDamage(e))
        {
            return e.Message;
        }
    }

    private static HashSet<string> Columns(SQLiteConnection db, string schema, string table)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var info in db.Query<ColumnInfo>($"pragma \"{schema}\".table_info(\"{table}\")")) names.Add(info.name);
        return names;
    }

    private sealed class ColumnInfo
    {
        public string name { get; set; } = "";
    }

    /// <summary>Keeps a copy of the catalogue as it is now, beside it (after a committed change).</summary>
    public static void KeepLastGood(string path)
    {
        try { SafeFile.CopyReplacing(path, path + LastGoodSuffix, WritePoint.CatalogueLastGood); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Catalogue: could not keep the last good copy of {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Replaces the damaged catalogue at <paramref name="path"/>: keeps it aside, puts the last good copy in its place
    /// when that copy is sound, else installs the packaged file and salvages the player's rows into it. Throws
    /// <see cref="IOException"/> when there is no way to put a sound catalogue in place.
    /// </summary>
    public static void Heal(string path, string problem, Action install)
    {
        string? aside = null;
        try
        {
            aside = SafeFile.AsideName(path, "unreadable");
            StorageFaults.At(WritePoint.OtherFile);
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Catalogue: {path} is not a database the game can use ({problem}) and could not be moved aside ({e.Message})");
            throw new IOException($"the catalogue {path} is damaged and could not be replaced", e);
        }
        string lastGood = path + LastGoodSuffix;
        string? lastGoodProblem = File.Exists(lastGood) ? SafeProblem(lastGood) : "there is none";
        if (lastGoodProblem is null)
        {
            SafeFile.CopyReplacing(lastGood, path, WritePoint.OtherFile);
            Debug.LogError($"Catalogue: {path} is not a database the game can use ({problem}); kept as {aside}; the last good copy takes its place");
            Notify("The car catalogue was damaged; the last good copy was restored.");
            return;
        }
        Debug.LogError($"Catalogue: {path} is not a database the game can use ({problem}); kept as {aside}; the packaged catalogue takes its place (last good copy: {lastGoodProblem})");
        install();
        int salvaged = Salvage(path, aside);
        Notify(salvaged > 0
            ? "The car catalogue was damaged and was restored; what you own was kept where it could be read."
            : "The car catalogue was damaged and was restored from the game's own copy.");
    }

    private static string? SafeProblem(string path)
    {
        try { return Problem(path); }
        catch (SQLiteException e) { return e.Message; }
    }

    private static void Notify(string text)
    {
        if (EngineRuntime.Current is not null) PlayerNotices.Current.Post(text);
    }

    // Copies the player's rows of every table that can still be read from the damaged file; the number of rows salvaged.
    private static int Salvage(string path, string damaged)
    {
        int rows = 0;
        using var db = new SQLiteConnection(path, DataService.OpenFlags);
        db.BusyTimeout = DataService.BusyTimeout;
        try
        {
            db.Execute("attach database ? as damaged", damaged);
        }
        catch (SQLiteException e)
        {
            Debug.LogWarning($"Catalogue: nothing could be salvaged from {damaged} ({e.Message})");
            return 0;
        }
        try
        {
            foreach (var map in PlayerTables(db)) rows += SalvageTable(db, map);
            rows += SalvageLedger(db);
        }
        finally
        {
            try { db.Execute("detach database damaged"); }
            catch (SQLiteException) { }
        }
        if (rows > 0) Debug.Log($"Catalogue: {rows} row(s) of the player's salvaged from {damaged}");
        return rows;
    }

    private static int SalvageTable(SQLiteConnection db, TableMapping map)
    {
        string t = map.TableName, key = map.PK.Name;
        try
        {
            var old = Columns(db, "damaged", t);
            if (!old.Contains(key)) return 0;
            var set = map.Columns.Where(c => c.Name != key && old.Contains(c.Name)).Select(c => $"\"{c.Name}\" = d.\"{c.Name}\"").ToArray();
            if (set.Length == 0) return 0;
            return db.Execute($"update main.\"{t}\" set {string.Join(", ", set)} from damaged.\"{t}\" as d where d.\"{key}\" = main.\"{t}\".\"{key}\"");
        }
        catch (SQLiteException e)
        {
            Debug.LogWarning($"Catalogue: the {t} rows could not be salvaged ({e.Message})");
            return 0;
        }
    }

    private static int SalvageLedger(SQLiteConnection db)
    {
        try
        {
            if (Columns(db, "damaged", PurchaseLedger.Table).Count == 0) return 0;
            PurchaseLedger.Create(db);
            return db.Execute($"insert or ignore into main.{PurchaseLedger.Table} (Seq, Item, Price, CashAfter) select Seq, Item, Price, CashAfter from damaged.{PurchaseLedger.Table}");
        }
        catch (SQLiteException e)
        {
            Debug.LogWarning($"Catalogue: the purchase ledger could not be salvaged ({e.Message})");
            return 0;
        }
    }
}
