/*
 * Plays the game's registered garage scene with simulated keys and pointer presses, then checks
 * the screen and the paint stored in the catalogue. Garage starts the scene on a private folder,
 * OpenBooth goes on to the paint shop and opens the booth, and Screen turns world points into
 * pointer positions. The painting tests share one path: open the booth, change the colour, close
 * or leave the booth, and read the stored hex text. The harness is disposed at the end of the test
 * method, before Dispose deletes the folder.
 */
using System.Numerics;
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Garage;
using Quartermile.Scenes;

namespace Quartermile.Tests.Garage;

public sealed class GarageSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// folder and begins with unchanged paint.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-garage-scene-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static void Tap(SceneHarness h, KeyCode key) => h.Tap(key);

    private static void PressAt(SceneHarness h, Vector3 world)
    {
        // The pointer rests on the target for a frame before the button goes down. The position is
        // worked out with the camera as it stands now, so the view should have settled first.
        h.Runtime.Input.SetPointer(Screen(world));
        h.Frames(1);
        Tap(h, KeyCode.Mouse0);
    }

    // The real garage on a fresh data folder.
    private SceneHarness Garage()
    {
        Directory.CreateDirectory(_folder);
        var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 1 });
        GameSetup.Register(h.Runtime);
        // The garage is scene 1 in the game's registration, while GarageRig registers its own as
        // scene 0.
        h.Runtime.LoadScene(1);
        h.Frames(3);
        return h;
    }

    // The garage page's paint shop, and a press on the spray booth.
    private static example OpenBooth(SceneHarness h)
    {
        var booth = EngineObject.FindObjectOfType<example>()!;
        Tap(h, KeyCode.G);
        Tap(h, KeyCode.Alpha5);
        // The page and the shop have to be opened before the press can count. It is aimed 0.6
        // units above the booth's position, and the assert below stops a missed press from showing
        // up later as a paint failure.
        PressAt(h, booth.transform.position + new Vector3(0f, 0.6f, 0f));
        Assert.True(booth.isPaint);
        return booth;
    }

    [Fact]
    public void The_booth_works_from_the_keyboard_and_its_button_says_what_a_press_does()
    {
        using var h = Garage();
        var booth = EngineObject.FindObjectOfType<example>()!;
        var link = EngineObject.FindObjectOfType<PaintPanelLink>()!;
        Tap(h, KeyCode.G);
        Tap(h, KeyCode.Alpha5);
        // The caption tells what the next press will do, so it is compared together with the
        // state: closed goes with SprayCaption, open with KeepCaption.
        Assert.Equal((false, PaintPanelLink.SprayCaption), (booth.isPaint, link.boothCaption!.text));
        Tap(h, KeyCode.Return);
        Assert.Equal((true, PaintPanelLink.KeepCaption), (booth.isPaint, link.boothCaption.text));
        h.Step("a colour", () => booth.CP!.SetNewColor(new Color(0.1f, 0.8f, 0.3f)));
        // A frame for the scripts to carry the colour from the picker to the body, before Return
        // closes the booth and the paint is stored.
        h.Frames(1);
        Tap(h, KeyCode.Return);
        Assert.Equal((false, PaintPanelLink.SprayCaption), (booth.isPaint, link.boothCaption.text));
        using var db = new DataService("existing1.db");
        Assert.Equal(PaintText.colorToHex(booth.mat[0].color), db.GetCarPaint().Single(p => p.carpaint_id == 0).car_paint);
        // D8D2C4 is the colour car 0 has in a fresh catalogue. Without this check the test would
        // also pass if the new colour had never reached either the body or the row.
        Assert.NotEqual("D8D2C4", db.GetCarPaint().Single(p => p.carpaint_id == 0).car_paint);
    }

    [Fact]
    public void The_showroom_figures_sit_on_a_backdrop_the_set_does_not_show_through()
    {
        using var h = Garage();
        var card = GameObject.Find("Car card")!.GetComponent<Image>()!;
        // At an alpha of 0.95 no more than a twentieth of what lies behind the card shows through.
        // The next check matters as well, since a card that is not drawn hides nothing.
        Assert.True(card.color.a >= 0.95f, $"alpha {card.color.a}");
        Assert.True(card.isActiveAndEnabled);
    }

    [Theory]
    // A held key or pad button, and which of saturation (0), brightness (1) or hue (2) it moves, and which way.
    [InlineData(KeyCode.RightArrow, 0, 1)]
    [InlineData(KeyCode.JoystickDpadRight, 0, 1)]
    [InlineData(KeyCode.DownArrow, 1, -1)]
    [InlineData(KeyCode.JoystickDpadDown, 1, -1)]
    [InlineData(KeyCode.PageUp, 2, 1)]
    [InlineData(KeyCode.JoystickButton4, 2, -1)]
    public void The_colour_is_picked_with_the_arrows_or_the_pad_and_kept(KeyCode key, int axis, int sign)
    {
        using var h = Garage();
        var booth = EngineObject.FindObjectOfType<example>()!;
        var panel = EngineObject.FindObjectOfType<PaintPanelLink>()!.panel!;
        Tap(h, KeyCode.G);
        Tap(h, KeyCode.Alpha5);
        Tap(h, KeyCode.Return);
        Assert.True(booth.isPaint);
        float Read() => axis switch { 0 => panel.saturation, 1 => panel.value, _ => panel.hue };
        float before = Read();
        var colour = booth.CP!.TheColor;
        h.Step("hold " + key, () => h.Runtime.Input.SetKey(key, true));
        // The key is held over many frames because the colour moves for as long as it is down. The
        // range checked below catches both a key that does nothing and one that jumps across the
        // scale.
        h.Seconds(0.4);
        h.Step("let go", () => h.Runtime.Input.SetKey(key, false));
        h.Frames(2);
        // The hue is a circle, so a turn downwards may come round from the top.
        float moved = axis == 2 ? (Read() - before) * sign - MathF.Floor((Read() - before) * sign) : (Read() - before) * sign;
        // For a downward hue turn from 0.1 to 0.9, the signed difference is -0.8, and taking away
        // its floor of -1 leaves 0.2, which passes. A turn of 0.2 the wrong way would give 0.8 and
        // fail.
        Assert.InRange(moved, 0.05f, 0.5f);
        // The pad's buttons stayed on the panel: the booth still paints, and the car took the new colour.
        Assert.True(booth.isPaint);
        // Compared as hex text, the form that is stored, so a change too small to alter the stored
        // value does not count.
        Assert.NotEqual(PaintText.colorToHex(colour), PaintText.colorToHex(booth.CP.TheColor));
        Tap(h, KeyCode.Return);
        Assert.False(booth.isPaint);
        using var db = new DataService("existing1.db");
        Assert.Equal(PaintText.colorToHex(booth.CP.TheColor), db.GetCarPaint().Single(p => p.carpaint_id == 0).car_paint);
    }

    [Fact]
    public void Painting_in_the_garage_goes_through_the_booth_and_the_picker_and_is_stored()
    {
        using var h = Garage();
        var booth = OpenBooth(h);
        var picker = booth.CP!;
        // Drag from the red end of the ring into the hue corner of the triangle.
        var card = picker.surface!;
        // The points are given in the picker card's own space, where the ring's red end lies at x
        // 0.45 and the hue corner close to x 0.35. TransformPoint takes them to the world and
        // Screen to the pointer.
        h.Runtime.Input.SetPointer(Screen(card.TransformPoint(new Vector3(0.45f, 0f, 0f))));
        h.Frames(1);
        h.Runtime.Input.SetKey(KeyCode.Mouse0, true);
        h.Frames(2);
        // The button stays down during this move, so a single drag sets the hue on the ring and
        // then the strength in the triangle. The pointer lands near the corner, not exactly on it,
        // hence the loose limits on red and green.
        h.Runtime.Input.SetPointer(Screen(card.TransformPoint(new Vector3(0.35f, 0f, 0f))));
        h.Frames(2);
        h.Runtime.Input.SetKey(KeyCode.Mouse0, false);
        h.Frames(2);
        Assert.True(picker.TheColor.r > 0.9f && picker.TheColor.g < 0.2f, picker.TheColor.ToString());
        PressAt(h, booth.transform.position + new Vector3(0f, 0.6f, 0f));
        Assert.False(booth.isPaint);
        using var db = new DataService("existing1.db");
        string stored = db.GetCarPaint().Single(p => p.carpaint_id == 0).car_paint!;
        Assert.Equal(PaintText.colorToHex(picker.TheColor), stored);
    }

    [Fact]
    public void Browsing_with_the_booth_open_keeps_the_colour_on_the_painted_car()
    {
        using var h = Garage();
        // Opens the catalogue anew on each call, so the result is what is stored at that moment.
        string Paint(int car)
        {
            using var db = new DataService("existing1.db");
            return db.GetCarPaint().Single(p => p.carpaint_id == car).car_paint!;
        }
        string secondBefore = Paint(1);
        var booth = OpenBooth(h);
        // Half grey: the codec truncates 127.5 to 7F where a byte colour would round to 80.
        booth.CP!.SetNewColor(new Color(0.5f, 0.5f, 0.5f, 1f));
        h.Frames(1);
        // Escape leaves the paint pages first, because on the open paint panel the right arrow
        // moves the saturation instead of changing the car.
        Tap(h, KeyCode.Escape);
        Tap(h, KeyCode.Escape);
        Tap(h, KeyCode.RightArrow);
        Assert.Equal(1, booth.car!.selectedCarIndex);
        Assert.False(booth.isPaint);
        // The colour has to go to the car that was painted, not to the one now selected. Car 1
        // keeping its old paint shows that the new index was not used for storing.
        Assert.Equal(secondBefore, Paint(1));
        Assert.Equal("7F7F7F", Paint(0));
    }

    [Fact]
    public void The_paint_panel_paints_the_car_while_the_booth_is_open()
    {
        using var h = Garage();
        var booth = OpenBooth(h);
        var panel = EngineObject.FindObjectOfType<HuexColorPicker>()!;
        Rect Area(string name) => panel.transform.Find(name)!.GetComponent<RectTransform>()!.ScreenRect();
        // A third of the way up the hue bar is green; the square's top right is full colour.
        var bar = Area("Hue");
        // Screen rectangles count y downwards, so a third of the way up is two thirds of the
        // height below the top. Green is a hue of 1/3, inside the range checked below.
        h.Runtime.Input.SetPointer(new Vector2(bar.center.X, bar.y + bar.height * (2f / 3f)));
        h.Frames(1);
        Tap(h, KeyCode.Mouse0);
        Assert.InRange(panel.hue, 0.3f, 0.37f);
        var square = Area("Saturation and value");
        // Two pixels in from the corner keeps the press inside the square, where saturation and
        // value are just short of full. That is why the body is checked against 0.9 and 0.1.
        h.Runtime.Input.SetPointer(new Vector2(square.x + square.width - 2f, square.y + 2f));
        h.Frames(1);
        Tap(h, KeyCode.Mouse0);
        var body = booth.mat[booth.index].color;
        Assert.True(body.g > 0.9f && body.r < 0.1f && body.b < 0.1f, body.ToString());
        Assert.Equal(body, booth.CP!.TheColor);
        PressAt(h, booth.transform.position + new Vector3(0f, 0.6f, 0f));
        Assert.False(booth.isPaint);
        using var db = new DataService("existing1.db");
        Assert.Equal(PaintText.colorToHex(body), db.GetCarPaint().Single(p => p.carpaint_id == 0).car_paint);
    }

    private static Vector2 Screen(Vector3 world)
    {
        // The camera reports points from the bottom left; the pointer counts from the top left.
        var p = Camera.main!.WorldToScreenPoint(world);
        // On a screen 720 high, a camera y of 100 becomes a pointer y of 620. The class name is
        // written in full because plain Screen means this method here.
        return new Vector2(p.X, Quartermile.Engine.Core.Screen.height - p.Y);
    }
}
