using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Garage;

/// <summary>The engine shop: engine power, fitted into the car's <c>MaxTorque</c>.</summary>
public sealed class MainEngine : UpgradeShop
{
    /// <summary>Fit button.</summary>
    public GameObject? engineselect { get => SelectButton; set => SelectButton = value; }
    /// <summary>Buy button.</summary>
    public GameObject? enginebuy { get => BuyButton; set => BuyButton = value; }
    /// <summary>Shown when the cash is short.</summary>
    public GameObject? enginepopup { get => Popup; set => Popup = value; }
    /// <summary>One picture per entry position.</summary>
    public GameObject[] enginePics { get => Pictures; set => Pictures = value; }
    /// <summary>Entry name.</summary>
    public Text? engine_name { get => NameLabel; set => NameLabel = value; }
    /// <summary>Engine power.</summary>
    public Text? engine_power { get => FigureLabel; set => FigureLabel = value; }
    /// <summary>Price.</summary>
    public Text? engine_price { get => PriceLabel; set => PriceLabel = value; }
    /// <summary>Power bar.</summary>
    public Slider? sliderEngine { get => Bar; set => Bar = value; }
    /// <summary>Owned flag per entry position, written in place.</summary>
    public bool[] _enginelock { get => Owned; set => Owned = value; }

    /// <summary>Position of the entry on show.</summary>
    public int selectedEngineIndex { get => Index; set => Index = value; }
    /// <summary>Working lists.</summary>
    public List<string?> EngineNames => NameList;
    public List<int> EnginePower => FigureList;
    public List<int> EnginePrice => PriceList;
    public List<int> EngineLock => LockList;
    public List<int> EngineEL_ID => LinkList;
    public List<int> EngineLID => KeyList;
    /// <summary>Per entry position: name, power, price, car link and row key.</summary>
    public string?[] _enginenames => Names;
    public int[] _enginepowers => Figures;
    public int[] _engineprice => Prices;
    public int[] _engineEl_id => Links;
    public int[] _engineLid => Keys;

    private protected override string? FigureUnit => " Nm";

    private protected override bool ReadRows(DataService db, int carIndex, List<ShopEntry> rows) => EngineRows(db, carIndex, rows);

    /// <summary>The engines of a car: its <c>ENGINE</c> row gives the group, whose <c>ENGINELIST</c> rows are the entries.</summary>
    internal static bool EngineRows(DataService db, int carIndex, List<ShopEntry> rows)
    {
        int group = -1;
        foreach (var e in db.GetEngine())
            if (e.E_ID == carIndex) { group = e.E_ID; break; }
        if (group < 0) return false;
        foreach (var r in db.GetEngineList())
            if (r.EL_ID == group) rows.Add(new ShopEntry(r.engine_names, r.engine_power, r.engine_price, r.engine_lock, r.EL_ID, r.L_ID));
        return true;
    }

    /// <summary>Fills the lists and arrays from engine rows.</summary>
    public void ToENGINE(List<ENGINELIST> rows)
    {
        var entries = new List<ShopEntry>(rows.Count);
        foreach (var r in rows) entries.Add(new ShopEntry(r.engine_names, r.engine_power, r.engine_price, r.engine_lock, r.EL_ID, r.L_ID));
        Fill(entries);
    }

    private protected override void WriteOwned(DataService db, int s) => WriteOwnedEngine(db, Keys[s], Links[s], Figures[s]);

    internal static void WriteOwnedEngine(DataService db, int key, int link, int power)
    {
        foreach (var r in db.GetEngineList())
        {
            if (r.L_ID != key) continue;
            db.UpdateE(new ENGINELIST { L_ID = r.L_ID, EL_ID = link, engine_names = "Owned", engine_power = power, engine_price = 0, engine_lock = 1 });
            return;
        }
        Debug.LogWarning($"engine shop: no engine row has L_ID {key}; the purchase is not recorded in the catalogue");
    }

    private protected override void Fit(Cars row, int figure) => row.MaxTorque = figure;

    private protected override int FittedFigure(MainCar car, int c) => Pick(car._maxtorque, c);

    private protected override string FitEvent(int figure) => "Engine " + figure.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Next engine.</summary>
    public void nextEngine(int step) => Next(step);
    /// <summary>Previous engine.</summary>
    public void PrevEngine(int step) => Prev(step);
    /// <summary>Shows the picture of the engine on show.</summary>
    public void EngineSpawn() => ShowPicture();
    /// <summary>Back to the first engine.</summary>
    public void resetengineValue() => ResetIndex();
    /// <summary>Buys the engine on show.</summary>
    public void BuyEngine() => Buy();
    /// <summary>Fits the engine on show.</summary>
    public void SelectEngine() => FitSelected();
}
