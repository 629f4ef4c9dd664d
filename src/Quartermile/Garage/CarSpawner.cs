using System.Globalization;
using System.Numerics;
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Platform;
using Quartermile.Shell;
using Quartermile.Vehicle;

namespace Quartermile.Garage;

/// <summary>
/// The older showroom: drivable car models browsed, bought and selected, with an engine shop of its own, store
/// and share buttons and a quit button. Every start sets the stored cash to 6000000.
/// </summary>
public sealed class CarSpawner : Script
{
    private const string Catalogue = "existing1.db";

    /// <summary>The cash every start stores.</summary>
    public const int StartingCash = 6000000;

    public Zeph_CarControllerV3[] selectableVehicles = [];
    public Transform? spawner;
    public GameObject? select, buy, popup, garagbtn;
    public Text? price, cash, enginespec, gearspec, speedspec;
    /// <summary>The car-name label of the showroom page.</summary>
    public new Text? name;
    public Text? priceg, cashg, nameg, enginespecg, gearspecg, speedspecg;
    public GameObject? engineselect, enginebuy;
    public GameObject[] enginePics = [];
    public Text? enginenametext, enginepowertext, enginepricetext, enginecash;
    public Material? rimsTex;
    public Texture2D[] textures = [], textures1 = [];
    public Material? decalMat;
    public Texture2D[] decalTextures = [];
    public bool[] _lock = new bool[16];
    public bool[] engine_lock = new bool[8];

    public int Cash;
    public int selectedCarIndex;
    public int selectedEngineIndex;
    public int rimsindex;

    public List<int> Locks = new(), Prices = new(), Gears = new(), MaxTorque = new(), Rims = new(), Decals = new();
    public List<string?> Namess = new(), Specs = new();
    public List<float> Speed = new();
    public int[] _prices = [], _specgear = [], _maxtorque = [], _rims = [], _decals = [];
    public string?[] _names = [], _specengine = [];
    public float[] _specspeed = [];

    public List<string?> EngineNames = new();
    public List<int> EnginePower = new(), EnginePrice = new(), EngineLock = new(), EngineID = new(), EngineLID = new();
    public string?[] engine_names = [];
    public int[] engine_powers = [], engine_price = [], engine_id = [], engine_Lid = [];

    private readonly List<ShopEntry> _rows = new();

    /// <summary>The car on show, or null.</summary>
    public GameObject? CarOnShow { get; private set; }

    /// <inheritdoc />
    protected override void Start() => ONStart();

    /// <summary>Loads the cars, stores the starting cash, shows car 0 and loads its engines.</summary>
    public void ONStart()
    {
        List<Cars> cars;
        using (var db = new DataService(Catalogue)) cars = db.GetCars();
        LoadCars(cars);
        Cash = StartingCash;
        PrefStore.SetInt("cash", StartingCash);
        cash?.SetNumber(Cash);
        selectedCarIndex = 0;
        UpdateButtons(selectedCarIndex);
        LoadEngines();
        Spawn();
    }

    private void LoadCars(List<Cars> cars)
    {
        Locks.Clear(); Prices.Clear(); Namess.Clear(); Specs.Clear(); Gears.Clear(); Speed.Clear(); MaxTorque.Clear(); Rims.Clear(); Decals.Clear();
        foreach (var c in cars)
        {
            Locks.Add(c.Locks); Prices.Add(c.Price); Namess.Add(c.Name); Gears.Add(c.Gears); Speed.Add(c.MaxSpeed);
            MaxTorque.Add(c.MaxTorque); Rims.Add(c.Rims); Decals.Add(c.Decals);
        }
        _prices = Prices.ToArray();
        _names = Namess.ToArray();
        // No column fills the per-car engine text; its labels show the engine power instead.
        _specengine = Specs.ToArray();
        _specgear = Gears.ToArray();
        _specspeed = Speed.ToArray();
        _maxtorque = MaxTorque.ToArray();
        _rims = Rims.ToArray();
        _decals = Decals.ToArray();
        if (_lock.Length < cars.Count) Array.Resize(ref _lock, cars.Count);
        for (int i = 0; i < cars.Count; i++) _lock[i] = Locks[i] != 0;
    }

    private void LoadEngines()
    {
        _rows.Clear();
        using (var db = new DataService(Catalogue))
            if (!MainEngine.EngineRows(db, selectedCarIndex, _rows))
                Debug.LogWarning($"older showroom: the catalogue has no engines for car {selectedCarIndex}");
        FillEngines();
    }

    private void FillEngines()
    {
        ShopEntry.Mirror(_rows, EngineNames, EnginePower, EnginePrice, EngineLock, EngineID, EngineLID, ref engine_lock);
        engine_Lid = EngineLID.ToArray();
        engine_id = EngineID.ToArray();
        engine_names = EngineNames.ToArray();
        engine_powers = EnginePower.ToArray();
        engine_price = EnginePrice.ToArray();
        if (selectedEngineIndex >= engine_names.Length) selectedEngineIndex = 0;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        int e = selectedEngineIndex;
        Cash = PrefStore.GetInt("cash");
        cashg?.SetNumber(Cash, "Cash ");
        enginecash?.SetNumber(Cash, "Cash ");
        if (e < 0 || e >= engine_names.Length) return;
        if (enginenametext is not null) enginenametext.text = engine_names[e] ?? "";
        enginepowertext?.SetNumber(engine_powers[e], "", " BHp");
        enginepricetext?.SetNumber(engine_price[e], "buy ");
        UpdateEButtons(e);
    }

    /// <summary>Reads and shows the cash; select and the engine page for an owned car (whose price becomes 0), else buy.</summary>
    public void UpdateButtons(int index)
    {
        Cash = PrefStore.GetInt("cash");
        cash?.SetNumber(Cash);
        if (index < 0 || index >= _names.Length) return;
        ShopCounter.ShowOwned(_lock[index], select, buy, garagbtn);
        if (_lock[index]) _prices[index] = 0;
    }

    /// <summary>Fit or buy button for an engine; an owned engine's price becomes 0.</summary>
    public void UpdateEButtons(int a)
    {
        Cash = PrefStore.GetInt("cash");
        cash?.SetNumber(Cash);
        if (a < 0 || a >= engine_names.Length) return;
        ShopCounter.ShowOwned(engine_lock[a], engineselect, enginebuy);
        if (engine_lock[a]) engine_price[a] = 0;
    }

    /// <summary>Puts the selected car on show, with its labels, rims and decal.</summary>
    public void Spawn()
    {
        int s = selectedCarIndex;
        if (s < 0 || s >= _names.Length) return;
        ChangeRims();
        SetText(price, "BUY " + _prices[s].ToString(CultureInfo.InvariantCulture));
        SetText(priceg, "BUY " + _prices[s].ToString(CultureInfo.InvariantCulture));
        SetText(name, _names[s] ?? "");
        SetText(nameg, _names[s] ?? "");
        string engine = _maxtorque[s].ToString(CultureInfo.InvariantCulture) + " Nm";
        SetText(enginespec, engine);
        SetText(enginespecg, engine + " ");
        SetText(gearspec, _specgear[s].ToString(CultureInfo.InvariantCulture) + " Speed");
        SetText(gearspecg, _specgear[s].ToString(CultureInfo.InvariantCulture) + " Speed");
        SetText(speedspec, _specspeed[s].ToString("G7", CultureInfo.InvariantCulture) + " KM/H");
        SetText(speedspecg, _specspeed[s].ToString("G7", CultureInfo.InvariantCulture) + " KM/H");

        var cars = FindObjectsOfType<Zeph_CarControllerV3>();
        Vector3 at = Vector3.Zero;
        foreach (var c in cars)
        {
            if (!c.canControl) continue;
            at = c.transform.position;
            break;
        }
        var rig = FindObjectOfType<Zeph_Camera>();
        if (Vector3.DistanceSquared(at, Vector3.Zero) < 1e-10f && rig is not null && spawner is not null) at = spawner.position;
        foreach (var c in cars)
            if (c.canControl) Destroy(c.gameObject);
        if (s >= selectableVehicles.Length || selectableVehicles[s] is null)
        {
            Debug.LogWarning($"older showroom: no car model for car {s}");
            CarOnShow = null;
            return;
        }
        CarOnShow = Instantiate(selectableVehicles[s].gameObject, at + Vector3.UnitY, Quaternion.Identity);
        CarOnShow.SetActive(true);
        var controller = CarOnShow.GetComponent<Zeph_CarControllerV3>();
        if (controller is not null) controller.canControl = true;
        // A car on show drops the unit onto its wheels and stays level, as a racing car's body does, instead of tipping
        // over on landing.
        if (CarOnShow.GetComponent<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.FreezeRotation;
        rig?.SetPlayerCar(CarOnShow);
        int d = _decals[s];
        if (decalMat is not null && d >= 0 && d < decalTextures.Length) decalMat.mainTexture = decalTextures[d];
    }

    /// <summary>Puts the car's rim textures on the rim material.</summary>
    public void ChangeRims()
    {
        rimsindex = _rims[selectedCarIndex];
        if (rimsTex is null) return;
        if (rimsindex >= 0 && rimsindex < textures.Length) rimsTex.mainTexture = textures[rimsindex];
        if (rimsindex >= 0 && rimsindex < textures1.Length) rimsTex.SetTexture("_BumpMap", textures1[rimsindex]);
    }

    /// <summary>Next car, wrapping after the last model.</summary>
    public void nextVehicle(int step)
    {
        popup?.SetActive(false);
        selectedCarIndex = ShopCounter.Next(selectedCarIndex, selectableVehicles.Length, step);
        CarChanged();
    }

    /// <summary>Previous car, wrapping before the first model.</summary>
    public void PrevVehicle(int step)
    {
        popup?.SetActive(false);
        selectedCarIndex = ShopCounter.Previous(selectedCarIndex, selectableVehicles.Length, step);
        CarChanged();
    }

    /// <summary>Sets the car index; nothing else.</summary>
    public void SelectVehicle(int index) => selectedCarIndex = index;

    /// <summary>Buys the car on show when the stored cash covers its price.</summary>
    public void BuyCar()
    {
        int s = selectedCarIndex;
        if (s < 0 || s >= _names.Length) return;
        var owned = new Cars
        {
            Id = s, Name = _names[s], Price = 0, Locks = 1, Decals = _decals[s], Gears = _specgear[s],
            MaxSpeed = _specspeed[s], MaxTorque = _maxtorque[s], Rims = _rims[s],
        };
        if (!ShopCounter.TryPay($"car {s} ({_names[s]})", _prices[s], popup, db => db.Update(owned), out Cash)) return;
        _prices[s] = 0;
        _lock[s] = true;
        UpdateButtons(s);
        // Until the next car is put on show, the price label shows what is left.
        SetText(price, Cash.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Chooses the owned car on show and goes to scene 2 at once.</summary>
    public void MenuSelectedCar()
    {
        int s = selectedCarIndex;
        if (s < 0 || s >= _names.Length || !_lock[s]) return;
        PrefStore.SetInt("menuSelectedCar", s);
        SceneManager.LoadScene(2);
    }

    /// <summary>Fills the engine lists from engine rows.</summary>
    public void ToENGINE(List<ENGINELIST> rows)
    {
        _rows.Clear();
        foreach (var r in rows) _rows.Add(new ShopEntry(r.engine_names, r.engine_power, r.engine_price, r.engine_lock, r.EL_ID, r.L_ID));
        FillEngines();
    }

    /// <summary>Next engine; the engines are loaded again afterwards.</summary>
    public void nextEngine(int step)
    {
        popup?.SetActive(false);
        selectedEngineIndex = ShopCounter.Next(selectedEngineIndex, engine_names.Length, step);
        EngineBrowsed();
    }

    /// <summary>Previous engine; the engines are loaded again afterwards.</summary>
    public void PrevEngine(int step)
    {
        popup?.SetActive(false);
        selectedEngineIndex = ShopCounter.Previous(selectedEngineIndex, engine_names.Length, step);
        EngineBrowsed();
    }

    /// <summary>Shows the picture of the engine on show.</summary>
    public void EngineSpawn()
    {
        foreach (var p in enginePics) p?.SetActive(false);
        if (selectedEngineIndex >= 0 && selectedEngineIndex < enginePics.Length) enginePics[selectedEngineIndex]?.SetActive(true);
    }

    /// <summary>Back to the first engine.</summary>
    public void resetengineValue() => selectedEngineIndex = 0;

    /// <summary>Buys the engine on show when the stored cash covers its price.</summary>
    public void BuyEngine()
    {
        int s = selectedEngineIndex;
        if (s < 0 || s >= engine_names.Length) return;
        if (!ShopCounter.TryPay($"engine row {engine_Lid[s]} ({engine_names[s]})", engine_price[s], popup,
                db => MainEngine.WriteOwnedEngine(db, engine_Lid[s], engine_id[s], engine_powers[s]), out Cash)) return;
        engine_price[s] = 0;
        engine_lock[s] = true;
        SetText(price, Cash.ToString(CultureInfo.InvariantCulture));
        UpdateEButtons(s);
    }

    /// <summary>Fits the engine on show to the car on show.</summary>
    public void SelectEngine()
    {
        int c = selectedCarIndex, e = selectedEngineIndex;
        if (c < 0 || c >= _names.Length || e < 0 || e >= engine_powers.Length) return;
        using var db = new DataService(Catalogue);
        db.Update(new Cars
        {
            Id = c, Name = _names[c], Price = _prices[c], Locks = _lock[c] ? 1 : 0, Decals = _decals[c], Rims = _rims[c],
            Gears = _specgear[c], MaxSpeed = _specspeed[c], MaxTorque = engine_powers[e],
        });
    }

    /// <summary>Opens the other game's store page.</summary>
    public void rateus() => Application.OpenURL(PlatformSystem.Current.Links.OtherGameStorePage);

    /// <summary>Opens a publisher's store listing.</summary>
    public void moregames() => Application.OpenURL(PlatformSystem.Current.Links.OtherPublisherListing);

    /// <summary>Shares the other game's store page.</summary>
    public void share()
    {
        SocialNetworks.ShareURL("Vantrel", PlatformSystem.Current.Links.OtherGameStorePage);
        AdsOverlay.Ensure();
    }

    /// <summary>Quits the application.</summary>
    public void quityes() => Application.Quit();

    private void CarChanged()
    {
        UpdateButtons(selectedCarIndex);
        Spawn();
        LoadEngines();
    }

    private void EngineBrowsed()
    {
        UpdateEButtons(selectedEngineIndex);
        EngineSpawn();
        LoadEngines();
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
