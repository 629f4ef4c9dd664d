/*
 * Supplies the decal-specific parts of an upgrade shop, while UpgradeShop does the browsing,
 * buying and fitting. ONStart calls ReadRows for the car on show, and Fill turns the rows into
 * parallel lists and arrays. The buttons then move the shared Index, and the overrides act on the
 * entry at that position. The public properties keep no state of their own: they are aliases of
 * base members, so setting one changes what the base uses.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Garage;

/// <summary>The decal shop: decal numbers, fitted into the car's <c>Decals</c>.</summary>
public sealed class MainDecal : UpgradeShop
{
    public GameObject? decalselect { get => SelectButton; set => SelectButton = value; }
    public GameObject? decalbuy { get => BuyButton; set => BuyButton = value; }
    public GameObject? decalpopup { get => Popup; set => Popup = value; }
    public GameObject[] decalPics { get => Pictures; set => Pictures = value; }
    public Text? decal_name { get => NameLabel; set => NameLabel = value; }
    public Text? decal_power { get => FigureLabel; set => FigureLabel = value; }
    public Text? decal_price { get => PriceLabel; set => PriceLabel = value; }
    public bool[] _decallock { get => Owned; set => Owned = value; }

    public int selecteddecalindex { get => Index; set => Index = value; }
    public List<string?> decalNames => NameList;
    public List<int> decalNumber => FigureList;
    public List<int> decalPrice => PriceList;
    public List<int> decalLock => LockList;
    public List<int> carID => LinkList;
    public List<int> decalRL_ID => KeyList;
    public string?[] _decalnames => Names;
    public int[] _decalnumber => Figures;
    public int[] _decalprice => Prices;
    public int[] _decalLid => Links;
    public int[] _decalRl_id => Keys;

    /// <summary>
    /// With no unit, the figure label shows the fixed text below, and the change label says only
    /// FITTED or NOT FITTED, never a gain.
    /// </summary>
    private protected override string? FigureUnit => null;
    private protected override string FixedFigureText => "ORVASK";

    private protected override bool ReadRows(DataService db, int carIndex, List<ShopEntry> rows)
    {
        foreach (var r in db.GetDecalLISTNEW())
            if (r.Car_ID == carIndex) rows.Add(new ShopEntry(r.decal_name, r.decal_number, r.decal_price, r.decal_lock, r.Car_ID, r.DecalL_ID));
        // The count answers for this car only because ONStart empties the list first. On false
        // ONStart logs a warning and still loads the empty list, so Update then returns early.
        return rows.Count > 0;
    }

    /// <summary>Fills the lists and arrays from decal rows.</summary>
    public void Todecal(List<DECALLISTNEW> rows)
    {
        var entries = new List<ShopEntry>(rows.Count);
        foreach (var r in rows) entries.Add(new ShopEntry(r.decal_name, r.decal_number, r.decal_price, r.decal_lock, r.Car_ID, r.DecalL_ID));
        Fill(entries);
    }

    /// <summary>
    /// Runs as part of the payment, before the cash is taken. The decal number is written back
    /// unchanged because fitting needs it later, and the lock of 1 is what marks the entry as owned
    /// at the next load.
    /// </summary>
    private protected override void WriteOwned(DataService db, int s) =>
        db.UpdateDecalLIstnew(new DECALLISTNEW { DecalL_ID = Keys[s], Car_ID = Links[s], decal_name = "Owned", decal_number = Figures[s], decal_lock = 1, decal_price = 0 });

    private protected override void Fit(Cars row, int figure) => row.Decals = figure;

    private protected override int FittedFigure(MainCar car, int c) => Pick(car._decals, c);

    private protected override string FitEvent(int figure) => "Decal " + figure.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void nextdecal(int step) => Next(step);
    public void Prevdecal(int step) => Prev(step);
    public void decalSpawn() => ShowPicture();
    public void resetdecalValue() => ResetIndex();
    public void BUYDECAL() => Buy();
    public void SelectDecal() => FitSelected();
}
