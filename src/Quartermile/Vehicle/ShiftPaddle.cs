using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Vehicle;

/// <summary>
/// A gear button that shifts the moment it is pressed (finger, mouse, key or gamepad button), not when it
/// is let go: holding it does not hold the car in its gear.
/// </summary>
public sealed class ShiftPaddle : Script, IPointerDownHandler
{
    /// <summary>The controls whose gear operations the paddle works.</summary>
    public Zeph_MobileButtons? controls;

    /// <summary>True for gear up, false for gear down.</summary>
    public bool up = true;

    /// <summary>Makes a gear button shift on its press: its click (the release) no longer shifts, the paddle does on the press.</summary>
    public static ShiftPaddle Fit(Button button, Zeph_MobileButtons controls, bool up)
    {
        button.onClick = new UIEvent();
        var paddle = button.gameObject.AddComponent<ShiftPaddle>();
        paddle.controls = controls;
        paddle.up = up;
        return paddle;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        if (controls is null || !isActiveAndEnabled) return;
        if (up) controls.gearup();
        else controls.geardown();
    }
}
