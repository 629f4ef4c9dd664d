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

        var canvas = UiKit.Canvas("Old showroom canvas");
        var top = UiKit.Panel(canvas, "Top bar", UiKit.Top, new Vector2(0, -38), new Vector2(1240, 60));
        UiKit.Label(top, "Heading", "OLDER SHOWROOM", UiKit.Left, new Vector2(24, 0), new Vector2(300, 50), 28, TextAnchor.MiddleLeft, UiKit.Accent);
        spawner.cash = UiKit.Label(top, "Cash", "", UiKit.Right, new Vector2(-24, 0), new Vector2(240, 50), 26, TextAnchor.MiddleRight);
        UiKit.Button(top, "RATE", UiKit.Centre, new Vector2(-270, 0), new Vector2(150, 44), spawner, nameof(CarSpawner.rateus), KeyCode.R);
        UiKit.Button(top, "MORE", UiKit.Centre, new Vector2(-110, 0), new Vector2(150, 44), spawner, nameof(CarSpawner.moregames), KeyCode.M);
        UiKit.Button(top, "SHARE", UiKit.Centre, new Vector2(50, 0), new Vector2(150, 44), spawner, nameof(CarSpawner.share), KeyCode.H);
        var quit = QuitConfirm(canvas, spawner);
        UiKit.Toggle(top, "QUIT", UiKit.Centre, new Vector2(210, 0), new Vector2(150, 44), quit, true, KeyCode.Escape);

        var card = UiKit.Panel(canvas, "Car card", UiKit.Left, new Vector2(30, 20), new Vector2(360, 300));
        spawner.name = UiKit.Label(card, "Name", "", UiKit.Top, new Vector2(0, -40), new Vector2(340, 48), 30, TextAnchor.MiddleCenter, UiKit.Accent);
        spawner.price = UiKit.Label(card, "Price", "", UiKit.Top, new Vector2(0, -95), new Vector2(340, 36), 26);
        spawner.enginespec = UiKit.Label(card, "Engine", "", UiKit.Top, new Vector2(0, -140), new Vector2(340, 32), 22);
        spawner.gearspec = UiKit.Label(card, "Gears", "", UiKit.Top, new Vector2(0, -180), new Vector2(340, 32), 22);
        spawner.speedspec = UiKit.Label(card, "Speed", "", UiKit.Top, new Vector2(0, -220), new Vector2(340, 32), 22);
        UiKit.Button(canvas, "<", UiKit.Left, new Vector2(410, -20), new Vector2(70, 120), spawner, nameof(CarSpawner.PrevVehicle), 1, KeyCode.LeftArrow);
        UiKit.Button(canvas, ">", UiKit.Right, new Vector2(-40, -20), new Vector2(70, 120), spawner, nameof(CarSpawner.nextVehicle), 1, KeyCode.RightArrow);
        spawner.buy = UiKit.Button(canvas, "BUY", UiKit.BottomRight, new Vector2(-150, 110), new Vector2(250, 58), spawner, nameof(CarSpawner.BuyCar), KeyCode.B, accent: true).gameObject;
        spawner.select = UiKit.Button(canvas, "SELECT", UiKit.BottomRight, new Vector2(-150, 110), new Vector2(250, 58), spawner, nameof(CarSpawner.MenuSelectedCar), KeyCode.Return, accent: true).gameObject;

        var engines = UiKit.Panel(canvas, "Engine page", UiKit.Right, new Vector2(-30, -20), new Vector2(400, 470));
        UiKit.Label(engines, "Heading", "ENGINES", UiKit.Top, new Vector2(0, -34), new Vector2(360, 44), 30, TextAnchor.MiddleCenter, UiKit.Accent);
        spawner.nameg = UiKit.Label(engines, "Car", "", UiKit.Top, new Vector2(0, -75), new Vector2(360, 30), 20, TextAnchor.MiddleCenter, UiKit.Muted);
        spawner.enginenametext = UiKit.Label(engines, "Engine name", "", UiKit.Top, new Vector2(0, -200), new Vector2(360, 36), 26);
        spawner.enginepowertext = UiKit.Label(engines, "Engine power", "", UiKit.Top, new Vector2(0, -235), new Vector2(360, 30), 22);
        spawner.enginepricetext = UiKit.Label(engines, "Engine price", "", UiKit.Top, new Vector2(0, -280), new Vector2(360, 34), 26);
        spawner.enginecash = UiKit.Label(engines, "Engine cash", "", UiKit.Top, new Vector2(0, -315), new Vector2(360, 28), 20, TextAnchor.MiddleCenter, UiKit.Muted);
        spawner.cashg = UiKit.Label(engines, "Cash", "", UiKit.Top, new Vector2(0, -345), new Vector2(360, 24), 16, TextAnchor.MiddleCenter, UiKit.Muted);
        var pics = new GameObject[4];
        for (int i = 0; i < pics.Length; i++)
        {
            pics[i] = UiKit.Panel(engines, "Engine picture " + i, UiKit.Top, new Vector2(0, -130), new Vector2(320, 90), new Color(0.18f + 0.06f * i, 0.18f, 0.24f, 1f));
            UiKit.Label(pics[i], "Stage", "STAGE " + (i + 1), UiKit.Centre, Vector2.Zero, new Vector2(300, 50), 28);
        }
        spawner.enginePics = pics;
        UiKit.Button(engines, "<", UiKit.Left, new Vector2(-45, 40), new Vector2(60, 100), spawner, nameof(CarSpawner.PrevEngine), 1, KeyCode.Comma);
        UiKit.Button(engines, ">", UiKit.Right, new Vector2(45, 40), new Vector2(60, 100), spawner, nameof(CarSpawner.nextEngine), 1, KeyCode.Period);
        spawner.enginebuy = UiKit.Button(engines, "BUY ENGINE", UiKit.Bottom, new Vector2(-95, 90), new Vector2(180, 50), spawner, nameof(CarSpawner.BuyEngine), KeyCode.E, accent: true).gameObject;
        spawner.engineselect = UiKit.Button(engines, "FIT ENGINE", UiKit.Bottom, new Vector2(-95, 90), new Vector2(180, 50), spawner, nameof(CarSpawner.SelectEngine), KeyCode.F, accent: true).gameObject;
        UiKit.Toggle(engines, "CLOSE", UiKit.Bottom, new Vector2(95, 90), new Vector2(180, 50), engines, false, KeyCode.Backspace);
        UiKit.Hidden(engines);
        spawner.garagbtn = UiKit.Toggle(canvas, "ENGINES", UiKit.BottomRight, new Vector2(-150, 185), new Vector2(250, 58), engines, true, KeyCode.G).gameObject;

        var decals = new GameObject("Decals").AddComponent<decalstexture>();
        decals.car = spawner;
        decals.decals = spawner.decalMat;
        decals.decalstextures = spawner.decalTextures;
        UiKit.Button(canvas, "DECAL <", UiKit.BottomLeft, new Vector2(30, 40), new Vector2(150, 50), decals, nameof(decalstexture.prev), KeyCode.Z);
        UiKit.Button(canvas, "DECAL >", UiKit.BottomLeft, new Vector2(200, 40), new Vector2(150, 50), decals, nameof(decalstexture.next), KeyCode.X);

        spawner.popup = NotEnoughCash(canvas);
    }

    private static GameObject QuitConfirm(GameObject canvas, CarSpawner spawner)
    {
        var page = UiKit.Backdrop(canvas, "Quit");
        var card = UiKit.Panel(page, "Card", UiKit.Centre, Vector2.Zero, new Vector2(520, 220));
        UiKit.Label(card, "Heading", "QUIT THE GAME?", UiKit.Top, new Vector2(0, -50), new Vector2(480, 50), 32, TextAnchor.MiddleCenter, UiKit.Accent);
        UiKit.Button(card, "QUIT", UiKit.Bottom, new Vector2(-100, 45), new Vector2(170, 50), spawner, nameof(CarSpawner.quityes), KeyCode.Y, accent: true);
        UiKit.Toggle(card, "STAY", UiKit.Bottom, new Vector2(100, 45), new Vector2(170, 50), page, false, KeyCode.N);
        return UiKit.Hidden(page);
    }

    private static GameObject NotEnoughCash(GameObject canvas)
    {
        var page = UiKit.Backdrop(canvas, "Not enough cash");
        var card = UiKit.Panel(page, "Card", UiKit.Centre, Vector2.Zero, new Vector2(560, 220));
        UiKit.Label(card, "Heading", "NOT ENOUGH CASH", UiKit.Top, new Vector2(0, -50), new Vector2(500, 50), 34, TextAnchor.MiddleCenter, UiKit.Accent);
        UiKit.Toggle(card, "OK", UiKit.Bottom, new Vector2(0, 45), new Vector2(180, 50), page, false, KeyCode.Backspace);
        return UiKit.Hidden(page);
    }
}
