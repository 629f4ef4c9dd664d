/*
 * Builds a showroom in two layers: a lit floor with a chase camera, and a canvas for browsing
 * cars, engines and decals. One CarSpawner is the hub: Build and EnginePage fill its fields with
 * car prefabs, textures, labels and buttons, and most buttons call its methods by name. The decal
 * component works from the spawner's own material and textures, so it is wired after them. Dialogs
 * are created after the page they cover, which is why the buttons that open them get their
 * handlers late.
 */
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
        // Supplies the floor's physics material as well as the rim and decal materials used
        // further down.
        var vehicle = VehicleAssets.Shared();
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(60f, 6);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "Old showroom floor", color = new Color(0.16f, 0.17f, 0.2f) };
        var ground = floor.AddComponent<BoxCollider>();
        // Half the box's height of 1 below the origin, so its top face lies at y = 0 and the cars
        // stand on the visible floor, not in it.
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
        // This field is the transform of the empty Spawner object, which stays at the origin, and
        // not another CarSpawner.
        spawner.spawner = spawn.transform;
        var cars = new Zeph_CarControllerV3[CarProfile.PlayerCars.Length];
        // The array index is also the number at the end of the resource path, so the order follows
        // CarProfile.PlayerCars. A prefab that fails to load throws here while the scene is being
        // built, since the null-forgiving marks check nothing at run time.
        for (int i = 0; i < cars.Length; i++)
            cars[i] = Resources.Load<GameObject>(VehicleAssets.PlayerCarPath + i)!.GetComponent<Zeph_CarControllerV3>()!;
        spawner.selectableVehicles = cars;
        spawner.rimsTex = vehicle.Materials.Rim(0);
        // Slot r holds rim r, so an index into this array is also the rim's number; the decals
        // below follow the same rule.
        spawner.textures = new Texture2D[CarTextures.RimCount];
        for (int r = 0; r < spawner.textures.Length; r++) spawner.textures[r] = CarTextures.Rim(r);
        spawner.decalMat = vehicle.Materials.Decal(0);
        spawner.decalTextures = new Texture2D[CarTextures.DecalCount];
        for (int d = 0; d < spawner.decalTextures.Length; d++) spawner.decalTextures[d] = CarTextures.Decal(d);

        var canvas = UiKit.Canvas("Old showroom canvas");
        var top = UiKit.TopBar(canvas, "Top bar");
        // The link needs an object of its own to live on; its target is set before the button
        // binds to Load.
        var back = new GameObject("Back to title").AddComponent<SceneLink>();
        back.scene = TitleMenu.TitleScene;
        UiKit.Sound(UiKit.Button(top, "BACK", UiKit.Left, new Vector2(12, 0), new Vector2(140, 44), back, nameof(SceneLink.Load), KeyCode.Escape), ButtonSound.Kind.Back);
        UiKit.Label(top, "Heading", "OLDER SHOWROOM", UiKit.Left, new Vector2(170, 0), new Vector2(280, 50), 28, TextAnchor.MiddleLeft, UiKit.Accent);
        spawner.cash = UiKit.Label(top, "Cash", "", UiKit.Right, new Vector2(-24, 0), new Vector2(180, 50), 26, TextAnchor.MiddleRight);
        // Under the top bar on the right, clear of the banner at the top centre.
        UiKit.Button(canvas, "RATE", UiKit.TopRight, new Vector2(-30, -90), new Vector2(150, 44), spawner, nameof(CarSpawner.rateus), KeyCode.R);
        // The column steps down by 52 units, the button height of 44 plus a gap of 8: -90, -142,
        // -194, -246. A further button would go at -298.
        UiKit.Button(canvas, "MORE", UiKit.TopRight, new Vector2(-30, -142), new Vector2(150, 44), spawner, nameof(CarSpawner.moregames), KeyCode.M);
        UiKit.Button(canvas, "SHARE", UiKit.TopRight, new Vector2(-30, -194), new Vector2(150, 44), spawner, nameof(CarSpawner.share), KeyCode.H);
        // Made without a handler because its dialog does not exist yet; the click is bound once
        // the dialog has been built, at the end of the method.
        var quitButton = UiKit.MakeButton(canvas, "QUIT", UiKit.TopRight, new Vector2(-30, -246), new Vector2(150, 44), KeyCode.Q, accent: false);

        var card = UiKit.Panel(canvas, "Car card", UiKit.Left, new Vector2(30, 20), new Vector2(360, 300));
        // On CarSpawner, name is a text label that shows the car's name, not the name of the scene
        // object.
        spawner.name = UiKit.Label(card, "Name", "", UiKit.Top, new Vector2(0, -40), new Vector2(340, 48), 30, TextAnchor.MiddleCenter, UiKit.Accent);
        spawner.price = UiKit.Label(card, "Price", "", UiKit.Top, new Vector2(0, -95), new Vector2(340, 36), 26);
        spawner.enginespec = UiKit.Label(card, "Engine", "", UiKit.Top, new Vector2(0, -140), new Vector2(340, 32), 22);
        spawner.gearspec = UiKit.Label(card, "Gears", "", UiKit.Top, new Vector2(0, -180), new Vector2(340, 32), 22);
        spawner.speedspec = UiKit.Label(card, "Speed", "", UiKit.Top, new Vector2(0, -220), new Vector2(340, 32), 22);
        // The car card starts at 30 and is 360 wide, so it ends at 390 and this button, at 410,
        // clears it by 20. Widening the card means moving the button too.
        UiKit.Button(canvas, "<", UiKit.Left, new Vector2(410, -20), new Vector2(70, 120), spawner, nameof(CarSpawner.PrevVehicle), 1, KeyCode.LeftArrow);
        UiKit.Button(canvas, ">", UiKit.Right, new Vector2(-40, -20), new Vector2(70, 120), spawner, nameof(CarSpawner.nextVehicle), 1, KeyCode.RightArrow);
        // BUY and SELECT lie on the same spot, so just one should be up at a time; the spawner
        // holds both objects in order to switch them. Their keys differ, unlike their places.
        spawner.buy = UiKit.Sound(UiKit.Button(canvas, "BUY", UiKit.BottomRight, new Vector2(-150, 110), new Vector2(250, 58), spawner, nameof(CarSpawner.BuyCar), KeyCode.B, accent: true), ButtonSound.Kind.Buy).gameObject;
        spawner.select = UiKit.Sound(UiKit.Button(canvas, "SELECT", UiKit.BottomRight, new Vector2(-150, 110), new Vector2(250, 58), spawner, nameof(CarSpawner.MenuSelectedCar), KeyCode.Return, accent: true), ButtonSound.Kind.Select).gameObject;

        var decals = new GameObject("Decals").AddComponent<decalstexture>();
        decals.car = spawner;
        // The same material and texture array that the spawner holds, so both components work on
        // one set of decals. These lines must stay after the spawner's decal fields are filled, or
        // they would pass on unset values.
        decals.decals = spawner.decalMat;
        decals.decalstextures = spawner.decalTextures;
        UiKit.Button(canvas, "DECAL <", UiKit.BottomLeft, new Vector2(30, 40), new Vector2(150, 50), decals, nameof(decalstexture.prev), KeyCode.Z);
        UiKit.Button(canvas, "DECAL >", UiKit.BottomLeft, new Vector2(200, 40), new Vector2(150, 50), decals, nameof(decalstexture.next), KeyCode.X);

        // Dialogs last, so that they draw over the page.
        var enginesButton = UiKit.MakeButton(canvas, "ENGINES", UiKit.BottomRight, new Vector2(-150, 185), new Vector2(250, 58), KeyCode.G, accent: false);
        // The spawner also gets the button's object, apart from the click handler that is added
        // below.
        spawner.garagbtn = enginesButton.gameObject;
        var engines = EnginePage(canvas, spawner);
        // The click calls SetActive on the page itself with true, so opening the page does not
        // pass through the spawner.
        enginesButton.onClick.AddListener(engines, nameof(GameObject.SetActive), true);
        spawner.popup = NotEnoughCash(canvas);
        // The dialog's confirmation is bound to the spawner's quityes by name, while the QUIT
        // button only opens the dialog.
        var quit = UiKit.QuitDialog(canvas, spawner, nameof(CarSpawner.quityes));
        quitButton.onClick.AddListener(quit, nameof(GameObject.SetActive), true);
        SoundBoards.Build();
    }

    /// <summary>
    /// Builds the engine dialog and returns its page for the caller to open. It also fills the
    /// spawner's engine fields as it goes, so it must run before anything uses them.
    /// </summary>
    private static GameObject EnginePage(GameObject canvas, CarSpawner spawner)
    {
        var (page, engines) = UiKit.Dialog(canvas, "Engine page", "ENGINES", new Vector2(440, 500));
        spawner.nameg = UiKit.Label(engines, "Car", "", UiKit.Top, new Vector2(0, -80), new Vector2(380, 30), 20, TextAnchor.MiddleCenter, UiKit.Muted);
        var pics = new GameObject[4];
        for (int i = 0; i < pics.Length; i++)
        {
            // The red part rises by 0.06 a stage, 0.18, 0.24, 0.30 and 0.36, so the overlapping
            // pictures can be told apart by colour.
            pics[i] = UiKit.Panel(engines, "Engine picture " + i, UiKit.Top, new Vector2(0, -116), new Vector2(300, 90), new Color(0.18f + 0.06f * i, 0.18f, 0.24f, 1f));
            UiKit.Label(pics[i], "Stage", "STAGE " + (i + 1), UiKit.Centre, Vector2.Zero, new Vector2(280, 50), 28);
            // Only the first picture is up until the player browses.
            if (i > 0) pics[i].SetActive(false);
        }
        spawner.enginePics = pics;
        // Comma and full stop browse the engines because the arrow keys already step through the
        // cars on the main page.
        UiKit.Button(engines, "<", UiKit.TopLeft, new Vector2(14, -116), new Vector2(46, 90), spawner, nameof(CarSpawner.PrevEngine), 1, KeyCode.Comma);
        UiKit.Button(engines, ">", UiKit.TopRight, new Vector2(-14, -116), new Vector2(46, 90), spawner, nameof(CarSpawner.nextEngine), 1, KeyCode.Period);
        spawner.enginenametext = UiKit.Label(engines, "Engine name", "", UiKit.Top, new Vector2(0, -214), new Vector2(380, 36), 26);
        spawner.enginepowertext = UiKit.Label(engines, "Engine power", "", UiKit.Top, new Vector2(0, -252), new Vector2(380, 30), 22);
        spawner.enginepricetext = UiKit.Label(engines, "Engine price", "", UiKit.Top, new Vector2(0, -290), new Vector2(380, 34), 26);
        spawner.enginecash = UiKit.Label(engines, "Engine cash", "", UiKit.Top, new Vector2(0, -328), new Vector2(380, 28), 20, TextAnchor.MiddleCenter, UiKit.Muted);
        spawner.cashg = UiKit.Label(engines, "Cash", "", UiKit.Top, new Vector2(0, -358), new Vector2(380, 24), 16, TextAnchor.MiddleCenter, UiKit.Muted);
        // BUY ENGINE and FIT ENGINE share one place as alternatives. CLOSE sits 210 units to their
        // right, which at a width of 190 leaves a gap of 20.
        spawner.enginebuy = UiKit.Sound(UiKit.Button(engines, "BUY ENGINE", UiKit.Bottom, new Vector2(-105, 30), new Vector2(190, 50), spawner, nameof(CarSpawner.BuyEngine), KeyCode.E, accent: true), ButtonSound.Kind.Buy).gameObject;
        spawner.engineselect = UiKit.Sound(UiKit.Button(engines, "FIT ENGINE", UiKit.Bottom, new Vector2(-105, 30), new Vector2(190, 50), spawner, nameof(CarSpawner.SelectEngine), KeyCode.F, accent: true), ButtonSound.Kind.Select).gameObject;
        UiKit.Close(engines, "CLOSE", UiKit.Bottom, new Vector2(105, 30), new Vector2(190, 50), page);
        return page;
    }

    private static GameObject NotEnoughCash(GameObject canvas)
    {
        var (page, card) = UiKit.Dialog(canvas, "Not enough cash", "NOT ENOUGH CASH", new Vector2(560, 220));
        // The notice goes on the page, the object that is returned and kept as the spawner's
        // popup, and not on the card inside it.
        page.AddComponent<ShortCashNotice>();
        UiKit.Close(card, "OK", UiKit.Bottom, new Vector2(0, 45), new Vector2(180, 50), page);
        return page;
    }
}
