using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Garage;

/// <summary>Browsing and buying as every showroom and shop does it: wrap-around browsing, paying from the stored cash, owned or for-sale buttons.</summary>
internal static class ShopCounter
{
    /// <summary>The entry after <paramref name="index"/>: one step on, or back to the first after the last.</summary>
    public static int Next(int index, int count, int step) => index < count - 1 ? index + step : 0;

    /// <summary>The entry before <paramref name="index"/>: one step back, or on to the last before the first.</summary>
    public static int Previous(int index, int count, int step) => index <= 0 ? count - 1 : index - step;

    /// <summary>
    /// Buys <paramref name="item"/> for <paramref name="price"/> from the stored cash: when the cash does not cover it,
    /// shows the popup and pays nothing; otherwise <paramref name="recordOwnership"/> writes the catalogue rows and the
    /// cash is paid only once they are recorded (a failed write costs nothing and tells the player). True when bought;
    /// <paramref name="cash"/> is the stored cash afterwards.
    /// </summary>
    public static bool TryPay(string item, int price, GameObject? popup, Action<DataService> recordOwnership, out int cash)
    {
        cash = PrefStore.GetInt("cash");
        if (cash < price)
        {
            popup?.SetActive(true);
            return false;
        }
        bool bought = Purchases.Commit(item, price, recordOwnership);
        cash = PrefStore.GetInt("cash");
        return bought;
    }

    /// <summary>Shows the select button (and the garage button) for an owned entry, else the buy button.</summary>
    public static void ShowOwned(bool owned, GameObject? select, GameObject? buy, GameObject? garage = null)
    {
        if (owned)
        {
            select?.SetActive(true);
            buy?.SetActive(false);
        }
        else
        {
            buy?.SetActive(true);
            select?.SetActive(false);
        }
        garage?.SetActive(owned);
    }
}
