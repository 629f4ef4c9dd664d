/*
 * Builds the screen that steps through five levels, shown one card at a time, and races or buys
 * the current one. Build makes the MainLevel component first and then fills its fields with the
 * level data, labels, buttons and dialogs as they are created; the buttons call back into it by
 * method name. Creation order is also drawing order, so the dialog and the loading cover come
 * after the card they must hide.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Levels;
using Quartermile.Shell;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>A spare build index (reached from the title's extras): the level picker, five levels on our three race scenes.</summary>
public sealed class LevelPickerScene : SceneDefinition
{
    /// <summary>Where the picker sits.</summary>
    public const int BuildIndex = TitleMenu.LevelPickerScene;

    /// <inheritdoc />
    public override void Build()
    {
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = new Color(0.03f, 0.04f, 0.06f);
        var canvas = UiKit.Canvas("Picker canvas");
        var picker = canvas.AddComponent<MainLevel>();
        // Build indexes of the race scenes, matched by position with the names and the pictures
        // below. Scenes 5 and 6 appear twice: the fourth entry, "Desert dusk II", is scene 5
        // again. A new level needs an entry in this array, in names and in moods.
        picker.levelnum = [4, 5, 6, 5, 6];
        picker.names = ["Day strip", "Desert dusk", "Night lights", "Desert dusk II", "Night lights II"];

        UiKit.Label(canvas, "Heading", "LEVEL PICKER", UiKit.Top, new Vector2(0, -100), new Vector2(800, 60), 48, TextAnchor.MiddleCenter, UiKit.Accent);
        var cashBox = UiKit.Panel(canvas, "Cash", UiKit.TopRight, new Vector2(-30, -20), new Vector2(260, 56));
        picker.cash = UiKit.Label(cashBox, "Cash value", "0", UiKit.Centre, Vector2.Zero, new Vector2(240, 50), 28);
        UiKit.Sound(UiKit.Button(canvas, "BACK", UiKit.TopLeft, new Vector2(30, -20), new Vector2(170, 52), picker, nameof(MainLevel.BackButton), KeyCode.Escape), ButtonSound.Kind.Back);

        var card = UiKit.Panel(canvas, "Level card", UiKit.Centre, new Vector2(0, -60), new Vector2(560, 450));
        var moods = new[]
        {
            new Color(0.35f, 0.6f, 0.95f, 0.9f), new Color(0.95f, 0.55f, 0.2f, 0.9f), new Color(0.3f, 0.3f, 0.7f, 0.9f),
            new Color(0.85f, 0.4f, 0.15f, 0.9f), new Color(0.2f, 0.2f, 0.55f, 0.9f),
        };
        // Sized from moods, so the number of pictures follows the number of colours.
        var pics = new GameObject[moods.Length];
        for (int i = 0; i < pics.Length; i++)
        {
            // The pictures share one place on the card and overlap exactly, so they are meant to
            // be shown one at a time.
            pics[i] = UiKit.Panel(card, "Picture " + i, UiKit.Top, new Vector2(0, -30), new Vector2(500, 200), moods[i]);
            UiKit.Label(pics[i], "Number", "LEVEL " + (i + 1), UiKit.Centre, Vector2.Zero, new Vector2(400, 60), 40);
        }
        picker.levelPics = pics;
        picker.engine_name = UiKit.Label(card, "Name", "", UiKit.Top, new Vector2(0, -238), new Vector2(500, 40), 32);
        picker.price = UiKit.Label(card, "Price", "", UiKit.Top, new Vector2(0, -282), new Vector2(500, 30), 22, TextAnchor.MiddleCenter, UiKit.Muted);
        // The 1 is the integer argument handed to the bound method, not a key or a size.
        UiKit.Button(card, "<", UiKit.Left, new Vector2(-50, 40), new Vector2(70, 90), picker, nameof(MainLevel.PrevEngine), 1, KeyCode.LeftArrow);
        UiKit.Button(card, ">", UiKit.Right, new Vector2(50, 40), new Vector2(70, 90), picker, nameof(MainLevel.nextEngine), 1, KeyCode.RightArrow);
        // RACE and BUY fill the same spot and both answer Return, so just one of them should be
        // active at a time. The picker gets the two objects, not the buttons, so that it can
        // switch them.
        picker.select = UiKit.Sound(UiKit.Button(card, "RACE", UiKit.Bottom, new Vector2(0, 40), new Vector2(260, 64), picker, nameof(MainLevel.SelectLevel), KeyCode.Return, accent: true), ButtonSound.Kind.RaceNow).gameObject;
        picker.buy = UiKit.Sound(UiKit.Button(card, "BUY", UiKit.Bottom, new Vector2(0, 40), new Vector2(260, 64), picker, nameof(MainLevel.BuyCar), KeyCode.Return), ButtonSound.Kind.Buy).gameObject;

        var (popup, box) = UiKit.Dialog(canvas, "Not enough cash", "NOT ENOUGH CASH", new Vector2(560, 240));
        popup.AddComponent<ShortCashNotice>();
        UiKit.Close(box, "OK", UiKit.Bottom, new Vector2(0, 45), new Vector2(180, 50), popup);
        picker.levelpopup = popup;
        SoundBoards.Build();

        // Created last so that it draws over the card and the dialog, then hidden until it is
        // needed.
        var loading = UiKit.Backdrop(canvas, "Loading", 0.85f);
        UiKit.Label(loading, "Loading text", "LOADING...", UiKit.Centre, Vector2.Zero, new Vector2(600, 60), 40, TextAnchor.MiddleCenter, UiKit.Accent);
        picker.loading = UiKit.Hidden(loading);
    }
}
