using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Platform;
using Quartermile.Shell;

namespace Quartermile.Garage;

/// <summary>
/// The one upgrade shop behind the engine, gearbox, rim and decal shops: lists the entries of the car on show,
/// shows one at a time, sells an entry for cash and fits an owned one by rewriting the car's catalogue row.
/// Each shop is a thin variant that names the table, the columns and the scene's fields.
/// </summary>
public abstract class UpgradeShop : Script
{
    /// <summary>The catalogue file.</summary>
    protected const string Catalogue = "existing1.db";

    /// <summary>The player's notice when the catalogue could not record a fitting.</summary>
    public const string FitFailedNotice = "The part could not be fitted because the change could not be saved.";

    /// <summary>The showroom.</summary>
    public MainCar? maincar;
    /// <summary>Stored "cash" as last read.</summary>
    public int Cash;
    /// <summary>The cash label.</summary>
    public Text? My_cash;
    /// <summary>What fitting the entry on show changes against what the car has fitted ("FITTED" when it is the fitted one).</summary>
    public Text? ChangeLabel;

    // Scene objects and labels, named by each variant.
    private protected GameObject? SelectButton, BuyButton, Popup;
    private protected GameObject[] Pictures = [];
    private protected Text? NameLabel, FigureLabel, PriceLabel;
    private protected Slider? Bar;

    // Working lists and the arrays made from them, by entry position.
    private protected readonly List<string?> NameList = new();
    private protected readonly List<int> FigureList = new(), PriceList = new(), LockList = new(), LinkList = new(), KeyList = new();
    private protected string?[] Names = [];
    private protected int[] Figures = [], Prices = [], Links = [], Keys = [];
    private protected bool[] Owned = new bool[8];
    private protected int Index;

    /// <summary>Number of entries of the car on show.</summary>
    public int EntryCount => Names.Length;

    /// <summary>Position of the entry on show.</summary>
    public int SelectedIndex => Index;

    /// <summary>True when the entry at a position is owned.</summary>
    public bool IsOwned(int position) => position >= 0 && position < Names.Length && Owned[position];

    /// <summary>Price of the entry at a position (0 once owned).</summary>
    public int PriceAt(int position) => Prices[position];

    /// <summary>The first entry not owned yet, or -1.</summary>
    public int FirstNotOwned()
    {
        for (int i = 0; i < Names.Length; i++)
            if (!Owned[i]) return i;
        return -1;
    }

    /// <summary>Reads the rows of the car <paramref name="carIndex"/> in table order; false when the car has none.</summary>
    private protected abstract bool ReadRows(DataService db, int carIndex, List<ShopEntry> rows);

    /// <summary>Rewrites the bought entry's row by its key: name "Owned", price 0, lock 1.</summary>
    private protected abstract void WriteOwned(DataService db, int position);

    /// <summary>Puts the entry's figure into the car's row.</summary>
    private protected abstract void Fit(Cars row, int figure);

    /// <summary>The figure the car <paramref name="c"/> has fitted now (int.MinValue when unknown).</summary>
    private protected abstract int FittedFigure(MainCar car, int c);

    /// <summary>An element of a per-car array, int.MinValue outside it.</summary>
    private protected static int Pick(int[] values, int c) => c >= 0 && c < values.Length ? values[c] : int.MinValue;

    /// <summary>The analytics event logged on fitting.</summary>
    private protected abstract string FitEvent(int figure);

    /// <summary>Unit after the figure, or null when the figure label shows <see cref="FixedFigureText"/>.</summary>
    private protected abstract string? FigureUnit { get; }

    /// <summary>The fixed text of the figure label when there is no unit.</summary>
    private protected virtual string FixedFigureText => "";

    private readonly List<ShopEntry> _rows = new();

    /// <summary>Loads the entries of the car on show.</summary>
    public void ONStart()
    {
        if (maincar is null)
        {
            Debug.LogWarning($"{GetType().Name}: no showroom set; nothing loaded");
            return;
        }
        _rows.Clear();
        using (var db = new DataService(Catalogue))
        {
            if (!ReadRows(db, maincar.selectedCarIndex, _rows))
                Debug.LogWarning($"{GetType().Name}: the catalogue has no entries for car {maincar.selectedCarIndex}");
        }
        Fill(_rows);
        // An index left past the end of a shorter list (after a change of car) starts again at the first entry.
        if (Index >= Names.Length) Index = 0;
    }

    /// <summary>Fills the lists and arrays from the rows; lock flags past the row count keep their values.</summary>
    private protected void Fill(List<ShopEntry> rows)
    {
        ShopEntry.Mirror(rows, NameList, FigureList, PriceList, LockList, LinkList, KeyList, ref Owned);
        Keys = KeyList.ToArray();
        Links = LinkList.ToArray();
        Names = NameList.ToArray();
        Figures = FigureList.ToArray();
        Prices = PriceList.ToArray();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        int s = Index;
        if (s < 0 || s >= Names.Length) return;
        if (NameLabel is not null) NameLabel.text = Names[s] ?? "";
        // An owned entry has nothing left to pay: say so rather than show a price of 0.
        if (s < Owned.Length && Owned[s])
        {
            if (PriceLabel is not null) PriceLabel.text = "OWNED";
        }
        else PriceLabel?.SetNumber(Prices[s], "", " $");
        if (FigureUnit is { } unit) FigureLabel?.SetNumber(Figures[s], "", unit);
        else if (FigureLabel is not null) FigureLabel.text = FixedFigureText;
        if (Bar is not null) Bar.value = Figures[s];
        My_cash?.SetNumber(Cash, "", "$");
        ShowChange(Figures[s]);
        UpdateEButtons();
    }

    private int _shownFigure = int.MinValue, _shownFitted = int.MinValue;

    // Re-formats only when the entry or the fitted part changes.
    private void ShowChange(int figure)
    {
        if (ChangeLabel is null || maincar is null) return;
        int fitted = FittedFigure(maincar, maincar.selectedCarIndex);
        if (figure == _shownFigure && fitted == _shownFitted) return;
        _shownFigure = figure;
        _shownFitted = fitted;
        ChangeLabel.text = ChangeText(figure, fitted, FigureUnit);
    }

    /// <summary>"FITTED" for the fitted entry; else the fitted figure, the entry's and the gain ("900 → 1050 Nm  (+150)"), or "NOT FITTED" where the figure is a number of a look.</summary>
    public static string ChangeText(int figure, int fitted, string? unit)
    {
        if (figure == fitted) return "FITTED";
        if (unit is null || fitted == int.MinValue) return "NOT FITTED";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int gain = figure - fitted;
        return fitted.ToString(inv) + " \u2192 " + figure.ToString(inv) + unit + "  (" + (gain > 0 ? "+" : "") + gain.ToString(inv) + ")";
    }

    /// <summary>Shows the fit button for an owned entry, else the buy button.</summary>
    public void UpdateEButtons()
    {
        Cash = PrefStore.GetInt("cash");
        int s = Index;
        ShopCounter.ShowOwned(s >= 0 && s < Owned.Length && Owned[s], SelectButton, BuyButton);
    }

    /// <summary>Next entry, wrapping to the first after the last.</summary>
    private protected void Next(int step)
    {
        Popup?.SetActive(false);
        Index = ShopCounter.Next(Index, Names.Length, step);
        ShowPicture();
    }

    /// <summary>Previous entry, wrapping to the last before the first.</summary>
    private protected void Prev(int step)
    {
        Popup?.SetActive(false);
        Index = ShopCounter.Previous(Index, Names.Length, step);
        ShowPicture();
    }

    /// <summary>Shows the picture of the entry on show only.</summary>
    private protected void ShowPicture()
    {
        foreach (var p in Pictures) p?.SetActive(false);
        if (Index >= 0 && Index < Pictures.Length) Pictures[Index]?.SetActive(true);
    }

    /// <summary>Resets the position to the first entry.</summary>
    private protected void ResetIndex() => Index = 0;

    /// <summary>Buys the entry on show when the stored cash covers its price.</summary>
    private protected void Buy()
    {
        int s = Index;
        if (s < 0 || s >= Names.Length) return;
        if (!ShopCounter.TryPay($"{GetType().Name} row {Keys[s]} ({Names[s]})", Prices[s], Popup, db => WriteOwned(db, s), out Cash)) return;
        Prices[s] = 0;
        Owned[s] = true;
        // The showroom's cash labels follow the purchase at once, not at the next fitting.
        maincar?.UpdateButtons(maincar.selectedCarIndex);
    }

    /// <summary>Fits the entry on show to the car on show and lets the showroom show the new figures.</summary>
    private protected void FitSelected()
    {
        var car = maincar;
        int s = Index;
        if (car is null || s < 0 || s >= Names.Length) return;
        int c = car.selectedCarIndex;
        var row = car.RowOf(c);
        int figure = Figures[s];
        Fit(row, figure);
        try
        {
            using var db = new DataService(Catalogue);
            db.Update(row);
        }
        catch (Exception e) when (e is SQLite.SQLiteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError($"{GetType().Name}: fitting entry {s} to car {c} could not be saved ({e.Message}); nothing fitted");
            PlayerNotices.Current.Post(FitFailedNotice);
            return;
        }
        car.ONStartNEw();
        Analytics.LogEvent(FitEvent(figure), "Mode", 0);
    }
}
