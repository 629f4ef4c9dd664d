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
        var canvas = MenuUi.Canvas("Picker canvas");
        var picker = canvas.AddComponent<MainLevel>();
        picker.levelnum = [4, 5, 6, 5, 6];
        picker.names = ["Day strip", "Desert dusk", "Night lights", "Desert dusk II", "Night lights II"];

        MenuUi.Label(canvas, "Heading", "LEVEL PICKER", MenuUi.Top, new Vector2(0, -100), new Vector2(800, 60), 48, TextAnchor.MiddleCenter, MenuUi.Accent);
        var cashBox = MenuUi.Panel(canvas, "Cash", MenuUi.TopRight, new Vector2(-150, -50), new Vector2(260, 56));
        picker.cash = MenuUi.Label(cashBox, "Cash value", "0", MenuUi.Centre, Vector2.Zero, new Vector2(240, 50), 28);
        MenuUi.Button(canvas, "BACK", MenuUi.TopLeft, new Vector2(110, -50), new Vector2(170, 52), picker, nameof(MainLevel.BackButton), KeyCode.Escape);

        var card = MenuUi.Panel(canvas, "Level card", MenuUi.Centre, new Vector2(0, -60), new Vector2(560, 430));
        var moods = new[]
        {
            new Color(0.35f, 0.6f, 0.95f, 0.9f), new Color(0.95f, 0.55f, 0.2f, 0.9f), new Color(0.3f, 0.3f, 0.7f, 0.9f),
            new Color(0.85f, 0.4f, 0.15f, 0.9f), new Color(0.2f, 0.2f, 0.55f, 0.9f),
        };
        var pics = new GameObject[moods.Length];
        for (int i = 0; i < pics.Length; i++)
        {
            pics[i] = MenuUi.Panel(card, "Picture " + i, MenuUi.Top, new Vector2(0, -30), new Vector2(500, 200), moods[i]);
            MenuUi.Label(pics[i], "Number", "LEVEL " + (i + 1), MenuUi.Centre, Vector2.Zero, new Vector2(400, 60), 40);
        }
        picker.levelPics = pics;
        picker.engine_name = MenuUi.Label(card, "Name", "", MenuUi.Top, new Vector2(0, -245), new Vector2(500, 44), 32);
        picker.price = MenuUi.Label(card, "Price", "", MenuUi.Top, new Vector2(0, -290), new Vector2(500, 32), 22, TextAnchor.MiddleCenter, MenuUi.Muted);
        MenuUi.Button(card, "<", MenuUi.Left, new Vector2(-50, 40), new Vector2(70, 90), picker, nameof(MainLevel.PrevEngine), 1, KeyCode.LeftArrow);
        MenuUi.Button(card, ">", MenuUi.Right, new Vector2(50, 40), new Vector2(70, 90), picker, nameof(MainLevel.nextEngine), 1, KeyCode.RightArrow);
        picker.select = MenuUi.Button(card, "RACE", MenuUi.Bottom, new Vector2(0, 55), new Vector2(260, 64), picker, nameof(MainLevel.SelectLevel), KeyCode.Return, accent: true).gameObject;
        picker.buy = MenuUi.Button(card, "BUY", MenuUi.Bottom, new Vector2(0, 55), new Vector2(260, 64), picker, nameof(MainLevel.BuyCar), KeyCode.Return).gameObject;

        var popup = MenuUi.Backdrop(canvas, "Not enough cash");
        var box = MenuUi.Panel(popup, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(560, 240));
        MenuUi.Label(box, "Heading", "NOT ENOUGH CASH", MenuUi.Top, new Vector2(0, -50), new Vector2(500, 50), 34, TextAnchor.MiddleCenter, MenuUi.Accent);
        MenuUi.Toggle(box, "OK", MenuUi.Bottom, new Vector2(0, 45), new Vector2(180, 50), popup, false, KeyCode.Backspace);
        picker.levelpopup = MenuUi.Hidden(popup);

        var loading = MenuUi.Backdrop(canvas, "Loading", 0.85f);
        MenuUi.Label(loading, "Loading text", "LOADING...", MenuUi.Centre, Vector2.Zero, new Vector2(600, 60), 40, TextAnchor.MiddleCenter, MenuUi.Accent);
        picker.loading = MenuUi.Hidden(loading);
    }
}
