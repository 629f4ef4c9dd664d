/*
 * Drives UI controls with simulated pointer, key and text input and checks which control responds.
 * Each test builds a canvas in the harness callback, runs a frame so the layout exists, then
 * changes the input and advances frames, because controls react only as frames run. Pointer
 * positions count y down from the top of the window while canvas positions count it up from the
 * bottom, so at 720 pixels height a canvas y is 720 minus the pointer y.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;

namespace Quartermile.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Press, move and release each get a frame of their own, so controls see a drag between the
    /// two points, not a jump.
    /// </summary>
    private static void Click(SceneHarness h, Vector2 down, Vector2 up)
    {
        var input = h.Runtime.Input;
        input.SetPointer(down);
        input.SetKey(KeyCode.Mouse0, true);
        h.Frames(1);
        input.SetPointer(up);
        h.Frames(1);
        input.SetKey(KeyCode.Mouse0, false);
        h.Frames(1);
    }

    [Fact]
    public void Overlapping_buttons_the_top_most_takes_the_click_across_canvases_and_siblings()
    {
        var clicks = new List<string>();
        Button back = null!, front = null!, overlay = null!;
        using var h = new SceneHarness(() =>
        {
            var low = UITestScene.Canvas(0);
            var high = UITestScene.Canvas(5);
            // Canvas units = pixels at 1280×720; y up, so y = 620 is 100 px from the top of the window.
            back = UITestScene.Button("back", low.transform, new Vector2(100, 520), new Vector2(200, 100));
            // In x, back spans 100 to 300, front 150 to 350 and overlay 320 to 420. Pointer x 120
            // therefore hits back alone, 200 hits back and front, and 330 hits front and overlay.
            front = UITestScene.Button("front", low.transform, new Vector2(150, 520), new Vector2(200, 100));
            overlay = UITestScene.Button("overlay", high.transform, new Vector2(320, 520), new Vector2(100, 100));
            back.onClick.AddListener(() => clicks.Add("back"));
            front.onClick.AddListener(() => clicks.Add("front"));
            overlay.onClick.AddListener(() => clicks.Add("overlay"));
        });
        h.Frames(1);

        Click(h, new Vector2(120, 150), new Vector2(120, 150)); // only the back button
        Click(h, new Vector2(200, 150), new Vector2(200, 150)); // back and front overlap: the later sibling is on top
        Click(h, new Vector2(330, 150), new Vector2(330, 150)); // front and the higher canvas overlap
        Click(h, new Vector2(600, 150), new Vector2(600, 150)); // nothing
        Assert.Equal(["back", "front", "overlay"], clicks);
        // The direct raycast must agree with the click routing at the same point.
        Assert.Same(overlay.gameObject, h.Runtime.GetSystem<UISystem>().Raycast(new Vector2(330, 150)));
    }

    [Fact]
    public void Without_a_pointer_nothing_hovers_and_a_reported_pointer_hovers_and_clicks_as_before()
    {
        int clicks = 0;
        Button corner = null!;
        using var h = new SceneHarness(() =>
        {
            // Covers the window's top-left corner, where a pointer that was never reported would sit.
            corner = UITestScene.Button("corner", UITestScene.Canvas().transform, new Vector2(0, 520), new Vector2(200, 200));
            corner.onClick.AddListener(() => clicks++);
        });
        // Frames run with no pointer reported; an unset position treated as (0, 0) would hover
        // this button.
        h.Frames(3);
        Assert.False(h.Runtime.Input.HasPointer);
        Assert.False(corner.isHovered);

        h.Runtime.Input.SetPointer(new Vector2(10, 10));
        h.Frames(1);
        Assert.True(h.Runtime.Input.HasPointer);
        Assert.True(corner.isHovered);
        Click(h, new Vector2(20, 20), new Vector2(20, 20));
        Assert.Equal(1, clicks);
        // Moving away must also end the hover, not just start it elsewhere.
        h.Runtime.Input.SetPointer(new Vector2(900, 600));
        h.Frames(1);
        Assert.False(corner.isHovered);
    }

    [Fact]
    public void Release_outside_still_reaches_the_pressed_element_but_does_not_click()
    {
        var clicks = 0;
        PointerProbe probe = null!;
        Button button = null!;
        using var h = new SceneHarness(() =>
        {
            var canvas = UITestScene.Canvas();
            button = UITestScene.Button("pedal", canvas.transform, new Vector2(0, 0), new Vector2(200, 200));
            probe = button.gameObject.AddComponent<PointerProbe>();
            button.onClick.AddListener(() => clicks++);
        });
        h.Frames(1);
        var input = h.Runtime.Input;
        // Pointer y 620 is canvas y 100, the middle of the 200-unit pedal.
        input.SetPointer(new Vector2(100, 620));
        input.SetKey(KeyCode.Mouse0, true);
        h.Frames(1);
        Assert.True(button.isPressed);
        input.SetPointer(new Vector2(900, 100));
        h.Frames(1);
        input.SetKey(KeyCode.Mouse0, false);
        h.Frames(1);
        // The release happens far from the pedal, yet it still gets its up event; without that it
        // would stay pressed.
        Assert.Equal(["down pedal", "up pedal"], probe.events);
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);

        // Press and release differ by a few pixels but stay on the same button, which is enough
        // for a click.
        Click(h, new Vector2(50, 650), new Vector2(60, 660));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_key_binding_holds_the_control_while_the_key_is_down_and_clicks_on_release()
    {
        var clicks = 0;
        PointerProbe probe = null!;
        Button button = null!;
        using var h = new SceneHarness(() =>
        {
            var canvas = UITestScene.Canvas();
            button = UITestScene.Button("gas", canvas.transform, new Vector2(1000, 20), new Vector2(200, 200));
            probe = button.gameObject.AddComponent<PointerProbe>();
            var binding = button.gameObject.AddComponent<UIKeyBinding>();
            binding.key = KeyCode.W;
            binding.alternateKey = KeyCode.JoystickButton0;
            button.onClick.AddListener(() => clicks++);
        });
        h.Frames(1);
        var input = h.Runtime.Input;
        input.SetKey(KeyCode.W, true);
        h.Frames(10);
        // Ten frames of holding produce a single down event, not one per frame.
        Assert.Equal(["down gas"], probe.events);
        Assert.True(button.isPressed);
        input.SetKey(KeyCode.W, false);
        h.Frames(1);
        Assert.Equal(["down gas", "up gas"], probe.events);
        Assert.Equal(1, clicks);

        // The alternate key runs the same press and release cycle and adds the second click.
        input.SetKey(KeyCode.JoystickButton0, true);
        h.Frames(1);
        input.SetKey(KeyCode.JoystickButton0, false);
        h.Frames(1);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_reports_each_value()
    {
        var values = new List<float>();
        Slider slider = null!;
        using var h = new SceneHarness(() =>
        {
            var canvas = UITestScene.Canvas();
            // The track runs from x 100 to 500 and from canvas y 100 to 140, so pointer y 600,
            // canvas y 120, lies on it.
            var go = UITestScene.Element("slider", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
            slider = go.AddComponent<Slider>();
            slider.minValue = 0;
            slider.maxValue = 10;
            slider.wholeNumbers = true;
            slider.onValueChanged.AddListener(values.Add);
        });
        h.Frames(1);
        // (220 - 100) / 400 is 0.3 and (420 - 100) / 400 is 0.8, which on a range of 0 to 10 gives
        // 3 and 8. The release adds no third report.
        Click(h, new Vector2(220, 600), new Vector2(420, 600)); // 30 % then 80 % of the track
        Assert.Equal([3f, 8f], values);
        Assert.Equal(8f, slider.value);
    }

    [Fact]
    public void An_input_field_takes_typing_backspace_and_paste_after_a_click()
    {
        InputField field = null!;
        var ended = new List<string>();
        using var h = new SceneHarness(() =>
        {
            var canvas = UITestScene.Canvas();
            var go = UITestScene.Element("field", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 50));
            field = go.AddComponent<InputField>();
            field.characterLimit = 12;
            field.onEndEdit.AddListener(ended.Add);
        });
        h.Frames(1);
        var input = h.Runtime.Input;
        // Text typed while nothing has focus is dropped; the final text shows that it does not
        // turn up after the field is clicked either.
        input.AddText("ignored");
        h.Frames(1);
        Assert.Equal("", field.text);

        Click(h, new Vector2(150, 590), new Vector2(150, 590));
        Assert.True(field.isFocused);
        input.AddText("Hello");
        h.Frames(1);
        input.TapKey(KeyCode.Backspace);
        h.Frames(1);
        // Backspace has left "Hell", four characters, so the limit of 12 admits the first eight of
        // the paste, " world, " with its trailing space.
        Clipboard.Text = " world, and more";
        // Control must be down during the frame that handles V for the tap to count as a paste.
        input.SetKey(KeyCode.LeftControl, true);
        input.TapKey(KeyCode.V);
        h.Frames(1);
        input.SetKey(KeyCode.LeftControl, false);
        Assert.Equal("Hell world, ", field.text);
        // Return ends the editing: focus goes and the finished text is reported once.
        input.TapKey(KeyCode.Return);
        h.Frames(1);
        Assert.False(field.isFocused);
        Assert.Equal(["Hell world, "], ended);
    }
}
