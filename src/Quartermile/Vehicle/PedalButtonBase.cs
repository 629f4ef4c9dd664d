using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Vehicle;

/// <summary>A pressable on-screen button whose value the frame step moves; the two pedal classes differ only in that step.</summary>
/// <remarks>Runs before the scripts that copy its value into the cars, so a press reaches the car in the same frame.</remarks>
[ExecutionOrder(ExecutionOrders.Pedals)]
public abstract class PedalButtonBase : Script, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Current value.</summary>
    public float input;
    /// <summary>Held down.</summary>
    public bool pressing;

    private Zeph_Settings? _settings;

    /// <summary>Rise per second while held (the settings' value).</summary>
    public float sensitivity => (_settings ??= Zeph_Settings.Instance).UIButtonSensitivity;

    /// <summary>Fall per second once released (the settings' value).</summary>
    public float gravity => (_settings ??= Zeph_Settings.Instance).UIButtonGravity;

    /// <summary>Pointer pressed on the button.</summary>
    public void OnPointerDown(PointerEventData eventData) => pressing = true;

    /// <summary>Pointer released.</summary>
    public void OnPointerUp(PointerEventData eventData) => pressing = false;

    /// <summary>Sets the pressed state.</summary>
    public void OnPress(bool isPressed) => pressing = isPressed;

    /// <inheritdoc />
    protected override void OnDisable()
    {
        input = 0f;
        pressing = false;
    }

    /// <inheritdoc />
    /// <remarks>The value moves in physics steps, so a press shapes the run the same at any frame rate.</remarks>
    protected override void FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>The per-frame value step.</summary>
    internal abstract void Step(float dt);
}
