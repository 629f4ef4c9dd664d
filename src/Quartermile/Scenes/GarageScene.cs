/*
 * Builds the garage scene in one pass: the turntable set, the MainCar component that holds the
 * garage's state, the two pages, the shops and the spray booth. The helper methods create widgets
 * and store them in fields of MainCar or of a shop, so those components find their labels and
 * buttons already wired. Build's order matters: the garage page must exist before the shops, the
 * first shop creates the list that holds the open buttons, and the paint page needs that list. The
 * page flip collects the shop panels last, looking them up by name.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Garage;
using Quartermile.Race;
using Quartermile.Shell;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>
/// Build index 1: the garage. The car on a turntable under showroom lights, the showroom page and the garage page,
/// the four upgrade shops, the paint stand and colour panel, the tutorial and privacy buttons.
/// </summary>
public sealed class GarageScene : SceneDefinition
{
    /// <summary>Cars in the catalogue (one model and one body material each).</summary>
    public const int CarCount = 9;

    /// <summary>
    /// Button sizes shared by the pages: Wide for the main actions, Small for the pair at the foot
    /// of a shop, Arrow for browsing cars.
    /// </summary>
    private static readonly Vector2 Wide = new(250, 58), Small = new(180, 50), Arrow = new(70, 120);

    /// <inheritdoc />
    public override void Build()
    {
        // Added before anything else in the scene, ahead of the MainCar component.
        new GameObject("Selected car check").AddComponent<SelectedCarCheck>();
        var turntable = ShowroomSet.Build();
        var eye = ShowroomSet.Eye(7.6f, new Vector2(0.2f, -0.02f));

        // The assets must have been registered with the engine by GarageAssets.Register; without
        // them the lines below fail on null.
        var assets = Resources.Load<GarageAssets>(GarageAssets.ResourcePath)!;
        var garage = new GameObject("Garage");
        var car = garage.AddComponent<MainCar>();
        turntable.showroom = car;
        // These are the shared materials themselves, not copies. The model templates wear the same
        // body, rim and decal materials, so a change made to one of them here shows on the models
        // too.
        car.bodycolor = assets.Bodies;
        car.rims_mat = assets.RimMaterial;
        car.rims_tex = assets.RimTextures;
        car.rims_texB = assets.RimNormals;
        car.decal_mat = assets.DecalMaterial;
        car.decal_tex = assets.DecalTextures;
        car.selectableVehicles = assets.Models;
        var spawn = new GameObject("Spawner");
        car.spawner = spawn.transform;
        // One slot per car. The models come from CarProfile.PlayerCars, so CarCount has to change
        // with that list when a car is added or removed.
        car._lock = new bool[CarCount];

        var canvas = UiKit.Canvas("Garage canvas");
        // Both page methods also fill label and button fields on the car, so the car must exist
        // first. The garage page starts hidden and the showroom is the page the player sees on
        // arrival.
        var showroom = ShowroomPage(canvas, car);
        var garagePage = UiKit.Hidden(GaragePage(canvas, car));
        // On the garage page the car stands between the stats and the shop panels.
        eye.altPage = garagePage;
        // The view's second setting, used with altPage: farther back than the 7.6 given to the eye
        // above, and shifted to the other side.
        eye.altDistance = 9.2f;
        eye.altShift = new Vector2(-0.06f, -0.05f);
        var flip = garage.AddComponent<PageFlip>();
        flip.front = showroom;
        flip.back = garagePage;
        // Sits above the BUY and RACE buttons: their offset is 110 and they are 58 high, so 185
        // leaves a gap of 17. It is made here and not in ShowroomPage because it needs the flip
        // component.
        car.garagbtn = UiKit.Button(showroom, "GARAGE", UiKit.BottomRight, new Vector2(-150, 185), Wide, flip, nameof(PageFlip.ShowBack), KeyCode.G).gameObject;
        // Esc goes back one screen: from the garage page to the showroom, from the showroom to the title.
        UiKit.Sound(UiKit.Button(garagePage.transform.Find("Top bar")!.gameObject, "SHOWROOM", UiKit.Left, new Vector2(12, 0), new Vector2(210, 44), flip, nameof(PageFlip.ShowFront), KeyCode.Escape), ButtonSound.Kind.Back);
        // Both Escape buttons hang on the top bar of their own page, so hiding a page takes its
        // Escape button with it and the key has one meaning at a time.
        var title = garage.AddComponent<SceneLink>();
        title.scene = TitleMenu.TitleScene;
        UiKit.Sound(UiKit.Button(showroom.transform.Find("Top bar")!.gameObject, "TITLE", UiKit.Left, new Vector2(12, 0), new Vector2(130, 44), title, nameof(SceneLink.Load), KeyCode.Escape), ButtonSound.Kind.Back);
        // This dialog serves the purchase of a car; each upgrade shop gets one of its own in Shop.
        car.popup = NotEnoughCash(canvas, "Not enough cash");

        // The order of the Shop calls is the order of the buttons in the shop list, since
        // OpenButton places each one below those already there. The number keys follow the same
        // order, so a shop moved here needs its key changed as well.
        car.mainengine = Shop<MainEngine>(canvas, garagePage, garage, car, "ENGINE", 4, KeyCode.Alpha1, (s, p) =>
        {
            // The callback runs once Shop has made the common widgets; it copies them into the
            // fields of this shop type, whose names differ from shop to shop.
            s.engineselect = p.Fit; s.enginebuy = p.Buy; s.enginepopup = p.Popup; s.enginePics = p.Pictures;
            s.engine_name = p.Name; s.engine_power = p.Figure; s.engine_price = p.Price; s.My_cash = p.Cash;
            // The range matches the engine bar on the garage page, so the same figure fills both
            // bars to the same length.
            s.sliderEngine = p.Bar(0f, 8000f);
            // The lock array is sized separately from the picture count passed above; adding
            // pictures does not lengthen it.
            s._enginelock = new bool[8];
            p.Arrows(s, nameof(MainEngine.PrevEngine), nameof(MainEngine.nextEngine));
            p.Bind(s, nameof(MainEngine.BuyEngine), nameof(MainEngine.SelectEngine));
        });
        car.maingear = Shop<MainGear>(canvas, garagePage, garage, car, "GEARBOX", 3, KeyCode.Alpha2, (s, p) =>
        {
            s.gearselect = p.Fit; s.gearbuy = p.Buy; s.gearpopup = p.Popup; s.gearPics = p.Pictures;
            s.gear_name = p.Name; s.gear_power = p.Figure; s.gear_price = p.Price; s.My_cash = p.Cash;
            // The same 0 to 360 range as the speed bar on the garage page.
            s.sliderGear = p.Bar(0f, 360f);
            s._gearlock = new bool[8];
            p.Arrows(s, nameof(MainGear.Prevgear), nameof(MainGear.nextgear));
            p.Bind(s, nameof(MainGear.Buygear), nameof(MainGear.Selectgear));
        });
        car.mainrim = Shop<MainRim>(canvas, garagePage, garage, car, "RIMS", 4, KeyCode.Alpha3, (s, p) =>
        {
            s.rimsselect = p.Fit; s.rimsbuy = p.Buy; s.rimspopup = p.Popup; s.rimsPics = p.Pictures;
            // Rims and decals never call Bar, so their panels show the figure as text only.
            s.rims_name = p.Name; s.rims_power = p.Figure; s.rims_price = p.Price; s.My_cash = p.Cash;
            s._rimslock = new bool[8];
            // The handler names mention gears, but nameof resolves them on MainRim, so these
            // arrows browse rims.
            p.Arrows(s, nameof(MainRim.Prevgear), nameof(MainRim.nextgear));
            p.Bind(s, nameof(MainRim.BUYRIM), nameof(MainRim.SelectRim));
        });
        car.maindecal = Shop<MainDecal>(canvas, garagePage, garage, car, "DECALS", 6, KeyCode.Alpha4, (s, p) =>
        {
            s.decalselect = p.Fit; s.decalbuy = p.Buy; s.decalpopup = p.Popup; s.decalPics = p.Pictures;
            s.decal_name = p.Name; s.decal_power = p.Figure; s.decal_price = p.Price; s.My_cash = p.Cash;
            s._decallock = new bool[8];
            p.Arrows(s, nameof(MainDecal.Prevdecal), nameof(MainDecal.nextdecal));
            p.Bind(s, nameof(MainDecal.BUYDECAL), nameof(MainDecal.SelectDecal));
        });
        // Has to follow at least one Shop call, because PaintPage looks up the shop list and does
        // not create it.
        car.mainpaint = PaintPage(canvas, garagePage, garage, car, assets);
        // The names must equal the title given to each shop plus " shop", as Shop builds them. The
        // panels are already hidden at this point. A new shop has to be added here too, or the
        // flip does not know its panel.
        flip.panels = [Find(canvas, "ENGINE shop"), Find(canvas, "GEARBOX shop"), Find(canvas, "RIMS shop"), Find(canvas, "DECALS shop"), Find(canvas, "PAINT shop")];
        SoundBoards.Build();
    }

    /// <summary>
    /// A name with no match ends in a null reference at once, so a renamed panel shows up when the
    /// scene is built.
    /// </summary>
    private static GameObject Find(GameObject canvas, string name) => canvas.transform.Find(name)!.gameObject;

    /// <summary>
    /// Builds the page the player lands on and gives MainCar its cash, name and figure labels and
    /// its buy and select buttons. The labels start empty or at "0"; their text is not set here.
    /// </summary>
    private static GameObject ShowroomPage(GameObject canvas, MainCar car)
    {
        var page = new GameObject("Showroom page");
        page.transform.SetParent(canvas.transform, false);
        page.AddComponent<RectTransform>().Stretch();

        // The name "Top bar" is also used by Build to find this bar and hang the TITLE button on
        // it, which takes the space left of the heading at 160.
        var top = UiKit.TopBar(page, "Top bar");
        UiKit.Label(top, "Heading", "SHOWROOM", UiKit.Left, new Vector2(160, 0), new Vector2(200, 50), 30, TextAnchor.MiddleLeft, UiKit.Accent);
        car.my_Cash = UiKit.Label(top, "Cash", "0", UiKit.Right, new Vector2(-110, 0), new Vector2(200, 50), 28, TextAnchor.MiddleRight);
        UiKit.Label(top, "Cash tag", "CASH $", UiKit.Right, new Vector2(-250, 0), new Vector2(100, 50), 18, TextAnchor.MiddleRight, UiKit.Muted);
        var tutorial = UiKit.Button(page, "TUTORIAL", UiKit.TopRight, new Vector2(-30, -110), new Vector2(170, 44), car, nameof(MainCar.TutorialScene), KeyCode.T);
        // The script sits on the button it hides: when "tutbtn" is 1 in the store, its Start
        // switches off its own object.
        tutorial.gameObject.AddComponent<tutoriabt>().TutButton = tutorial.gameObject;
        UiKit.Button(page, "PRIVACY", UiKit.TopRight, new Vector2(-30, -162), new Vector2(170, 44), car, nameof(MainCar.PrivacyPolicy), KeyCode.P);
        // The sound panel is built on the canvas and not on this page; only the button that
        // toggles it belongs to the page. The three buttons in this corner are 52 apart and 44
        // high.
        UiKit.Toggle(page, "SETTINGS", UiKit.TopRight, new Vector2(-30, -214), new Vector2(170, 44), SoundPanel.Build(canvas), true, KeyCode.S);

        // Opaque enough that the booth and the set behind never show through the figures.
        var info = UiKit.Panel(page, "Car card", UiKit.Left, new Vector2(30, 40), new Vector2(360, 300), UiKit.SolidPanelColor);
        car.car_name = UiKit.Label(info, "Name", "", UiKit.Top, new Vector2(0, -40), new Vector2(320, 48), 32, TextAnchor.MiddleCenter, UiKit.Accent);
        // The rows step down by 45 with a height of 36, which leaves 9 between them; a fifth would
        // start at -280 and run past the card's height of 300.
        car.car_price = Row(info, "PRICE", -100);
        car.car_maxspeed = Row(info, "TOP SPEED", -145);
        car.car_maxtorque = Row(info, "ENGINE", -190);
        car.car_gears = Row(info, "GEARBOX", -235);

        UiKit.Button(page, "<", UiKit.Left, new Vector2(410, -20), Arrow, car, nameof(MainCar.PrevVehicle), 1, KeyCode.LeftArrow);
        UiKit.Button(page, ">", UiKit.Right, new Vector2(-40, -20), Arrow, car, nameof(MainCar.nextVehicle), 1, KeyCode.RightArrow);
        // BUY and RACE share one position, so only one of them can be shown at a time. MainCar
        // receives both objects, while their keys stay different: B buys and Return races.
        car.buy = UiKit.Sound(UiKit.Button(page, "BUY", UiKit.BottomRight, new Vector2(-150, 110), Wide, car, nameof(MainCar.BuyCar), KeyCode.B, accent: true), ButtonSound.Kind.Buy).gameObject;
        car.select = UiKit.Sound(UiKit.Button(page, "RACE", UiKit.BottomRight, new Vector2(-150, 110), Wide, car, nameof(MainCar.MenuSelectedCar), KeyCode.Return, accent: true), ButtonSound.Kind.Select).gameObject;
        return page;
    }

    /// <summary>
    /// Adds a fixed caption on the left of the card and returns the empty value label on the right
    /// for the caller to store. y counts down from the top of the card, so it is negative.
    /// </summary>
    private static Text Row(GameObject card, string caption, float y)
    {
        UiKit.Label(card, caption, caption, UiKit.TopLeft, new Vector2(24, y), new Vector2(130, 36), 17, TextAnchor.MiddleLeft, UiKit.Muted);
        return UiKit.Label(card, caption + " value", "", UiKit.TopRight, new Vector2(-24, y), new Vector2(180, 36), 24, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Builds the second page with its own set of labels, kept in the MainCar fields that end in G,
    /// plus the two bars. The showroom's labels are separate objects, so a changed figure has to be
    /// written to both sets.
    /// </summary>
    private static GameObject GaragePage(GameObject canvas, MainCar car)
    {
        var page = new GameObject("Garage page");
        page.transform.SetParent(canvas.transform, false);
        page.AddComponent<RectTransform>().Stretch();
        var top = UiKit.TopBar(page, "Top bar");
        UiKit.Label(top, "Heading", "GARAGE", UiKit.Left, new Vector2(236, 0), new Vector2(150, 50), 30, TextAnchor.MiddleLeft, UiKit.Accent);
        car.my_CashG = UiKit.Label(top, "Cash", "0", UiKit.Right, new Vector2(-110, 0), new Vector2(200, 50), 28, TextAnchor.MiddleRight);
        UiKit.Label(top, "Cash tag", "CASH $", UiKit.Right, new Vector2(-250, 0), new Vector2(100, 50), 18, TextAnchor.MiddleRight, UiKit.Muted);

        // Between the top bar and the shop list.
        var card = UiKit.Panel(page, "Figures", UiKit.Left, new Vector2(30, 150), new Vector2(360, 270));
        car.car_nameG = UiKit.Label(card, "Name", "", UiKit.Top, new Vector2(0, -40), new Vector2(320, 48), 32, TextAnchor.MiddleCenter, UiKit.Accent);
        car.car_maxspeedG = UiKit.Label(card, "Speed", "", UiKit.TopLeft, new Vector2(30, -95), new Vector2(300, 30), 20, TextAnchor.MiddleLeft);
        // The bar's ends are fixed at 0 and 360, whichever car is shown; the engine bar below runs
        // from 0 to 8000.
        car.slider_speed = UiKit.Bar(card, "Speed bar", UiKit.TopLeft, new Vector2(30, -128), new Vector2(300, 14), 0f, 360f);
        car.car_maxtorqueG = UiKit.Label(card, "Engine", "", UiKit.TopLeft, new Vector2(30, -160), new Vector2(300, 30), 20, TextAnchor.MiddleLeft);
        car.slider_engine = UiKit.Bar(card, "Engine bar", UiKit.TopLeft, new Vector2(30, -193), new Vector2(300, 14), 0f, 8000f);
        car.car_gearsG = UiKit.Label(card, "Gears", "", UiKit.TopLeft, new Vector2(30, -230), new Vector2(300, 30), 20, TextAnchor.MiddleLeft);
        return page;
    }

    /// <summary>
    /// Carries the widgets of one shop panel from Shop to the callback that wires them. Shop fills
    /// every field before the callback runs; Change is the one that Shop hands over itself, through
    /// ChangeLabel.
    /// </summary>
    private sealed class ShopParts
    {
        public GameObject Panel = null!, Fit = null!, Buy = null!, Popup = null!;
        public GameObject[] Pictures = [];
        public Text Name = null!, Figure = null!, Price = null!, Cash = null!, Change = null!;

        /// <summary>
        /// Makes a new slider on each call, so a shop should call it once. It fits between the
        /// figure, which ends at -258, and the price, which starts at -288: from -264 with a height
        /// of 14 it ends at -278.
        /// </summary>
        public Slider Bar(float min, float max) => UiKit.Bar(Panel, "Bar", UiKit.Top, new Vector2(0, -264), new Vector2(320, 14), min, max);

        /// <summary>
        /// prev and next are names of methods on the shop object; the callers pass them with nameof
        /// so that a rename is caught when compiling.
        /// </summary>
        public void Arrows(object shop, string prev, string next)
        {
            // Inside the panel, either side of the picture.
            UiKit.Button(Panel, "<", UiKit.TopLeft, new Vector2(4, -72), new Vector2(34, 110), shop, prev, 1, KeyCode.LeftArrow);
            // The picture is 320 wide in a panel of 400, which leaves 40 on each side: an arrow 34
            // wide, set in by 4, ends at 38 and stays clear of it.
            UiKit.Button(Panel, ">", UiKit.TopRight, new Vector2(-4, -72), new Vector2(34, 110), shop, next, 1, KeyCode.RightArrow);
        }

        /// <summary>
        /// Shop makes BUY and FIT without a target, because it does not know the method names of
        /// the shop type; this attaches them.
        /// </summary>
        public void Bind(object shop, string buy, string fit)
        {
            UiKit.Bind(Buy.GetComponent<Button>()!, shop, buy);
            UiKit.Bind(Fit.GetComponent<Button>()!, shop, fit);
        }
    }

    /// <summary>What each shop's pictures show, by entry position: the shipped catalogue's part names (the first is the stock part).</summary>
    private static string[] Stages(string shop) => shop switch
    {
        "ENGINE" => ["STOCK", "STREET TUNE", "SPORT BUILD", "RACE BUILD"],
        "GEARBOX" => ["STOCK", "CLOSE RATIO", "SEQUENTIAL"],
        "RIMS" => ["STOCK", "SPLIT SPOKE", "MESH FORGED", "CARBON AERO"],
        "DECALS" => ["PLAIN", "PINSTRIPE", "TWIN STRIPE", "FLAME", "CHEQUER", "LIGHTNING"],
        _ => [],
    };

    /// <summary>
    /// Builds what the upgrade shops have in common and leaves the rest to wire. The component goes
    /// on the host, not on the panel, so it stays on an active object while the panel is hidden.
    /// title names the panel, picks the stage names and labels the open button; pictures is the
    /// number of entries to draw.
    /// </summary>
    private static T Shop<T>(GameObject canvas, GameObject garagePage, GameObject host, MainCar car, string title, int pictures, KeyCode key, Action<T, ShopParts> wire)
        where T : UpgradeShop, new()
    {
        var shop = host.AddComponent<T>();
        shop.maincar = car;
        var panel = UiKit.Panel(canvas, title + " shop", UiKit.Right, new Vector2(-30, -20), new Vector2(400, 470));
        var parts = new ShopParts { Panel = panel };
        UiKit.Label(panel, "Heading", title, UiKit.Top, new Vector2(0, -18), new Vector2(360, 44), 30, TextAnchor.MiddleCenter, UiKit.Accent);
        parts.Pictures = new GameObject[pictures];
        for (int i = 0; i < pictures; i++)
        {
            // All pictures lie on the same spot and differ in tint: red rises by 0.05 per entry,
            // from 0.16 for the first to 0.41 for the sixth decal.
            var pic = UiKit.Panel(panel, "Picture " + i, UiKit.Top, new Vector2(0, -72), new Vector2(320, 110), new Color(0.16f + 0.05f * i, 0.18f, 0.24f, 1f));
            var names = Stages(title);
            // Entries beyond the name table get a number counted from one: a fifth engine picture
            // would read "STAGE 5". With the counts passed by Build, each table is long enough.
            string stage = i < names.Length ? names[i] : "STAGE " + (i + 1);
            UiKit.Label(pic, "Stage", stage, UiKit.Centre, Vector2.Zero, new Vector2(300, 60), 30, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.8f));
            // Only the first picture is up until the player browses.
            if (i > 0) pic.SetActive(false);
            parts.Pictures[i] = pic;
        }
        parts.Name = UiKit.Label(panel, "Name", "", UiKit.Top, new Vector2(0, -192), new Vector2(360, 36), 26);
        parts.Figure = UiKit.Label(panel, "Figure", "", UiKit.Top, new Vector2(0, -230), new Vector2(360, 28), 20, TextAnchor.MiddleCenter, UiKit.Muted);
        parts.Price = UiKit.Label(panel, "Price", "", UiKit.Top, new Vector2(0, -288), new Vector2(360, 36), 28);
        // The player's cash under the price, with its own caption so it does not read as a second price.
        UiKit.Label(panel, "Cash tag", "YOUR CASH", UiKit.Top, new Vector2(-60, -322), new Vector2(140, 26), 16, TextAnchor.MiddleRight, UiKit.Muted);
        parts.Cash = UiKit.Label(panel, "Cash", "", UiKit.Top, new Vector2(80, -322), new Vector2(130, 26), 20, TextAnchor.MiddleLeft, UiKit.Muted);
        parts.Change = UiKit.Label(panel, "Change", "", UiKit.Top, new Vector2(0, -352), new Vector2(380, 30), 20, TextAnchor.MiddleCenter, UiKit.Accent);
        // BUY and FIT occupy the same place, as BUY and RACE do in the showroom, so a shop must
        // show one and hide the other.
        parts.Buy = UiKit.Sound(UiKit.MakeButton(panel, "BUY", UiKit.Bottom, new Vector2(-95, 24), Small, KeyCode.B, accent: true), ButtonSound.Kind.Buy).gameObject;
        parts.Fit = UiKit.Sound(UiKit.MakeButton(panel, "FIT", UiKit.Bottom, new Vector2(-95, 24), Small, KeyCode.F, accent: true), ButtonSound.Kind.Select).gameObject;
        UiKit.Close(panel, "CLOSE", UiKit.Bottom, new Vector2(95, 24), Small, panel);
        // The dialog is a child of the canvas, not of the panel, so it is not confined to the
        // panel.
        parts.Popup = NotEnoughCash(canvas, title + " cash pop-up");
        shop.ChangeLabel = parts.Change;
        // Must come after all parts are set: the callback copies the references, and a part
        // assigned later would leave null in the shop. Bar and Arrows also add their widgets to
        // the panel here.
        wire(shop, parts);
        OpenButton(garagePage, title, key, panel);
        UiKit.Hidden(panel);
        return shop;
    }

    /// <summary>
    /// Adds the button that toggles a shop panel, creating the list on the first call.
    /// </summary>
    private static void OpenButton(GameObject garagePage, string title, KeyCode key, GameObject panel)
    {
        var list = garagePage.transform.Find("Shop list")?.gameObject ?? ShopList(garagePage);
        // Read before the new button is added, so it counts the children above it: none gives an
        // offset of -40, one gives -102, four give -288. Any other child placed in the list would
        // push the buttons down too. The list is 340 high, so a sixth button, at -350, would start
        // below its edge.
        int n = list.transform.childCount;
        UiKit.Toggle(list, title, UiKit.Top, new Vector2(0, -40 - 62 * n), new Vector2(220, 52), panel, true, key);
    }

    /// <summary>
    /// The name must stay "Shop list": OpenButton and PaintPage find the panel by it.
    /// </summary>
    private static GameObject ShopList(GameObject garagePage)
    {
        return UiKit.Panel(garagePage, "Shop list", UiKit.BottomLeft, new Vector2(30, 30), new Vector2(260, 340));
    }

    /// <summary>
    /// Builds the paint panel and the booth that stands in the scene, then joins them through
    /// PaintPanelLink. Paint has no catalogue entries to browse, so it does not go through Shop and
    /// repeats that method's panel size and list button by hand.
    /// </summary>
    private static Huex_ExampleScript PaintPage(GameObject canvas, GameObject garagePage, GameObject host, MainCar car, GarageAssets assets)
    {
        var panel = UiKit.Panel(canvas, "PAINT shop", UiKit.Right, new Vector2(-30, -20), new Vector2(400, 470));
        UiKit.Label(panel, "Heading", "PAINT", UiKit.Top, new Vector2(0, -18), new Vector2(360, 44), 30, TextAnchor.MiddleCenter, UiKit.Accent);
        UiKit.Label(panel, "How 1", "SPRAY or a click on the booth starts,", UiKit.Top, new Vector2(0, -64), new Vector2(380, 24), 16, TextAnchor.MiddleCenter, UiKit.Muted);
        UiKit.Label(panel, "How 2", "pick a colour on the triangle or below,", UiKit.Top, new Vector2(0, -86), new Vector2(380, 24), 16, TextAnchor.MiddleCenter, UiKit.Muted);
        UiKit.Label(panel, "How 3", "KEEP or the booth again keeps the colour.", UiKit.Top, new Vector2(0, -108), new Vector2(380, 24), 16, TextAnchor.MiddleCenter, UiKit.Muted);
        var huex = host.AddComponent<Huex_ExampleScript>();
        huex.car = car;
        // The swatch sphere on the booth wears this same material, so a colour set on it shows
        // there as well.
        huex.material = assets.Swatch;
        huex.Huex = HuexPanel.Build(panel, new Vector2(0, -30));
        UiKit.Label(panel, "Keys", "arrows or d-pad: colour   PgUp/PgDn or LB/RB: hue", UiKit.Bottom, new Vector2(0, 84), new Vector2(380, 20), 14, TextAnchor.MiddleCenter, UiKit.Muted);
        // The booth works from the keyboard too: SPRAY (Enter) opens the picker, KEEP stores the colour.
        var link = host.AddComponent<PaintPanelLink>();
        // The button calls the link and not the booth, which does not exist yet; the link's fields
        // are filled at the end of the method, before the player can press anything.
        var spray = UiKit.Button(panel, PaintPanelLink.SprayCaption, UiKit.Bottom, new Vector2(-95, 24), Small, link, nameof(PaintPanelLink.PressBooth), KeyCode.Return, accent: true);
        UiKit.Close(panel, "CLOSE", UiKit.Bottom, new Vector2(95, 24), Small, panel);
        // Relies on an earlier Shop call having made the list.
        var list = garagePage.transform.Find("Shop list")!.gameObject;
        // Uses the spacing of OpenButton; after the four shops the offset is -40 - 62 * 4 = -288.
        // A change of spacing there has to be repeated here.
        UiKit.Toggle(list, "PAINT", UiKit.Top, new Vector2(0, -40 - 62 * list.transform.childCount), new Vector2(220, 52), panel, true, KeyCode.Alpha5);
        // The colour picker opens above the booth, on the left of the view: the figures and the shop list make way for it.
        panel.AddComponent<HideWhileOpen>().hidden = [garagePage.transform.Find("Figures")!.gameObject, list];
        UiKit.Hidden(panel);

        // The booth's root stands on the floor at height 0, and the column and swatch are its
        // children, so moving the root moves everything, the collider included.
        var booth = new GameObject("Spray booth");
        booth.transform.position = new Vector3(0.6f, 0f, -4.3f);
        var column = new GameObject("Booth column");
        column.transform.SetParent(booth.transform, false);
        // Half the column's height of 1.2, which lifts the box so that its foot rests on the
        // floor.
        column.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        column.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(new Vector3(0.7f, 1.2f, 0.7f));
        column.AddComponent<MeshRenderer>().sharedMaterial = assets.Booth;
        // The collider is on the root, beside the script that handles the booth, and not on the
        // column. Its centre and size therefore repeat the column's offset and box, and must be
        // changed together with them.
        var collider = booth.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0.6f, 0f);
        collider.size = new Vector3(0.7f, 1.2f, 0.7f);
        var swatch = new GameObject("Paint swatch");
        swatch.transform.SetParent(booth.transform, false);
        swatch.transform.localPosition = new Vector3(0f, 1.35f, 0f);
        swatch.AddComponent<MeshFilter>().sharedMesh = Primitives.Sphere(0.18f);
        swatch.AddComponent<MeshRenderer>().sharedMaterial = assets.Swatch;
        var paint = booth.AddComponent<example>();
        paint.car = car;
        // The same array as the car's bodycolor, by showroom index, so paint applied to an entry
        // reaches the model that wears it.
        paint.mat = assets.Bodies;
        paint.ColorPickedTemplate = PickerTemplate.Create(yawDegrees: -62f);
        // Only now do the booth, the caption, the colour panel and the swatch all exist, so the
        // link gets them here.
        link.booth = paint;
        // The panel is already hidden, so the search has to include inactive objects; without the
        // true it could miss the button's text.
        link.boothCaption = spray.GetComponentInChildren<Text>(true);
        link.panel = huex.Huex;
        link.swatch = swatch;
        return huex;
    }

    /// <summary>
    /// Makes one cash warning and returns the whole page, not the inner card, because the page is
    /// what the callers show and what OK closes. The name tells the dialogs on the canvas apart.
    /// </summary>
    private static GameObject NotEnoughCash(GameObject canvas, string name)
    {
        var (page, card) = UiKit.Dialog(canvas, name, "NOT ENOUGH CASH", new Vector2(560, 240));
        page.AddComponent<ShortCashNotice>();
        UiKit.Label(card, "Body", "Win races to earn more.", UiKit.Centre, new Vector2(0, 5), new Vector2(500, 40), 22);
        UiKit.Close(card, "OK", UiKit.Bottom, new Vector2(0, 45), new Vector2(180, 50), page);
        return page;
    }
}
