/*
 * Drives the runtime's input state and reads it back through the static Input class: ramped axes,
 * key edges, queued taps, analog values and wheel notches. Each test feeds input first and then
 * runs a frame, which is when the static class shows it. Expected axis values follow from harness
 * frames of 1/60 s.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;

namespace Quartermile.Engine.Tests.Input;

public class AxisTests
{
    [Fact]
    public void Axes_rise_with_sensitivity_and_fall_with_gravity_and_keys_report_edges()
    {
        using var h = new SceneHarness(() => { });
        var input = h.Runtime.Input;
        input.DefineAxis(new AxisDefinition { Name = "Gas", Positive = [KeyCode.W], Sensitivity = 3f, Gravity = 6f });
        input.SetKey(KeyCode.W, true);
        h.Frames(1);
        Assert.True(Engine.Input.Input.GetKeyDown(KeyCode.W));
        Assert.Equal(3f / 60, Engine.Input.Input.GetAxis("Gas"), 4);
        h.Frames(9);
        Assert.False(Engine.Input.Input.GetKeyDown(KeyCode.W));
        // Ten frames at sensitivity 3 give 10 * 3 / 60 = 0.5, while the raw axis is at 1 without a
        // ramp.
        Assert.Equal(0.5f, Engine.Input.Input.GetAxis("Gas"), 3);
        Assert.Equal(1f, Engine.Input.Input.GetAxisRaw("Gas"));
        h.Frames(20);
        // Thirty frames would add up to 1.5, so this also checks the clamp at 1.
        Assert.Equal(1f, Engine.Input.Input.GetAxis("Gas"));
        input.SetKey(KeyCode.W, false);
        h.Frames(1);
        Assert.True(Engine.Input.Input.GetKeyUp(KeyCode.W));
        h.Frames(4);
        // Five frames after the release at gravity 6: 1 - 5 * 6 / 60 = 0.5. Ten more would pass
        // zero, where the fall must stop.
        Assert.Equal(0.5f, Engine.Input.Input.GetAxis("Gas"), 3);
        h.Frames(10);
        Assert.Equal(0f, Engine.Input.Input.GetAxis("Gas"));
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.Mouse0)]
    public void Two_taps_between_frames_are_two_presses(KeyCode key)
    {
        using var h = new SceneHarness(() => { });
        // Both taps arrive before a frame runs, so they have to queue; merged, they would give a
        // single press.
        h.Runtime.Input.TapKey(key);
        h.Runtime.Input.TapKey(key);
        var downs = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            h.Frames(1);
            downs.Add(Engine.Input.Input.GetKeyDown(key));
        }
        // Pressed, up for a frame, pressed again, then nothing more.
        Assert.Equal([true, false, true, false], downs);
        h.Frames(1);
        Assert.False(Engine.Input.Input.GetKey(key));
    }

    [Fact]
    public void A_tap_between_frames_is_seen_for_one_frame_and_analog_values_win_when_larger()
    {
        using var h = new SceneHarness(() => { });
        h.Runtime.Input.TapKey(KeyCode.Space);
        h.Frames(1);
        Assert.True(Engine.Input.Input.GetKeyDown(KeyCode.Space));
        h.Frames(1);
        Assert.False(Engine.Input.Input.GetKey(KeyCode.Space));
        h.Runtime.Input.SetAnalogAxis("Vertical", 0.8f);
        h.Frames(1);
        Assert.Equal(0.8f, Engine.Input.Input.GetAxis("Vertical"));
        h.Runtime.Input.SetAnalogAxis("Vertical", 0.1f);
        h.Frames(1);
        // An analog value of 0.1 reads as exactly zero, and the earlier 0.8 does not linger.
        Assert.Equal(0f, Engine.Input.Input.GetAxis("Vertical"));
        Assert.Equal(System.Numerics.Vector3.Zero, Engine.Input.Input.acceleration);
    }

    /// <summary>
    /// A change of direction drops the waiting part: in "0.5 -1" the half notch is discarded and -1
    /// gives a full press down, where a plain sum of -0.5 would give none. Huge travel is capped at
    /// eight presses, and NaN or infinite travel is ignored without spoiling later input.
    /// </summary>
    [Theory]
    // Wheel travel fed before each of four frames (notches, + away from the player) → the presses seen: U up, D down, - none.
    [InlineData("1", "U-")]
    [InlineData("-1", "D-")]
    [InlineData("2", "U-U-")]
    [InlineData("0.5 0.5", "-U")]
    [InlineData("0.5 -0.5 0.5", "---")]
    [InlineData("0.5 -1", "-D")]
    [InlineData("1e30", "U-U-U-U-U-U-U-U-")]
    [InlineData("NaN 1", "-U")]
    [InlineData("Infinity", "-")]
    public void Every_whole_wheel_notch_is_one_press_and_parts_of_a_notch_wait_for_the_rest(string travel, string expected)
    {
        using var h = new SceneHarness(() => { });
        var fed = travel.Split(' ').Select(t => float.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var seen = new System.Text.StringBuilder();
        for (int frame = 0; frame < expected.Length; frame++)
        {
            // Frames beyond the fed values add no travel and only let queued presses play out,
            // each followed by a frame with the key up.
            if (frame < fed.Length) h.Runtime.Input.ScrollWheel(fed[frame]);
            h.Frames(1);
            bool up = Engine.Input.Input.GetKeyDown(KeyCode.MouseWheelUp), down = Engine.Input.Input.GetKeyDown(KeyCode.MouseWheelDown);
            seen.Append(up ? 'U' : down ? 'D' : '-');
        }
        Assert.Equal(expected, seen.ToString());
        // One more frame shows that no press is left in the queue.
        h.Frames(1);
        Assert.False(Engine.Input.Input.GetKey(KeyCode.MouseWheelUp) || Engine.Input.Input.GetKey(KeyCode.MouseWheelDown));
    }
}
