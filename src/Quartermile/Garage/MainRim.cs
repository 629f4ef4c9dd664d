/*
 * Connects the rim table and the car's rim number to the shared shop logic in UpgradeShop. Rows
 * are loaded for one car, browsed through a single index, and bought or fitted at that index. A
 * purchase changes the rim's catalogue row and the in-memory price and owned flag, while fitting
 * changes the car's own row and makes the showroom reload. The public methods only forward to the
 * base, which checks the index before buying or fitting.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Garage;

/// <summary>The rim shop: rim numbers, fitted into the car's <c>Rims</c>.</summary>
public sealed class MainRim : UpgradeShop
{
    public GameObject? rimsselect { get => SelectButton; set => SelectButton = value; }
    public GameObject? rimsbuy { get => BuyButton; set => BuyButton = value; }
    public GameObject? rimspopup { get => Popup; set => Popup = value; }
    public GameObject[] rimsPics { get => Pictures; set => Pictures = value; }
    public Text? rims_name { get => NameLabel; set => NameLabel = value; }
    public Text? rims_power { get => FigureLabel; set => FigureLabel = value; }
    public Text? rims_price { get => PriceLabel; set => PriceLabel = value; }
    public bool[] _rimslock { get => Owned; set => Owned = value; }

    public int selectedrimIndex { get => Index; set => Index = value; }
    public List<string?> rimsNames => NameList;
    public List<int> rimsNumber => FigureList;
    public List<int> rimsPrice => PriceList;
    public List<int> rimsLock => LockList;
    public List<int> carID => LinkList;
    public List<int> rimsRL_ID => KeyList;
    public string?[] _rimsnames => Names;
    /// <summary>
    /// Holds the rim numbers from rims_number, not speeds; fitting writes these values to the car.
    /// </summary>
    public int[] _rimsspeed => Figures;
    public int[] _rimsprice => Prices;
    public int[] _rimsLid => Links;
    /// <summary>
    /// These are the row keys a purchase is written by; the array above holds the car link used to
    /// filter rows.
    /// </summary>
    public int[] _rimsRl_id => Keys;

    private protected override string? FigureUnit => null;
    private protected override string FixedFigureText => "TELMUR";

    private protected override bool ReadRows(DataService db, int carIndex, List<ShopEntry> rows)
    {
        foreach (var r in db.GetRIMSLIST())
            if (r.Car_ID == carIndex) rows.Add(new ShopEntry(r.rims_name, r.rims_number, r.rims_price, r.rims_lock, r.Car_ID, r.RL_ID));
        return rows.Count > 0;
    }

    /// <summary>Fills the lists and arrays from rim rows.</summary>
    public void ToRims(List<RIMSLIST> rows)
    {
        var entries = new List<ShopEntry>(rows.Count);
        foreach (var r in rows) entries.Add(new ShopEntry(r.rims_name, r.rims_number, r.rims_price, r.rims_lock, r.Car_ID, r.RL_ID));
        Fill(entries);
    }

    /// <summary>
    /// The stored name becomes "Owned", but the loaded name stays on show until the next load,
    /// because Buy updates only the price and owned flag in memory.
    /// </summary>
    private protected override void WriteOwned(DataService db, int s) =>
        db.UpdateRIMLIST(new RIMSLIST { RL_ID = Keys[s], Car_ID = Links[s], rims_name = "Owned", rims_number = Figures[s], rims_lock = 1, rims_price = 0 });

    /// <summary>
    /// Changes only the row object; FitSelected saves it afterwards, and if that fails it posts a
    /// notice and skips the showroom reload.
    /// </summary>
    private protected override void Fit(Cars row, int figure) => row.Rims = figure;

    private protected override int FittedFigure(MainCar car, int c) => Pick(car._rims, c);

    private protected override string FitEvent(int figure) => "Rims" + figure.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Steps through rims despite the name. With 4 rims and a step of 1, index 2 goes to 3, and 3
    /// wraps to 0.
    /// </summary>
    public void nextgear(int step) => Next(step);
    public void Prevgear(int step) => Prev(step);
    public void gearSpawn() => ShowPicture();
    /// <summary>
    /// Moves only the index: the labels follow at the next Update, but the picture stays until
    /// gearSpawn or a step changes it.
    /// </summary>
    public void resetgearValue() => ResetIndex();
    public void BUYRIM() => Buy();
    public void SelectRim() => FitSelected();
}
