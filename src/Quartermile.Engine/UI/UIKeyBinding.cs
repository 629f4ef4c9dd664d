using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;

namespace Quartermile.Engine.UI;

/// <summary>Lets a key or gamepad button work an on-screen control: held down = the control held (pointer down), released = pointer up and a click.</summary>
public sealed class UIKeyBinding : Behaviour
{
    private readonly Utf8Text _hint = new();

    /// <summary>The key.</summary>
    public KeyCode key = KeyCode.None;

    /// <summary>A second key or gamepad button with the same effect.</summary>
    public KeyCode alternateKey = KeyCode.None;

    /// <summary>Show the key's name in a corner of the control.</summary>
    public bool showHint = true;

    /// <summary>
    /// A control held for as long as its key is (a pedal): a key already down when the control comes back (a pause
    /// closed with the throttle still held) holds it again, as if pressed then.
    /// </summary>
    public bool takesHeldKey;

    internal bool Held;

    /// <summary>The hint text (the key name unless set).</summary>
    public string hint { get => _hint.Value.Length > 0 ? _hint.Value : KeyName(key); set => _hint.Set(value); }

    internal bool AnyHeld(InputSystem input) => input.GetKey(key) || input.GetKey(alternateKey);

    internal bool AnyPressed(InputSystem input) => input.GetKeyDown(key) || input.GetKeyDown(alternateKey);

    /// <summary>True when the key or button works this control.</summary>
    internal bool Binds(KeyCode k) => key == k || alternateKey == k;

    // True when a key that went down this frame works both this binding and the other.
    internal bool SharesPressedKey(UIKeyBinding other, InputSystem input) =>
        (input.GetKeyDown(key) && other.Binds(key)) || (input.GetKeyDown(alternateKey) && other.Binds(alternateKey));

    /// <summary>Place in the interface's drawing order, stamped each time the canvases are walked (higher is drawn later, on top).</summary>
    internal int DrawOrder;

    /// <inheritdoc />
    protected internal override void OnActivated()
    {
        if (_hint.Length == 0) _hint.Set(KeyName(key));
        Runtime.GetSystem<UISystem>().Bindings.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDeactivated()
    {
        Runtime.GetSystem<UISystem>().ReleaseBinding(this);
        Runtime.GetSystem<UISystem>().Bindings.Remove(this);
    }

    internal static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        KeyCode.UpArrow => "↑", KeyCode.DownArrow => "↓", KeyCode.LeftArrow => "←", KeyCode.RightArrow => "→",
        KeyCode.Return => "Enter", KeyCode.Escape => "Esc", KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl", KeyCode.Backspace => "Bksp", KeyCode.Comma => ",", KeyCode.Period => ".",
        _ => k.ToString(),
    };

    internal void DrawHint(Rect screen, float scale)
    {
        if (!showHint || _hint.Length == 0) return;
        float size = MathF.Max(10f, 15f * scale);
        var extent = UIPainter.Measure(_hint, size);
        float pad = 4f * scale;
        var box = new Rect(screen.xMax - extent.X - pad * 3f, screen.y + pad, extent.X + pad * 2f, extent.Y + pad * 0.5f);
        UIPainter.FillRounded(box, 4f * scale, new Color(0f, 0f, 0f, Held ? 0.75f : 0.45f));
        UIPainter.Text(_hint, new Vector2(box.x + pad, box.y + pad * 0.25f), size, new Color(1f, 1f, 1f, 0.9f));
    }
}
