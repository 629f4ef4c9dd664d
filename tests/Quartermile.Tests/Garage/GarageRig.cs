/*
 * Builds a small garage scene in code, so that tests can drive the showroom, its shops and the
 * paint scripts directly through fields. The constructor's order matters: the data folder, the
 * harness on it, the platform system, the scene registrations, the current runtime, the caller's
 * hook, and only then scene 0, whose builder is Build. One frame runs before the test gets the
 * rig. Tests then act on the components, move time on through H, and read logged events from
 * Analytics.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Garage;
using Quartermile.Platform;
using Quartermile.Shell;

namespace Quartermile.Tests.Garage;

/// <summary>
/// A garage scene over a scratch data folder (a fresh copy of the shipped catalogue): the showroom with its four
/// shops and paint scripts, <paramref name="models"/> car models and labels on every text field the tests read.
/// Scenes 3 and 8 are registered empty so that selecting a car or the tutorial can load them.
/// </summary>
internal sealed class GarageRig : IDisposable
{
    public readonly string Folder;
    /// <summary>Leave the data folder behind on dispose (tests that open it again).</summary>
    public bool KeepFolder;
    public readonly SceneHarness H;
    public readonly JsonLinesAnalytics Analytics = new(null);
    /// <summary>
    /// The component fields are filled by Build as scene 0 is built, not by initialisers, so a
    /// beforeStart hook must not touch them.
    /// </summary>
    public MainCar Car = null!;
    public MainEngine Engine = null!;
    public MainGear Gear = null!;
    public MainRim Rim = null!;
    public MainDecal Decal = null!;
    public Huex_ExampleScript Huex = null!;
    public example Paint = null!;
    public Material[] Bodies = null!;

    public GarageRig(int models = 9, Action<EngineRuntime>? beforeStart = null, string? folder = null)
    {
        // The GUID keeps rigs apart, so cash, paint and ownership stored by one test cannot reach
        // another. Passing a folder opens the data that an earlier rig left there with KeepFolder.
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "qm-garage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        H = new SceneHarness(options: new EngineOptions { DataFolder = Folder, Seed = 1 });
        H.Runtime.AddSystem(new PlatformSystem(new HouseAdvertising(true), Analytics, new ClipboardShare(), new StoreLinks()));
        H.Runtime.Scenes.Register(0, "garage", () => Build(models));
        H.Runtime.Scenes.Register(3, "levels", () => { });
        H.Runtime.Scenes.Register(8, "tutorial", () => { });
        H.Runtime.MakeCurrent();
        // Runs once the runtime is current but before the scene is loaded, so preferences such as
        // cash or level are in place before the showroom reads them.
        beforeStart?.Invoke(H.Runtime);
        H.Runtime.LoadScene(0);
        H.Frames(1);
    }

    public string CataloguePath => Path.Combine(Folder, "existing1.db");

    private void Build(int models)
    {
        Bodies = new Material[9];
        // The alpha of 0.3 differs from the opaque colour that stored paint gives, so a body that
        // was never painted fails a colour comparison.
        for (int i = 0; i < Bodies.Length; i++) Bodies[i] = new Material { name = "body " + i, color = new Color(0.5f, 0.5f, 0.5f, 0.3f) };
        var templates = new GameObject[models];
        for (int i = 0; i < models; i++)
        {
            var t = GameObject.CreateTemplate("car model " + i);
            // The marker component lets a test count the cars standing in the scene. The templates
            // carry it too, so that count relies on a search not finding templates.
            t.AddComponent<DummyScript>();
            templates[i] = t;
        }
        var root = new GameObject("garage");
        Car = root.AddComponent<MainCar>();
        Engine = root.AddComponent<MainEngine>();
        Gear = root.AddComponent<MainGear>();
        Rim = root.AddComponent<MainRim>();
        Decal = root.AddComponent<MainDecal>();
        Huex = root.AddComponent<Huex_ExampleScript>();
        var panel = new GameObject("panel").AddComponent<HuexColorPicker>();
        Huex.Huex = panel;
        Huex.material = new Material { name = "swatch" };
        Huex.car = Car;

        // The links run both ways: the car knows its shops here, and the loop further down gives
        // each shop the car.
        Car.mainengine = Engine; Car.maingear = Gear; Car.mainrim = Rim; Car.maindecal = Decal; Car.mainpaint = Huex;
        Car.bodycolor = Bodies;
        Car.selectableVehicles = templates;
        Car.select = new GameObject("select"); Car.buy = new GameObject("buy");
        // Hidden at the start, so that a test finding it active knows a purchase was refused.
        Car.popup = new GameObject("popup"); Car.popup.SetActive(false);
        Car.garagbtn = new GameObject("garage button");
        Car.car_name = Label("name"); Car.car_price = Label("price"); Car.car_maxspeed = Label("speed");
        Car.car_maxtorque = Label("torque"); Car.car_gears = Label("gears"); Car.my_Cash = Label("cash");
        Car.car_maxspeedG = Label("speed G"); Car.my_CashG = Label("cash G");
        Car.slider_speed = new GameObject("speed bar").AddComponent<Slider>();
        // The bar's range has to hold the speeds under test, such as 155 for the first car.
        Car.slider_speed.maxValue = 400f;

        foreach (var shop in new UpgradeShop[] { Engine, Gear, Rim, Decal }) shop.maincar = Car;
        Engine.engineselect = new GameObject("fit"); Engine.enginebuy = new GameObject("buy engine");
        Engine.enginepopup = new GameObject("engine popup"); Engine.enginepopup.SetActive(false);
        Engine.enginePics = [new GameObject("e0"), new GameObject("e1"), new GameObject("e2"), new GameObject("e3")];
        Engine.engine_name = Label("engine name"); Engine.engine_price = Label("engine price"); Engine.engine_power = Label("engine power");
        Gear.gear_name = Label("gear name");

        var stand = new GameObject("paint stand");
        // The stand and the camera share x and y and lie ten units apart in z, which puts the
        // stand's box in the middle of the view. PressScreenCentre depends on this.
        stand.transform.position = new System.Numerics.Vector3(2f, 0f, 0f);
        stand.AddComponent<Quartermile.Engine.Physics.BoxCollider>();
        Paint = stand.AddComponent<example>();
        var eye = new GameObject("camera");
        eye.transform.position = new System.Numerics.Vector3(2f, 0f, -10f);
        eye.AddComponent<Camera>();
        Paint.car = Car;
        // These are the showroom's own body materials, so paint from the picker and paint from the
        // showroom are both seen through Bodies.
        Paint.mat = Bodies;
        var picker = GameObject.CreateTemplate("picker");
        picker.AddComponent<ColorPickerTriangle>();
        Paint.ColorPickedTemplate = picker;
    }

    /// <summary>A press of the primary button at the centre of the screen, through the input layer.</summary>
    public void PressScreenCentre()
    {
        H.Runtime.Input.SetPointer(new System.Numerics.Vector2(H.Runtime.ScreenWidth / 2f, H.Runtime.ScreenHeight / 2f));
        H.Runtime.Input.SetKey(Quartermile.Engine.Input.KeyCode.Mouse0, true);
        // Press and release get a frame each, so the scripts see the button down before it goes
        // up.
        H.Frames(1);
        H.Runtime.Input.SetKey(Quartermile.Engine.Input.KeyCode.Mouse0, false);
        H.Frames(1);
    }

    private static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    public void Dispose()
    {
        // The harness is closed before its folder is deleted. If a file is still in use, the
        // IOException is dropped and the scratch folder stays behind, without failing the test.
        H.Dispose();
        if (KeepFolder) return;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
