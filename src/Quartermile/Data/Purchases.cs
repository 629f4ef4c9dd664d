using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using SQLite;

namespace Quartermile.Data;

/// <summary>
/// A purchase that commits whole across the two stores: the catalogue transaction records the ownership and a
/// ledger row; only then is the cash lowered and the prefs file written at once. A failed catalogue write leaves
/// the cash as it was and tells the player; a stop between the two is settled by the ledger at the next start.
/// </summary>
public static class Purchases
{
    /// <summary>The player's notice when the catalogue could not record a purchase.</summary>
    public const string FailedNotice = "The purchase could not be saved, so it was not made; your cash is unchanged.";

    /// <summary>
    /// Buys <paramref name="item"/> for <paramref name="price"/> from the stored cash (which the caller checked covers
    /// it): <paramref name="recordOwnership"/> writes the catalogue rows in the ledger's transaction. True when the
    /// purchase was made; false (cash untouched, logged, the player told) when the catalogue could not record it.
    /// </summary>
    public static bool Commit(string item, int price, Action<DataService> recordOwnership)
    {
        int cash = PrefStore.GetInt("cash");
        int after = cash - price;
        int seq;
        DataService? db = null;
        try
        {
            db = new DataService(DataService.CatalogueName);
            seq = db.Record(item, price, after, recordOwnership);
        }
        catch (Exception e) when (e is SQLiteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError($"purchases: {item} for {price} could not be recorded in the catalogue ({e.Message}); nothing bought, cash unchanged");
            if (EngineRuntime.Current is not null) PlayerNotices.Current.Post(FailedNotice);
            db?.Dispose();
            return false;
        }
        using (db)
        {
            PrefStore.SetInt("cash", after);
            PrefStore.SetInt(PurchaseLedger.SettledKey, seq);
            // Written at once, not at the end of the frame; a failure here is settled by the ledger at the next start.
            EngineRuntime.Current?.Prefs.Flush();
            db.KeepLastGood();
        }
        return true;
    }
}
