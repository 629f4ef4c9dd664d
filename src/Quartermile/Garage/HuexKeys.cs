using Quartermile.Engine.Core;
using Quartermile.Engine.Input;

namespace Quartermile.Garage;

/// <summary>
/// Works the colour panel without a pointer: the arrow keys or the gamepad's d-pad move the square's marker
/// (left/right saturation, up/down brightness), Page Up/Page Down or the pad's shoulder buttons turn the hue.
/// A held key keeps moving the marker.
/// </summary>
public sealed class HuexKeys : Script
{
    /// <summary>Saturation or brightness per second while a key is held, and hue turns per second.</summary>
    public const float SquareRate = 0.6f, HueRate = 0.25f;

    /// <summary>The panel the keys work.</summary>
    public HuexColorPicker? picker;

    /// <inheritdoc />
    protected override void Update()
    {
        if (picker is null || !picker.isActiveAndEnabled) return;
        float dt = Time.unscaledDeltaTime;
        int ds = Axis(KeyCode.RightArrow, KeyCode.JoystickDpadRight, KeyCode.LeftArrow, KeyCode.JoystickDpadLeft);
        int dv = Axis(KeyCode.UpArrow, KeyCode.JoystickDpadUp, KeyCode.DownArrow, KeyCode.JoystickDpadDown);
        int dh = Axis(KeyCode.PageUp, KeyCode.JoystickButton5, KeyCode.PageDown, KeyCode.JoystickButton4);
        if (ds != 0 || dv != 0) picker.PickSquare(picker.saturation + ds * SquareRate * dt, picker.value + dv * SquareRate * dt);
        // The hue is a circle: turning past either end comes round to the other.
        if (dh != 0) picker.PickHue(Wrap(picker.hue + dh * HueRate * dt));
    }

    private static int Axis(KeyCode up, KeyCode padUp, KeyCode down, KeyCode padDown) =>
        (Input.GetKey(up) || Input.GetKey(padUp) ? 1 : 0) - (Input.GetKey(down) || Input.GetKey(padDown) ? 1 : 0);

    private static float Wrap(float h) => h - MathF.Floor(h);
}
