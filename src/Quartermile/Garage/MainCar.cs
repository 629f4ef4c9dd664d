using System.Globalization;
using System.Numerics;
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Platform;
using Quartermile.Shell;

namespace Quartermile.Garage;

/// <summary>
/// The garage controller: mirrors the car table into arrays by showroom index, shows and dresses the selected
/// car, lets the player browse, buy and select cars, and starts the four shops and the paint for the car on show.
/// </summary>
public sealed class MainCar : Script
{
    private const string Catalogue = "existing1.db";

    /// <summary>The build index of the level choice.</summary>
    public const int LevelScene = 3;

    /// <summary>The build index of the tutorial race.</summary>
    public const int TutorialSceneIndex = 8;

    public MainEngine? mainengine;
    public MainGear? maingear;
    public MainRim? mainrim;
    public MainDecal? maindecal;
    public Huex_ExampleScript? mainpaint;
    /// <summary>One body material per car, by showroom index.</summary>
    public Material[] bodycolor = [];
    public Material? rims_mat;
    public Texture2D[] rims_tex = [];
    public Texture2D[] rims_texB = [];
    public Material? decal_mat;
    public Texture2D[] decal_tex = [];
    /// <summary>One car model per car, by showroom index; its length is the number of browsable cars.</summary>
    public GameObject[] selectableVehicles = [];
    public Transform? spawner;
    public GameObject? select, buy, popup, garagbtn;
    public Text? car_name, car_price, car_maxspeed, car_maxtorque, car_gears, my_Cash;
    public Text? car_nameG, car_maxspeedG, car_maxtorqueG, car_gearsG, my_CashG;
    public Slider? slider_speed, slider_engine;
    /// <summary>Ownership flag per car, written in place.</summary>
    public bool[] _lock = new bool[16];

    public int Cash;
    public int selectedCarIndex;
    public int level;

    public List<int> Id = new();
    public List<string?> Name = new();
    public List<float> MaxSpeed = new();
    public List<int> MaxTorque = new();
    public List<int> Gears = new();
    public List<int> Locks = new();
    public List<int> Prices = new();
    public List<int> Rims = new();
    public List<int> Decals = new();

    public int[] _id = [];
    public string?[] _names = [];
    public float[] _maxspeed = [];
    public int[] _maxtorque = [];
    public int[] _gears = [];
    public int[] _prices = [];
    public int[] _rims = [];
    public int[] _decals = [];

    /// <summary>The car model on show, or null.</summary>
    public GameObject? CarOnShow { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        List<Cars> cars;
        using (var db = new DataService(Catalogue)) cars = db.GetCars();
        level = PrefStore.GetInt("level");
        ToConsole(cars);
        selectedCarIndex = PrefStore.GetInt("menuSelectedCar", 0);
        UpdateButtons(selectedCarIndex);
        Spawn();
        StartShops();
        mainpaint?.getColorFromDB();
        AdsManager.Instance.ShowBannerTop();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        int s = selectedCarIndex;
        if (!HasCar(s)) return;
        string name = _names[s] ?? "";
        if (car_name is not null) car_name.text = name;
        if (car_nameG is not null) car_nameG.text = name;
        car_price?.SetNumber(_prices[s], "", " $");
        car_maxspeed?.SetNumber(_maxspeed[s], "", " Km/H");
        car_maxtorque?.SetNumber(_maxtorque[s], "", " Nm");
        car_gears?.SetNumber(_gears[s], "", " Forward");
        car_maxspeedG?.SetNumber(_maxspeed[s], "SPEED ", " Km/H");
        car_maxtorqueG?.SetNumber(_maxtorque[s], "ENGINE ", " Nm");
        car_gearsG?.SetNumber(_gears[s], "GEARS ", " Forward");
        my_CashG?.SetNumber(Cash);
        if (slider_speed is not null) slider_speed.value = _maxspeed[s];
        if (slider_engine is not null) slider_engine.value = _maxtorque[s];
        UpdateRims();
        UpdateDecal();
    }

    /// <summary>Reloads and re-shows the car without starting the shops.</summary>
    public void ONStart()
    {
        List<Cars> cars;
        using (var db = new DataService(Catalogue)) cars = db.GetCars();
        ToConsole(cars);
        Cash = PrefStore.GetInt("cash");
        PrefStore.SetInt("cash", Cash);
        my_Cash?.SetNumber(Cash);
        selectedCarIndex = PrefStore.GetInt("menuSelectedCar");
        UpdateButtons(selectedCarIndex);
        Spawn();
    }

    /// <summary>Reloads the car arrays after a fitting and refreshes the buttons; the car is not re-spawned.</summary>
    public void ONStartNEw()
    {
        List<Cars> cars;
        using (var db = new DataService(Catalogue)) cars = db.GetCars();
        ToConsole(cars);
        UpdateButtons(selectedCarIndex);
    }

    /// <summary>Mirrors the car rows into the working lists and the arrays; lock flags past the row count keep their values.</summary>
    public void ToConsole(List<Cars> cars)
    {
        Id.Clear(); Name.Clear(); MaxSpeed.Clear(); MaxTorque.Clear(); Gears.Clear(); Prices.Clear(); Rims.Clear(); Decals.Clear(); Locks.Clear();
        foreach (var c in cars)
        {
            Id.Add(c.Id);
            Name.Add(c.Name);
            MaxSpeed.Add(c.MaxSpeed);
            MaxTorque.Add(c.MaxTorque);
            Gears.Add(c.Gears);
            Prices.Add(c.Price);
            Rims.Add(c.Rims);
            Decals.Add(c.Decals);
            Locks.Add(c.Locks);
        }
        _id = Id.ToArray();
        _names = Name.ToArray();
        _maxspeed = MaxSpeed.ToArray();
        _maxtorque = MaxTorque.ToArray();
        _gears = Gears.ToArray();
        _prices = Prices.ToArray();
        _rims = Rims.ToArray();
        _decals = Decals.ToArray();
        if (_lock.Length < cars.Count) Array.Resize(ref _lock, cars.Count);
        for (int i = 0; i < cars.Count; i++) _lock[i] = Locks[i] != 0;
    }

    /// <summary>Reads and shows the cash; shows select and the shops for an owned car (whose price becomes 0), else buy.</summary>
    public void UpdateButtons(int index)
    {
        Cash = PrefStore.GetInt("cash");
        my_Cash?.SetNumber(Cash);
        if (!HasCar(index)) return;
        ShopCounter.ShowOwned(_lock[index], select, buy, garagbtn);
        if (_lock[index]) _prices[index] = 0;
    }

    /// <summary>Paints the car, removes the car on show and puts a copy of the selected model one unit above its place.</summary>
    public void Spawn()
    {
        Updcal();
        var markers = FindObjectsOfType<DummyScript>();
        Vector3 at = Vector3.Zero;
        foreach (var m in markers)
        {
            if (!m.canControl) continue;
            at = m.transform.position;
            break;
        }
        if (Vector3.DistanceSquared(at, Vector3.Zero) < 1e-10f && spawner is not null && CameraRig.Present())
            at = spawner.position;
        foreach (var m in markers)
            if (m.canControl) Destroy(m.gameObject);
        int s = selectedCarIndex;
        if (s < 0 || s >= selectableVehicles.Length || selectableVehicles[s] is null)
        {
            Debug.LogWarning($"showroom: no car model for car {s}");
            CarOnShow = null;
            return;
        }
        CarOnShow = Instantiate(selectableVehicles[s], at + Vector3.UnitY, Quaternion.Identity);
        CarOnShow.SetActive(true);
    }

    /// <summary>Paints the body material of the car on show with its stored paint.</summary>
    public void Updcal()
    {
        int s = selectedCarIndex;
        string? paint = null;
        bool found = false;
        using (var db = new DataService(Catalogue))
        {
            foreach (var p in db.GetCarPaint())
            {
                if (p.carpaint_id != s) continue;
                paint = p.car_paint;
                found = true;
                break;
            }
        }
        if (!found)
        {
            Debug.LogWarning($"showroom: car {s} has no paint row");
            return;
        }
        if (!PaintText.TryHexToColor(paint, out var colour))
        {
            Debug.LogWarning($"showroom: the paint of car {s} ('{paint}') is not a colour");
            return;
        }
        if (s >= 0 && s < bodycolor.Length && bodycolor[s] is { } body) body.SetColor("_Color", colour);
    }

    /// <summary>Puts the fitted rim's textures on the rim material.</summary>
    public void UpdateRims()
    {
        if (rims_mat is null || !HasCar(selectedCarIndex)) return;
        int r = _rims[selectedCarIndex];
        if (r < 0 || r >= rims_tex.Length) return;
        rims_mat.SetTexture("_MainTex", rims_tex[r]);
        if (r < rims_texB.Length) rims_mat.SetTexture("_BumpMap", rims_texB[r]);
    }

    /// <summary>Puts the fitted decal's texture on the decal material.</summary>
    public void UpdateDecal()
    {
        if (decal_mat is null || !HasCar(selectedCarIndex)) return;
        int d = _decals[selectedCarIndex];
        if (d >= 0 && d < decal_tex.Length) decal_mat.SetTexture("_MainTex", decal_tex[d]);
    }

    /// <summary>Buys the car on show when the stored cash covers its price.</summary>
    public void BuyCar()
    {
        int s = selectedCarIndex;
        if (!HasCar(s)) return;
        var owned = new Cars
        {
            Id = s, Name = _names[s], Price = 0, Locks = 1, Decals = _decals[s], Gears = _gears[s],
            MaxSpeed = _maxspeed[s], MaxTorque = _maxtorque[s], Rims = _rims[s],
        };
        if (ShopCounter.TryPay($"car {s} ({_names[s]})", _prices[s], popup, db => db.Update(owned), out Cash))
        {
            _prices[s] = 0;
            _lock[s] = true;
            UpdateButtons(s);
        }
        Analytics.LogEvent("Car Buy" + _names[s], "Mode", 0);
    }

    /// <summary>Chooses the owned car on show for racing and moves on to the level choice half a second later.</summary>
    public void MenuSelectedCar()
    {
        int s = selectedCarIndex;
        if (!HasCar(s) || !_lock[s])
        {
            Debug.Log("showroom: the car on show is not owned; nothing selected");
            return;
        }
        PrefStore.SetInt("menuSelectedCar", s);
        PrefStore.SetInt("level", level);
        PrefStore.SetString("carName", _names[s] ?? "");
        Invoke(nameof(LoadScene), 0.5f);
        AdsManager.Instance.HideBannerTop();
        AdsManager.Instance.ShowInterstitial();
        Analytics.LogEvent("Car Select" + _names[s], "Mode", 0);
    }

    /// <summary>Loads the level choice.</summary>
    public void LoadScene() => SceneManager.LoadScene(LevelScene);

    /// <summary>Next car, wrapping to the first after the last model.</summary>
    public void nextVehicle(int step)
    {
        popup?.SetActive(false);
        selectedCarIndex = ShopCounter.Next(selectedCarIndex, selectableVehicles.Length, step);
        CarChanged();
    }

    /// <summary>Previous car, wrapping to the last model before the first.</summary>
    public void PrevVehicle(int step)
    {
        popup?.SetActive(false);
        selectedCarIndex = ShopCounter.Previous(selectedCarIndex, selectableVehicles.Length, step);
        CarChanged();
    }

    /// <summary>Sets the car index and shows an interstitial; nothing is refreshed.</summary>
    public void SelectVehicle(int index)
    {
        selectedCarIndex = index;
        AdsManager.Instance.ShowInterstitial();
    }

    /// <summary>Marks the tutorial as started and opens it.</summary>
    public void TutorialScene()
    {
        PrefStore.SetInt("tutbtn", 1);
        SceneManager.LoadScene(TutorialSceneIndex);
    }

    /// <summary>Opens the privacy-policy page.</summary>
    public void PrivacyPolicy() => Application.OpenURL(PlatformSystem.Current.Links.PrivacyPolicy);

    /// <summary>Does nothing, by design.</summary>
    public void ShowRewardedAd() { }

    /// <summary>The paint-text decoder.</summary>
    public static Color hexToColor(string hex) => PaintText.hexToColor(hex);

    /// <summary>The car's catalogue row as the arrays hold it (what a fitting rewrites).</summary>
    public Cars RowOf(int c) => new()
    {
        Id = _id[c], Name = _names[c], MaxSpeed = _maxspeed[c], MaxTorque = _maxtorque[c], Gears = _gears[c],
        Price = _prices[c], Locks = _lock[c] ? 1 : 0, Rims = _rims[c], Decals = _decals[c],
    };

    private void CarChanged()
    {
        UpdateButtons(selectedCarIndex);
        Spawn();
        StartShops();
        mainpaint?.getColorFromDB();
    }

    private void StartShops()
    {
        mainengine?.ONStart();
        maingear?.ONStart();
        mainrim?.ONStart();
        maindecal?.ONStart();
    }

    private bool HasCar(int index) => index >= 0 && index < _names.Length;
}
