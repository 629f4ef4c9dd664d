/*
 * Builds the title screen: the advertising component, a showroom with the player's car on a
 * turntable, and the menu over it. TitleMenu and MainExit hold the actions, and the buttons call
 * them by method name, so both components are created before the canvas. The settings, extras and
 * quit pages are built along with the toggles that open them.
 */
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
        // Keeps the stored number within the roster, so a value past the end shows the last car.
        int shown = Math.Clamp(PrefStore.GetInt("menuSelectedCar"), 0, Quartermile.Content.Cars.CarProfile.PlayerCars.Length - 1);
        // Rim set 0, and decal 0 on the next line, are fixed choices; only the body follows the
        // stored car number.
        var rims = vehicle.Materials.Rim(0);
        var model = GarageModels.Create(shown, vehicle.Materials, rims, vehicle.Materials.Decal(0));
        turntable.car = EngineObject.Instantiate(model, new Vector3(0f, 0.12f, 0f), Quaternion.Identity);
        // Activated explicitly, so the copy is shown whatever active state it took over from the
        // model.
        turntable.car.SetActive(true);
        // The car stands right of the menu and below the title, whole in the frame.
        ShowroomSet.Eye(7.4f, new Vector2(0.36f, -0.14f));

        var menu = new GameObject("Title menu");
        var title = menu.AddComponent<TitleMenu>();
        var exit = menu.AddComponent<MainExit>();

        var canvas = UiKit.Canvas("Title canvas");
        UiKit.Label(canvas, "Title", "QUARTERMILE", UiKit.TopLeft, new Vector2(360, -80), new Vector2(640, 90), 72, TextAnchor.MiddleLeft, UiKit.Accent);
        UiKit.Label(canvas, "Tagline", "A quarter mile. One opponent. Every shift counts.", UiKit.TopLeft, new Vector2(360, -145), new Vector2(640, 30), 20, TextAnchor.MiddleLeft, UiKit.Muted);

        var column = UiKit.Panel(canvas, "Main menu", UiKit.Left, new Vector2(200, -80), new Vector2(320, 480));
        var size = new Vector2(260, 58);
        // The column steps down 70 units per entry with buttons 58 high, leaving 12 between them.
        // A new entry has to keep that step; EXIT is set 80 lower to stand apart.
        UiKit.Sound(UiKit.Button(column, "PLAY", UiKit.Top, new Vector2(0, -50), size, title, nameof(TitleMenu.Play), KeyCode.Return, accent: true), ButtonSound.Kind.Select);
        UiKit.Toggle(column, "SETTINGS", UiKit.Top, new Vector2(0, -120), size, SoundPanel.Build(canvas), true, KeyCode.S);
        UiKit.Button(column, "RATE US", UiKit.Top, new Vector2(0, -190), size, exit, nameof(MainExit.rateus), KeyCode.R);
        UiKit.Button(column, "MORE GAMES", UiKit.Top, new Vector2(0, -260), size, exit, nameof(MainExit.moregames), KeyCode.M);
        // The page needs the menu for its buttons and the menu needs the page, so the page is
        // built first and then stored in title.extras.
        var extras = BuildExtras(canvas, title);
        title.extras = extras;
        UiKit.Toggle(column, "EXTRAS", UiKit.Top, new Vector2(0, -330), size, extras, true, KeyCode.X);
        // Esc on the title asks before it quits.
        UiKit.Sound(UiKit.Toggle(column, "EXIT", UiKit.Top, new Vector2(0, -410), new Vector2(260, 50), UiKit.QuitDialog(canvas, exit, nameof(MainExit.Exit)), true, KeyCode.Escape), ButtonSound.Kind.Back);
        SoundBoards.Build();
    }

    /// <summary>
    /// Returns the page already hidden, ready for the EXTRAS toggle. The close button is given the
    /// whole backdrop page, not just the card, so the dimmed layer goes with it.
    /// </summary>
    private static GameObject BuildExtras(GameObject canvas, TitleMenu title)
    {
        var page = UiKit.Backdrop(canvas, "Extras");
        var card = UiKit.Panel(page, "Extras card", UiKit.Centre, Vector2.Zero, new Vector2(720, 430));
        UiKit.Label(card, "Heading", "EXTRAS", UiKit.Top, new Vector2(0, -40), new Vector2(600, 50), 36, TextAnchor.MiddleCenter, UiKit.Accent);
        UiKit.Label(card, "Picker note", "Level picker: five levels browsed one at a time, each bought once.",
            UiKit.Top, new Vector2(0, -100), new Vector2(640, 30), 18, TextAnchor.MiddleCenter, UiKit.Muted);
        UiKit.Button(card, "LEVEL PICKER", UiKit.Top, new Vector2(0, -150), new Vector2(320, 54), title, nameof(TitleMenu.LevelPicker), KeyCode.L);
        // The amount is plain text and is not read from the showroom code, so a change to that sum
        // has to be repeated here by hand.
        UiKit.Label(card, "Showroom warning", "Older showroom: entering it SETS YOUR CASH TO 6000000, every time.",
            UiKit.Top, new Vector2(0, -215), new Vector2(660, 30), 18, TextAnchor.MiddleCenter, new Color(1f, 0.75f, 0.45f));
        UiKit.Button(card, "ENTER OLDER SHOWROOM", UiKit.Top, new Vector2(0, -265), new Vector2(380, 54), title, nameof(TitleMenu.OldShowroom), KeyCode.O);
        UiKit.Close(card, "CLOSE", UiKit.Bottom, new Vector2(0, 45), new Vector2(200, 48), page);
        return UiKit.Hidden(page);
    }
}
