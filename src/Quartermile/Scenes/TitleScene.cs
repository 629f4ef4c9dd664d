using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Shell;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>Build index 2: the title screen. The advertising component starts here.</summary>
public sealed class TitleScene : SceneDefinition
{
    /// <inheritdoc />
    public override void Build()
    {
        var ads = new GameObject("Ads").AddComponent<InitializeAdsManager>();
        ads.myAppID = "house-app";
        ads.myBannerID1 = "house-top";
        ads.myBannerID2 = "house-rect";
        ads.myIntersID = "house-card";
        ads.myRewardedID = "house-reward";
        ads.myVideoGameID = "house-video";

        var turntable = ShowroomSet.Build(turntableSpin: 6f);
        // The car the player races, on the turntable behind the menu.
        var vehicle = VehicleAssets.Shared();
        int shown = Math.Clamp(PrefStore.GetInt("menuSelectedCar"), 0, Quartermile.Content.Cars.CarProfile.PlayerCars.Length - 1);
        var rims = vehicle.Materials.Rim(0);
        var model = GarageModels.Create(shown, vehicle.Materials, rims, vehicle.Materials.Decal(0));
        turntable.car = EngineObject.Instantiate(model, new Vector3(0f, 0.12f, 0f), Quaternion.Identity);
        turntable.car.SetActive(true);
        var eye = new GameObject("Main Camera");
        eye.transform.position = new Vector3(4.6f, 1.5f, -5.2f);
        eye.transform.LookAt(new Vector3(-1.6f, 0.7f, 0.3f));
        eye.AddComponent<Camera>().backgroundColor = new Color(0.02f, 0.025f, 0.04f);

        var menu = new GameObject("Title menu");
        var title = menu.AddComponent<TitleMenu>();
        var exit = menu.AddComponent<MainExit>();

        var canvas = MenuUi.Canvas("Title canvas");
        MenuUi.Label(canvas, "Title", "QUARTERMILE", MenuUi.TopLeft, new Vector2(360, -80), new Vector2(640, 90), 72, TextAnchor.MiddleLeft, MenuUi.Accent);
        MenuUi.Label(canvas, "Tagline", "A quarter mile. One opponent. Every shift counts.", MenuUi.TopLeft, new Vector2(360, -145), new Vector2(640, 30), 20, TextAnchor.MiddleLeft, MenuUi.Muted);

        var column = MenuUi.Panel(canvas, "Main menu", MenuUi.Left, new Vector2(200, -80), new Vector2(320, 480));
        var size = new Vector2(260, 58);
        MenuUi.Button(column, "PLAY", MenuUi.Top, new Vector2(0, -50), size, title, nameof(TitleMenu.Play), KeyCode.Return, accent: true);
        MenuUi.Toggle(column, "SOUND", MenuUi.Top, new Vector2(0, -120), size, SoundPanel.Build(canvas), true, KeyCode.S);
        MenuUi.Button(column, "RATE US", MenuUi.Top, new Vector2(0, -190), size, exit, nameof(MainExit.rateus), KeyCode.R);
        MenuUi.Button(column, "MORE GAMES", MenuUi.Top, new Vector2(0, -260), size, exit, nameof(MainExit.moregames), KeyCode.M);
        var extras = BuildExtras(canvas, title);
        title.extras = extras;
        MenuUi.Toggle(column, "EXTRAS", MenuUi.Top, new Vector2(0, -330), size, extras, true, KeyCode.X);
        MenuUi.Button(column, "EXIT", MenuUi.Top, new Vector2(0, -410), new Vector2(260, 50), exit, nameof(MainExit.Exit), KeyCode.Escape);
    }

    private static GameObject BuildExtras(GameObject canvas, TitleMenu title)
    {
        var page = MenuUi.Backdrop(canvas, "Extras");
        var card = MenuUi.Panel(page, "Extras card", MenuUi.Centre, Vector2.Zero, new Vector2(720, 430));
        MenuUi.Label(card, "Heading", "EXTRAS", MenuUi.Top, new Vector2(0, -40), new Vector2(600, 50), 36, TextAnchor.MiddleCenter, MenuUi.Accent);
        MenuUi.Label(card, "Picker note", "Level picker: five levels browsed one at a time, each bought once.",
            MenuUi.Top, new Vector2(0, -100), new Vector2(640, 30), 18, TextAnchor.MiddleCenter, MenuUi.Muted);
        MenuUi.Button(card, "LEVEL PICKER", MenuUi.Top, new Vector2(0, -150), new Vector2(320, 54), title, nameof(TitleMenu.LevelPicker), KeyCode.L);
        MenuUi.Label(card, "Showroom warning", "Older showroom: entering it SETS YOUR CASH TO 6000000, every time, whatever you had.",
            MenuUi.Top, new Vector2(0, -215), new Vector2(660, 30), 18, TextAnchor.MiddleCenter, new Color(1f, 0.75f, 0.45f));
        MenuUi.Button(card, "ENTER OLDER SHOWROOM", MenuUi.Top, new Vector2(0, -265), new Vector2(380, 54), title, nameof(TitleMenu.OldShowroom), KeyCode.O);
        MenuUi.Toggle(card, "CLOSE", MenuUi.Bottom, new Vector2(0, 45), new Vector2(200, 48), page, false, KeyCode.Backspace);
        return MenuUi.Hidden(page);
    }
}
