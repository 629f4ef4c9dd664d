using System.Numerics;
using Quartermile.Content.Cars;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Garage;
using Quartermile.Shell;
using Quartermile.Vehicle;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>A spare build index (reached from the title's extras): the older showroom of drivable cars with its engine page.</summary>
public sealed class OldShowroomScene : SceneDefinition
{
    /// <summary>Where the older showroom sits.</summary>
    public const int BuildIndex = TitleMenu.OldShowroomScene;

    /// <inheritdoc />
    public override void Build()
    {
        var vehicle = VehicleAssets.Shared();
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(60f, 6);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "Old showroom floor", color = new Color(0.16f, 0.17f, 0.2f) };
        var ground = floor.AddComponent<BoxCollider>();
        ground.center = new Vector3(0f, -0.5f, 0f);
        ground.size = new Vector3(60f, 1f, 60f);
        ground.material = vehicle.Concrete;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Vec.Euler(45f, -40f, 0f);
        sun.AddComponent<Light>().intensity = 1.05f;
        RenderSettings.ambientLight = new Color(0.25f, 0.26f, 0.3f);

        var eye = new GameObject("Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(4f, 2f, -6f);
        var camera = eye.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.09f, 0.1f, 0.13f);
        eye.AddComponent<AudioListener>();
        var rig = eye.AddComponent<Zeph_Camera>();
        rig.cameraMode = Zeph_Camera.CameraMode.Chase;

        var spawn = new GameObject("Spawner");
        var spawner = new GameObject("Older showroom").AddComponent<CarSpawner>();
        spawner.spawner = spawn.transform;
        var cars = new Zeph_CarControllerV3[CarProfile.PlayerCars.Length];
        for (int i = 0; i < cars.Length; i++)
            cars[i] = Resources.Load<GameObject>(VehicleAssets.PlayerCarPath + i)!.GetComponent<Zeph_CarControllerV3>()!;
        spawner.selectableVehicles = cars;
        spawner.rimsTex = vehicle.Materials.Rim(0);
        spawner.textures = new Texture2D[CarTextures.RimCount];
        for (int r = 0; r < spawner.textures.Length; r++) spawner.textures[r] = CarTextures.Rim(r);
        spawner.decalMat = vehicle.Materials.Decal(0);
        spawner.decalTextures = new Texture2D[CarTextures.DecalCount];
        for (int d = 0; d < spawner.decalTextures.Length; d++) spawner.decalTextures[d] = CarTextures.Decal(d);

        var canvas = MenuUi.Canvas("Old showroom canvas");
        var top = MenuUi.Panel(canvas, "Top bar", MenuUi.Top, new Vector2(0, -38), new Vector2(1240, 60));
        MenuUi.Label(top, "Heading", "OLDER SHOWROOM", MenuUi.Left, new Vector2(24, 0), new Vector2(300, 50), 28, TextAnchor.MiddleLeft, MenuUi.Accent);
        spawner.cash = MenuUi.Label(top, "Cash", "", MenuUi.Right, new Vector2(-24, 0), new Vector2(240, 50), 26, TextAnchor.MiddleRight);
        MenuUi.Button(top, "RATE", MenuUi.Centre, new Vector2(-270, 0), new Vector2(150, 44), spawner, nameof(CarSpawner.rateus), KeyCode.R);
        MenuUi.Button(top, "MORE", MenuUi.Centre, new Vector2(-110, 0), new Vector2(150, 44), spawner, nameof(CarSpawner.moregames), KeyCode.M);
        MenuUi.Button(top, "SHARE", MenuUi.Centre, new Vector2(50, 0), new Vector2(150, 44), spawner, nameof(CarSpawner.share), KeyCode.H);
        var quit = QuitConfirm(canvas, spawner);
        MenuUi.Toggle(top, "QUIT", MenuUi.Centre, new Vector2(210, 0), new Vector2(150, 44), quit, true, KeyCode.Escape);

        var card = MenuUi.Panel(canvas, "Car card", MenuUi.Left, new Vector2(30, 20), new Vector2(360, 300));
        spawner.name = MenuUi.Label(card, "Name", "", MenuUi.Top, new Vector2(0, -40), new Vector2(340, 48), 30, TextAnchor.MiddleCenter, MenuUi.Accent);
        spawner.price = MenuUi.Label(card, "Price", "", MenuUi.Top, new Vector2(0, -95), new Vector2(340, 36), 26);
        spawner.enginespec = MenuUi.Label(card, "Engine", "", MenuUi.Top, new Vector2(0, -140), new Vector2(340, 32), 22);
        spawner.gearspec = MenuUi.Label(card, "Gears", "", MenuUi.Top, new Vector2(0, -180), new Vector2(340, 32), 22);
        spawner.speedspec = MenuUi.Label(card, "Speed", "", MenuUi.Top, new Vector2(0, -220), new Vector2(340, 32), 22);
        MenuUi.Button(canvas, "<", MenuUi.Left, new Vector2(410, -20), new Vector2(70, 120), spawner, nameof(CarSpawner.PrevVehicle), 1, KeyCode.LeftArrow);
        MenuUi.Button(canvas, ">", MenuUi.Right, new Vector2(-40, -20), new Vector2(70, 120), spawner, nameof(CarSpawner.nextVehicle), 1, KeyCode.RightArrow);
        spawner.buy = MenuUi.Button(canvas, "BUY", MenuUi.BottomRight, new Vector2(-150, 110), new Vector2(250, 58), spawner, nameof(CarSpawner.BuyCar), KeyCode.B, accent: true).gameObject;
        spawner.select = MenuUi.Button(canvas, "SELECT", MenuUi.BottomRight, new Vector2(-150, 110), new Vector2(250, 58), spawner, nameof(CarSpawner.MenuSelectedCar), KeyCode.Return, accent: true).gameObject;

        var engines = MenuUi.Panel(canvas, "Engine page", MenuUi.Right, new Vector2(-30, -20), new Vector2(400, 470));
        MenuUi.Label(engines, "Heading", "ENGINES", MenuUi.Top, new Vector2(0, -34), new Vector2(360, 44), 30, TextAnchor.MiddleCenter, MenuUi.Accent);
        spawner.nameg = MenuUi.Label(engines, "Car", "", MenuUi.Top, new Vector2(0, -75), new Vector2(360, 30), 20, TextAnchor.MiddleCenter, MenuUi.Muted);
        spawner.enginenametext = MenuUi.Label(engines, "Engine name", "", MenuUi.Top, new Vector2(0, -200), new Vector2(360, 36), 26);
        spawner.enginepowertext = MenuUi.Label(engines, "Engine power", "", MenuUi.Top, new Vector2(0, -235), new Vector2(360, 30), 22);
        spawner.enginepricetext = MenuUi.Label(engines, "Engine price", "", MenuUi.Top, new Vector2(0, -280), new Vector2(360, 34), 26);
        spawner.enginecash = MenuUi.Label(engines, "Engine cash", "", MenuUi.Top, new Vector2(0, -315), new Vector2(360, 28), 20, TextAnchor.MiddleCenter, MenuUi.Muted);
        spawner.cashg = MenuUi.Label(engines, "Cash", "", MenuUi.Top, new Vector2(0, -345), new Vector2(360, 24), 16, TextAnchor.MiddleCenter, MenuUi.Muted);
        var pics = new GameObject[4];
        for (int i = 0; i < pics.Length; i++)
        {
            pics[i] = MenuUi.Panel(engines, "Engine picture " + i, MenuUi.Top, new Vector2(0, -130), new Vector2(320, 90), new Color(0.18f + 0.06f * i, 0.18f, 0.24f, 1f));
            MenuUi.Label(pics[i], "Stage", "STAGE " + (i + 1), MenuUi.Centre, Vector2.Zero, new Vector2(300, 50), 28);
        }
        spawner.enginePics = pics;
        MenuUi.Button(engines, "<", MenuUi.Left, new Vector2(-45, 40), new Vector2(60, 100), spawner, nameof(CarSpawner.PrevEngine), 1, KeyCode.Comma);
        MenuUi.Button(engines, ">", MenuUi.Right, new Vector2(45, 40), new Vector2(60, 100), spawner, nameof(CarSpawner.nextEngine), 1, KeyCode.Period);
        spawner.enginebuy = MenuUi.Button(engines, "BUY ENGINE", MenuUi.Bottom, new Vector2(-95, 90), new Vector2(180, 50), spawner, nameof(CarSpawner.BuyEngine), KeyCode.E, accent: true).gameObject;
        spawner.engineselect = MenuUi.Button(engines, "FIT ENGINE", MenuUi.Bottom, new Vector2(-95, 90), new Vector2(180, 50), spawner, nameof(CarSpawner.SelectEngine), KeyCode.F, accent: true).gameObject;
        MenuUi.Toggle(engines, "CLOSE", MenuUi.Bottom, new Vector2(95, 90), new Vector2(180, 50), engines, false, KeyCode.Backspace);
        MenuUi.Hidden(engines);
        spawner.garagbtn = MenuUi.Toggle(canvas, "ENGINES", MenuUi.BottomRight, new Vector2(-150, 185), new Vector2(250, 58), engines, true, KeyCode.G).gameObject;

        var decals = new GameObject("Decals").AddComponent<decalstexture>();
        decals.car = spawner;
        decals.decals = spawner.decalMat;
        decals.decalstextures = spawner.decalTextures;
        MenuUi.Button(canvas, "DECAL <", MenuUi.BottomLeft, new Vector2(30, 40), new Vector2(150, 50), decals, nameof(decalstexture.prev), KeyCode.Z);
        MenuUi.Button(canvas, "DECAL >", MenuUi.BottomLeft, new Vector2(200, 40), new Vector2(150, 50), decals, nameof(decalstexture.next), KeyCode.X);

        spawner.popup = NotEnoughCash(canvas);
    }

    private static GameObject QuitConfirm(GameObject canvas, CarSpawner spawner)
    {
        var page = MenuUi.Backdrop(canvas, "Quit");
        var card = MenuUi.Panel(page, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(520, 220));
        MenuUi.Label(card, "Heading", "QUIT THE GAME?", MenuUi.Top, new Vector2(0, -50), new Vector2(480, 50), 32, TextAnchor.MiddleCenter, MenuUi.Accent);
        MenuUi.Button(card, "QUIT", MenuUi.Bottom, new Vector2(-100, 45), new Vector2(170, 50), spawner, nameof(CarSpawner.quityes), KeyCode.Y, accent: true);
        MenuUi.Toggle(card, "STAY", MenuUi.Bottom, new Vector2(100, 45), new Vector2(170, 50), page, false, KeyCode.N);
        return MenuUi.Hidden(page);
    }

    private static GameObject NotEnoughCash(GameObject canvas)
    {
        var page = MenuUi.Backdrop(canvas, "Not enough cash");
        var card = MenuUi.Panel(page, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(560, 220));
        MenuUi.Label(card, "Heading", "NOT ENOUGH CASH", MenuUi.Top, new Vector2(0, -50), new Vector2(500, 50), 34, TextAnchor.MiddleCenter, MenuUi.Accent);
        MenuUi.Toggle(card, "OK", MenuUi.Bottom, new Vector2(0, 45), new Vector2(180, 50), page, false, KeyCode.Backspace);
        return MenuUi.Hidden(page);
    }
}
