/*
 * Sells and fits gearboxes by giving UpgradeShop the gear table, its columns and the car value
 * they change. A load filters the gear rows by car and copies them into arrays that share one
 * position, so index 2 means the same gearbox in names, speeds, prices and keys. Buying rewrites
 * the gear row; fitting copies the speed into the car's row, which the base then saves. Load
 * first, since buying and fitting do nothing on an empty list.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Garage;

/// <summary>The gearbox shop: top speed, fitted into the car's <c>MaxSpeed</c>.</summary>
public sealed class MainGear : UpgradeShop
{
    public GameObject? gearselect { get => SelectButton; set => SelectButton = value; }
    public GameObject? gearbuy { get => BuyButton; set => BuyButton = value; }
    public GameObject? gearpopup { get => Popup; set => Popup = value; }
    public GameObject[] gearPics { get => Pictures; set => Pictures = value; }
    public Text? gear_name { get => NameLabel; set => NameLabel = value; }
    public Text? gear_power { get => FigureLabel; set => FigureLabel = value; }
    public Text? gear_price { get => PriceLabel; set => PriceLabel = value; }
    public Slider? sliderGear { get => Bar; set => Bar = value; }
    /// <summary>
    /// A load keeps this array if it is long enough and otherwise swaps in a longer one, so read
    /// the property again after loading rather than holding on to the array.
    /// </summary>
    public bool[] _gearlock { get => Owned; set => Owned = value; }

    public int selectedgearIndex { get => Index; set => Index = value; }
    public List<string?> gearNames => NameList;
    public List<int> gearspeed => FigureList;
    public List<int> gearPrice => PriceList;
    public List<int> gearLock => LockList;
    public List<int> gearEL_ID => LinkList;
    public List<int> gearLID => KeyList;
    public string?[] _gearnames => Names;
    public int[] _gearspeed => Figures;
    public int[] _gearprice => Prices;
    public int[] _gearEl_id => Links;
    public int[] _gearLid => Keys;

    /// <summary>
    /// The leading space matters because the unit is appended straight to the number: going from
    /// 220 to 240 reads "220 → 240 Km/h  (+20)".
    /// </summary>
    private protected override string? FigureUnit => " Km/h";

    private protected override bool ReadRows(DataService db, int carIndex, List<ShopEntry> rows)
    {
        foreach (var r in db.GetGearList())
            if (r.GearL_ID == carIndex) rows.Add(new ShopEntry(r.gear_names, r.gear_speed, r.gear_price, r.gear_lock, r.GearL_ID, r.GL_ID));
        return rows.Count > 0;
    }

    /// <summary>Fills the lists and arrays from gearbox rows.</summary>
    public void Togear(List<GEARLIST> rows)
    {
        // Takes the rows as given, without filtering by car, and leaves the position on show where
        // it was.
        var entries = new List<ShopEntry>(rows.Count);
        foreach (var r in rows) entries.Add(new ShopEntry(r.gear_names, r.gear_speed, r.gear_price, r.gear_lock, r.GearL_ID, r.GL_ID));
        Fill(entries);
    }

    private protected override void WriteOwned(DataService db, int s) =>
        db.UpdateGears(new GEARLIST { GL_ID = Keys[s], GearL_ID = Links[s], gear_names = "Owned", gear_speed = Figures[s], gear_price = 0, gear_lock = 1 });

    private protected override void Fit(Cars row, int figure) => row.MaxSpeed = figure;

    /// <summary>
    /// Does its own range check because Pick takes only int arrays. The cast drops any fraction, so
    /// a stored 240.9 counts as 240 and matches a gearbox of 240 as fitted.
    /// </summary>
    private protected override int FittedFigure(MainCar car, int c) => c >= 0 && c < car._maxspeed.Length ? (int)car._maxspeed[c] : int.MinValue;

    private protected override string FitEvent(int figure) => "Gear" + figure.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void nextgear(int step) => Next(step);
    public void Prevgear(int step) => Prev(step);
    public void gearSpawn() => ShowPicture();
    public void resetgearValue() => ResetIndex();
    public void Buygear() => Buy();
    public void Selectgear() => FitSelected();
}
