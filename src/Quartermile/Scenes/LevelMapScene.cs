using System.Numerics;
using Quartermile.Content.Strips;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Levels;
using Quartermile.Race.Replay;
using Quartermile.Shell;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>Build index 3: the level map, three levels bound to the race scenes 4, 5 and 6.</summary>
public sealed class LevelMapScene : SceneDefinition
{
    /// <summary>The three levels: name, mood line, race scene, price.</summary>
    public static readonly (string Name, string Mood, int Scene, int Price)[] Levels =
    [
        ("DAY STRIP", "Bright day on the home strip", 4, 0),
        ("DESERT DUSK", "Warm dusk out in the desert", 5, 60000),
        ("NIGHT LIGHTS", "Floodlit quarter mile at night", 6, 150000),
    ];

    private readonly string? _dataFolder;
    private readonly StripContentLibrary _library;
    private Texture2D?[] _thumbnails = [];

    /// <summary>
    /// A level map whose strip thumbnails are cached in <paramref name="dataFolder"/> (none: drawn every start). Where no
    /// cached one will do, a thumbnail is drawn from the strip in <paramref name="library"/> if it has been made, else from
    /// a copy made for the picture and dropped after it (the library keeps only strips that are raced).
    /// </summary>
    public LevelMapScene(string? dataFolder = null, StripContentLibrary? library = null)
    {
        _dataFolder = dataFolder;
        _library = library ?? new StripContentLibrary();
    }

    /// <summary>Each strip's thumbnail, drawn from the strip itself once and kept in the data folder (the definition holds them for the engine).</summary>
    protected override void Prepare(Action<float> progress)
    {
        var thumbnails = new Texture2D?[Levels.Length];
        for (int i = 0; i < Levels.Length; i++)
        {
            var look = Array.Find(RaceStripScene.Strips, s => s.BuildIndex == Levels[i].Scene).Look;
            if (look is not null) thumbnails[i] = StripThumbnail.Cached(look, _dataFolder, () => _library.Find(look) ?? StripContent.Create(look));
            progress((i + 1) / (float)Levels.Length);
        }
        _thumbnails = thumbnails;
    }

    /// <inheritdoc />
    public override void Build()
    {
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = new Color(0.03f, 0.04f, 0.06f);
        var canvas = UiKit.Canvas("Level canvas");
        var map = canvas.AddComponent<LevelSelection>();

        UiKit.Label(canvas, "Heading", "CHOOSE A STRIP", UiKit.Top, new Vector2(0, -100), new Vector2(800, 60), 48, TextAnchor.MiddleCenter, UiKit.Accent);
        var cash = UiKit.Panel(canvas, "Cash", UiKit.TopRight, new Vector2(-30, -20), new Vector2(260, 56));
        UiKit.Label(cash, "Cash tag", "CASH $", UiKit.Left, new Vector2(16, 0), new Vector2(90, 50), 18, TextAnchor.MiddleLeft, UiKit.Muted);
        map.CashText = UiKit.Label(cash, "Cash value", "0", UiKit.Right, new Vector2(-16, 0), new Vector2(140, 50), 28, TextAnchor.MiddleRight);
        UiKit.Sound(UiKit.Button(canvas, "BACK", UiKit.TopLeft, new Vector2(30, -20), new Vector2(170, 52), map, nameof(LevelSelection.BackButton), KeyCode.Escape), ButtonSound.Kind.Back);

        var play = new GameObject[Levels.Length];
        var locked = new GameObject[Levels.Length];
        var moods = new[] { new Color(0.35f, 0.6f, 0.95f, 0.9f), new Color(0.95f, 0.55f, 0.2f, 0.9f), new Color(0.3f, 0.3f, 0.7f, 0.9f) };
        for (int i = 0; i < Levels.Length; i++)
        {
            var (name, mood, scene, price) = Levels[i];
            var card = UiKit.Panel(canvas, name, UiKit.Centre, new Vector2((i - 1) * 370, -60), new Vector2(340, 420));
            var picture = UiKit.Panel(card, "Mood", UiKit.Top, new Vector2(0, -70), new Vector2(320, 140), moods[i]).GetComponent<Image>()!;
            if (i < _thumbnails.Length && _thumbnails[i] is { } thumbnail)
            {
                picture.texture = thumbnail;
                picture.color = Color.white;
            }
            UiKit.Label(card, "Number", "LEVEL " + (i + 1), UiKit.Top, new Vector2(0, -20), new Vector2(300, 40), 22, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.85f));
            UiKit.Label(card, "Name", name, UiKit.Top, new Vector2(0, -222), new Vector2(320, 44), 32);
            UiKit.Label(card, "Mood line", mood, UiKit.Top, new Vector2(0, -268), new Vector2(320, 30), 18, TextAnchor.MiddleCenter, UiKit.Muted);
            var key = KeyCode.Alpha1 + i;
            play[i] = UiKit.Sound(UiKit.Button(card, "RACE", UiKit.Bottom, new Vector2(0, 55), new Vector2(240, 64), map, nameof(LevelSelection.SelectLevel), scene, key, accent: true), ButtonSound.Kind.RaceNow).gameObject;
            // Enter races the first strip: it costs nothing, so it is always open.
            if (i == 0) UiKit.AlsoEnter(play[i], hint: true);
            var buy = UiKit.Button(card, price == 0 ? "UNLOCK FREE" : "UNLOCK " + price + " $", UiKit.Bottom, new Vector2(0, 55), new Vector2(300, 64),
                map, nameof(LevelSelection.LevelIndexClick), i, key);
            buy.onClick.AddListener(map, nameof(LevelSelection.LockLevelClick), price);
            locked[i] = buy.gameObject;
        }
        map.prices = Array.ConvertAll(Levels, l => l.Price);
        map.selectLevel = play;
        map.lockLevel = locked;

        // Before the dialogs: they dim it and cover it like the rest of the map.
        PasteRun(canvas, play);

        map.levelpopup = Modal(canvas, "Unlocked", "NEW STRIP UNLOCKED", "Three wins open the desert strip. Keep winning for the night.", out _);
        map.lowprice = Modal(canvas, "Not enough cash", "NOT ENOUGH CASH", "Win races to earn more, then come back.", out _);
        map.purchaseconfirm = Modal(canvas, "Confirm", "UNLOCK STRIP", "", out var body, withConfirm: map);
        var confirm = canvas.AddComponent<LevelConfirmText>();
        confirm.map = map;
        confirm.label = body;
        confirm.names = Array.ConvertAll(Levels, l => l.Name);

        SoundBoards.Build();

        var loading = UiKit.Backdrop(canvas, "Loading", 0.85f);
        UiKit.Label(loading, "Loading text", "LOADING...", UiKit.Centre, Vector2.Zero, new Vector2(600, 60), 40, TextAnchor.MiddleCenter, UiKit.Accent);
        map.loading = UiKit.Hidden(loading);
    }

    /// <summary>Racing a shared run: PASTE RUN (Ctrl+V) and the line that says what it did.</summary>
    private static void PasteRun(GameObject canvas, GameObject[] raceButtons)
    {
        var paste = canvas.AddComponent<RunCodePaste>();
        paste.strips = Array.ConvertAll(Levels, l => l.Scene);
        paste.raceButtons = raceButtons;
        UiKit.Button(canvas, "PASTE RUN  (CTRL+V)", UiKit.Bottom, new Vector2(-260, 20), new Vector2(300, 48), paste, nameof(RunCodePaste.Paste));
        paste.message = UiKit.Label(canvas, "Paste message", "", UiKit.Bottom, new Vector2(200, 24), new Vector2(620, 40), 18, TextAnchor.MiddleLeft, UiKit.Muted);
    }

    private static GameObject Modal(GameObject canvas, string name, string heading, string text, out Text body, LevelSelection? withConfirm = null)
    {
        var (page, card) = UiKit.Dialog(canvas, name, heading, new Vector2(600, 280));
        body = UiKit.Label(card, "Body", text, UiKit.Centre, new Vector2(0, 10), new Vector2(560, 60), 22);
        if (withConfirm is null)
        {
            var ok = UiKit.Close(card, "OK", UiKit.Bottom, new Vector2(0, 45), new Vector2(180, 50), page);
            UiKit.MoreKeys(ok.gameObject, KeyCode.Return);
        }
        else
        {
            UiKit.Sound(UiKit.Button(card, "BUY", UiKit.Bottom, new Vector2(-110, 45), new Vector2(180, 50), withConfirm, nameof(LevelSelection.BuyLevel), KeyCode.Return, accent: true), ButtonSound.Kind.Buy);
            UiKit.Close(card, "CANCEL", UiKit.Bottom, new Vector2(110, 45), new Vector2(180, 50), page);
        }
        return page;
    }
}
