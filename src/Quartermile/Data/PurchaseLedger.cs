using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using SQLite;

namespace Quartermile.Data;

/// <summary>
/// The purchases the catalogue has recorded, one row each, written in the same transaction as the ownership they
/// give. The stored key <see cref="SettledKey"/> holds the last row whose price the stored "cash" has paid; a row past
/// it (the game stopped between the catalogue and the prefs file) is paid at the next start.
/// </summary>
public static class PurchaseLedger
{
    /// <summary>The ledger table (the game's own; the packaged catalogue has none until the first purchase).</summary>
    public const string Table = "PurchaseLedger";

    /// <summary>The stored key with the last ledger row the cash has paid for.</summary>
    public const string SettledKey = "ledger";

    /// <summary>Creates the table when it is not there yet.</summary>
    internal static void Create(SQLiteConnection db) =>
        db.Execute($"create table if not exists {Table} (Seq integer primary key, Item text not null, Price integer not null, CashAfter integer not null)");

    internal static bool Exists(SQLiteConnection db) =>
        db.ExecuteScalar<int>("select count(*) from sqlite_master where type = 'table' and name = ?", Table) > 0;

    /// <summary>The last row's number, 0 without rows.</summary>
    internal static int Last(SQLiteConnection db) =>
        Exists(db) ? db.ExecuteScalar<int>($"select coalesce(max(Seq), 0) from {Table}") : 0;

    /// <summary>Adds a row (inside the caller's transaction).</summary>
    internal static void Add(SQLiteConnection db, int seq, string item, int price, int cashAfter) =>
        db.Execute($"insert into {Table} (Seq, Item, Price, CashAfter) values (?, ?, ?, ?)", seq, item, price, cashAfter);

    private sealed class Row
    {
        public int Seq { get; set; }
        public string Item { get; set; } = "";
        public int Price { get; set; }
    }

    /// <summary>
    /// Pays from the stored cash every recorded purchase the prefs file has not paid for yet (cash held at 0 at the
    /// lowest), and flushes the prefs; the number of purchases settled.
    /// </summary>
    internal static int Reconcile(SQLiteConnection db, PreferenceStore prefs)
    {
        if (!Exists(db)) return 0;
        int settled = prefs.GetInt(SettledKey);
        var rows = db.Query<Row>($"select Seq, Item, Price from {Table} where Seq > ? order by Seq", settled);
        if (rows.Count == 0) return 0;
        int cash = prefs.GetInt("cash");
        foreach (var r in rows)
        {
            int after = Math.Max(0, cash - Math.Max(0, r.Price));
            Debug.LogWarning($"purchases: {r.Item} for {r.Price} is in the catalogue but the stored cash had not paid for it; cash {cash} -> {after}");
            cash = after;
        }
        prefs.SetInt("cash", cash);
        prefs.SetInt(SettledKey, rows[^1].Seq);
        prefs.Flush();
        return rows.Count;
    }
}
