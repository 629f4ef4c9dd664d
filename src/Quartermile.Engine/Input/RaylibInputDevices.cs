/*
 * Translates raylib's polled devices into the raw state that an InputSystem latches for its next
 * frame. The host calls Poll once before each engine frame; it drains the key and character
 * queues, then reads the mouse, touches and gamepad in turn. Held state goes through SetKey, while
 * presses too short to show as held go through TapKey. Telling the two apart needs memory of the
 * previous poll, so the arrays here carry last states, unmatched clicks and touch ids from one
 * call to the next.
 */
using System.Numerics;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Engine.Input;

/// <summary>Feeds the window's keyboard, mouse (buttons and wheel), touch points and first gamepad into an <see cref="InputSystem"/> once per frame.</summary>
internal sealed class RaylibInputDevices : IDisposable
{
    /// <summary>Axis names fed from the gamepad triggers (0 released .. 1 fully pressed).</summary>
    public const string LeftTriggerAxis = "Left Trigger", RightTriggerAxis = "Right Trigger";

    private static readonly (KeyCode Code, RL.KeyboardKey Key)[] Keys = BuildKeyTable();
    /// <summary>
    /// Used both to read the pad and to release its buttons when it disappears. The lower triggers
    /// appear here as buttons 10 and 11 and also feed the analog trigger axes.
    /// </summary>
    private static readonly (KeyCode Code, RL.GamepadButton Button)[] PadButtons =
    [
        (KeyCode.JoystickButton0, RL.GamepadButton.RightFaceDown),
        (KeyCode.JoystickButton1, RL.GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, RL.GamepadButton.RightFaceLeft),
        (KeyCode.JoystickButton3, RL.GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, RL.GamepadButton.LeftTrigger1),
        (KeyCode.JoystickButton5, RL.GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, RL.GamepadButton.MiddleLeft),
        (KeyCode.JoystickButton7, RL.GamepadButton.MiddleRight),
        (KeyCode.JoystickButton8, RL.GamepadButton.LeftThumb),
        (KeyCode.JoystickButton9, RL.GamepadButton.RightThumb),
        (KeyCode.JoystickButton10, RL.GamepadButton.LeftTrigger2),
        (KeyCode.JoystickButton11, RL.GamepadButton.RightTrigger2),
        (KeyCode.JoystickDpadUp, RL.GamepadButton.LeftFaceUp),
        (KeyCode.JoystickDpadDown, RL.GamepadButton.LeftFaceDown),
        (KeyCode.JoystickDpadLeft, RL.GamepadButton.LeftFaceLeft),
        (KeyCode.JoystickDpadRight, RL.GamepadButton.LeftFaceRight),
    ];

    private readonly KeyCode[] _byRaylibKey = new KeyCode[400];
    /// <summary>
    /// Presses drained from raylib's key queue, indexed by raylib key code like _wasDown.
    /// </summary>
    private readonly byte[] _queued = new byte[400];
    private readonly bool[] _wasDown = new bool[400];
    private readonly bool[] _mouseWasDown = new bool[3];
    /// <summary>
    /// Raw presses per mouse button that no held state has accounted for yet; _unmatchedAge counts
    /// the polls they have waited with the button up.
    /// </summary>
    private readonly int[] _unmatched = new int[3];
    private readonly int[] _unmatchedAge = new int[3];
    /// <summary>
    /// When this is null, mouse buttons are reported from the window's held state alone.
    /// </summary>
    private readonly X11ClickWatch? _clicks = X11ClickWatch.TryOpen();
    private readonly TypedTextBuffer _typed = new();
    /// <summary>
    /// Slot 0 is the main Enter key and slot 1 the keypad's, so each is hidden and given back on
    /// its own.
    /// </summary>
    private readonly bool[] _enterForWindow = new bool[2];
    private readonly Touch[] _touches = new Touch[10];
    private readonly int[] _previousIds = new int[10];
    private int _previousCount;
    private bool _padWasPresent;

    public RaylibInputDevices(InputSystem input)
    {
        foreach (var (code, key) in Keys)
            if ((int)key < _byRaylibKey.Length) _byRaylibKey[(int)key] = code;
        // SetAnalogAxis ignores names that are not defined, so the trigger axes must exist before
        // the first poll. A definition already present is kept with its own settings.
        if (input.GetAxisDefinition(LeftTriggerAxis) is null) input.DefineAxis(new AxisDefinition { Name = LeftTriggerAxis, DeadZone = 0.05f });
        if (input.GetAxisDefinition(RightTriggerAxis) is null) input.DefineAxis(new AxisDefinition { Name = RightTriggerAxis, DeadZone = 0.05f });
    }

    /// <summary>Reads every device into the input state for the coming frame.</summary>
    public void Poll(InputSystem input)
    {
        // A press and release inside one frame only shows in the key queue: every press there that the key's held
        // state does not already account for becomes a one-frame tap (two quick taps give two).
        for (int k = Ray.GetKeyPressed(); k != 0; k = Ray.GetKeyPressed())
        {
            // The unsigned comparison rejects negative codes as well as those past the array, and
            // the cap keeps the byte from wrapping to 0.
            if ((uint)k < (uint)_queued.Length && _queued[k] < byte.MaxValue) _queued[k]++;
        }
        bool alt = Ray.IsKeyDown(RL.KeyboardKey.LeftAlt) || Ray.IsKeyDown(RL.KeyboardKey.RightAlt);
        foreach (var (code, key) in Keys)
        {
            int k = (int)key;
            bool down = Ray.IsKeyDown(key);
            // Codes outside the arrays have no queue count, so such a key reports its held state
            // only.
            if ((uint)k >= (uint)_queued.Length)
            {
                input.SetKey(code, down);
                continue;
            }
            // Alt+Enter switches the window to full screen; that press is the window's, not the game's, until
            // Enter is let go.
            if (key is RL.KeyboardKey.Enter or RL.KeyboardKey.KpEnter && AltEnter.Hides(ref _enterForWindow[key == RL.KeyboardKey.Enter ? 0 : 1], alt, down, _queued[k]))
            {
                // The queued presses are dropped too, or the hidden Enter would still reach the
                // game as a tap.
                input.SetKey(code, false);
                _queued[k] = 0;
                _wasDown[k] = down;
                continue;
            }
            input.SetKey(code, down);
            // A key that has just gone down explains one queued press itself. With 2 queued and
            // the key newly held, 1 tap is left; with 1 queued and the key already up, that press
            // is a tap. A result of −1 simply skips the loop.
            int taps = _queued[k] - (down && !_wasDown[k] ? 1 : 0);
            for (int i = 0; i < taps; i++) input.TapKey(code);
            _queued[k] = 0;
            _wasDown[k] = down;
        }
        for (int c = Ray.GetCharPressed(); c != 0; c = Ray.GetCharPressed()) _typed.Add(c);
        if (_typed.Take() is { Length: > 0 } text) input.AddText(text);

        input.SetPointer(Ray.GetMousePosition());
        input.ScrollWheel(Ray.GetMouseWheelMove());
        // Must run before the three button polls, which take their raw presses from this watch.
        _clicks?.Drain();
        PollMouseButton(input, KeyCode.Mouse0, RL.MouseButton.Left, 0);
        PollMouseButton(input, KeyCode.Mouse1, RL.MouseButton.Right, 1);
        PollMouseButton(input, KeyCode.Mouse2, RL.MouseButton.Middle, 2);

        PollTouches(input);
        PollGamepad(input);
    }

    /// <summary>
    /// Reports the held state, then turns leftover raw presses into taps. The slot indexes the
    /// per-button arrays and names the same button to the click watch.
    /// </summary>
    private void PollMouseButton(InputSystem input, KeyCode code, RL.MouseButton button, int slot)
    {
        bool down = Ray.IsMouseButtonDown(button);
        input.SetKey(code, down);
        bool edge = down && !_mouseWasDown[slot];
        _mouseWasDown[slot] = down;
        if (_clicks is null) return;
        // Raw presses the window never showed as held were clicks shorter than a frame. The two streams arrive on
        // their own connections, so a press is matched against the window's state for one more poll before it
        // counts as a click of its own; presses outside the window are dropped.
        _unmatched[slot] += _clicks.TakePresses(slot);
        // The window has now shown this press as held, so one raw press is used up and will not be
        // counted twice.
        if (edge && _unmatched[slot] > 0) _unmatched[slot]--;
        if (!Ray.IsCursorOnScreen()) _unmatched[slot] = 0;
        if (_unmatched[slot] == 0)
        {
            _unmatchedAge[slot] = 0;
            return;
        }
        // The age grows only while both sources show the button up. A lone press makes it 1 on the
        // first such poll and returns; on the second it reaches 2 and becomes a tap, unless a held
        // edge has claimed it in between.
        if (down || _clicks.IsDown(slot) || ++_unmatchedAge[slot] < 2) return;
        for (int i = 0; i < _unmatched[slot]; i++) input.TapKey(code);
        _unmatched[slot] = 0;
        _unmatchedAge[slot] = 0;
    }

    /// <summary>Closes the raw click stream.</summary>
    public void Dispose() => _clicks?.Dispose();

    /// <summary>
    /// Rebuilds the touch list from scratch on each poll. A lifted finger is just absent from the
    /// next list; no ending phase is produced here.
    /// </summary>
    private void PollTouches(InputSystem input)
    {
        int n = Math.Min(Ray.GetTouchPointCount(), _touches.Length);
        // The desktop backend reports the mouse as touch 0; only real multi-touch devices give ids beyond it.
        if (n <= 1 && _previousCount <= 1) n = 0;
        // A single point gets this far only if the previous poll kept at least two: going from two
        // fingers to one reports the remaining finger once, then nothing.
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            int id = Ray.GetTouchPointId(i);
            var pos = Ray.GetTouchPosition(i);
            bool known = false;
            // Matching goes by id, not position in the list, since a finger's index can shift when
            // another is lifted.
            for (int j = 0; j < _previousCount; j++) if (_previousIds[j] == id) known = true;
            _touches[count++] = new Touch(id, pos, known ? TouchPhase.Moved : TouchPhase.Began);
        }
        input.SetTouches(_touches.AsSpan(0, count));
        // Updated only after the loop above, which still compares against the previous poll's ids.
        _previousCount = count;
        for (int i = 0; i < count; i++) _previousIds[i] = _touches[i].fingerId;
    }

    private void PollGamepad(InputSystem input)
    {
        bool present = Ray.IsGamepadAvailable(0);
        if (!present)
        {
            // InputSystem keeps the last raw values it was given, so a pad unplugged with a button
            // or stick held would stay pressed. They are cleared once, on the poll that notices
            // the loss; later polls without a pad write nothing.
            if (_padWasPresent)
            {
                foreach (var (code, _) in PadButtons) input.SetKey(code, false);
                input.SetAnalogAxis("Horizontal", 0f);
                input.SetAnalogAxis("Vertical", 0f);
                input.SetAnalogAxis(LeftTriggerAxis, 0f);
                input.SetAnalogAxis(RightTriggerAxis, 0f);
            }
            _padWasPresent = false;
            return;
        }
        _padWasPresent = true;
        // Pad buttons send held state only, so a press that falls wholly between two polls is not
        // seen.
        foreach (var (code, button) in PadButtons) input.SetKey(code, Ray.IsGamepadButtonDown(0, button));
        input.SetAnalogAxis("Horizontal", Ray.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX));
        // Stick up reads negative; the axis is positive up.
        input.SetAnalogAxis("Vertical", -Ray.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY));
        // Triggers rest at −1 and read +1 fully pressed.
        input.SetAnalogAxis(LeftTriggerAxis, (Ray.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        // Maps −1..1 onto 0..1: a reading of 0, half pressed, gives (0 + 1) × 0.5 = 0.5.
        input.SetAnalogAxis(RightTriggerAxis, (Ray.GetGamepadAxisMovement(0, RL.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>
    /// Lists the keyboard keys Poll reads; a key without a pair here never reaches the game from
    /// the keyboard.
    /// </summary>
    private static (KeyCode, RL.KeyboardKey)[] BuildKeyTable()
    {
        var t = new List<(KeyCode, RL.KeyboardKey)>
        {
            (KeyCode.Backspace, RL.KeyboardKey.Backspace), (KeyCode.Tab, RL.KeyboardKey.Tab), (KeyCode.Return, RL.KeyboardKey.Enter),
            (KeyCode.Escape, RL.KeyboardKey.Escape), (KeyCode.Space, RL.KeyboardKey.Space), (KeyCode.Delete, RL.KeyboardKey.Delete),
            (KeyCode.Insert, RL.KeyboardKey.Insert), (KeyCode.Home, RL.KeyboardKey.Home), (KeyCode.End, RL.KeyboardKey.End),
            (KeyCode.PageUp, RL.KeyboardKey.PageUp), (KeyCode.PageDown, RL.KeyboardKey.PageDown),
            (KeyCode.UpArrow, RL.KeyboardKey.Up), (KeyCode.DownArrow, RL.KeyboardKey.Down),
            (KeyCode.LeftArrow, RL.KeyboardKey.Left), (KeyCode.RightArrow, RL.KeyboardKey.Right),
            (KeyCode.LeftShift, RL.KeyboardKey.LeftShift), (KeyCode.RightShift, RL.KeyboardKey.RightShift),
            (KeyCode.LeftControl, RL.KeyboardKey.LeftControl), (KeyCode.RightControl, RL.KeyboardKey.RightControl),
            (KeyCode.LeftAlt, RL.KeyboardKey.LeftAlt), (KeyCode.RightAlt, RL.KeyboardKey.RightAlt),
            (KeyCode.Minus, RL.KeyboardKey.Minus), (KeyCode.Equals, RL.KeyboardKey.Equal), (KeyCode.Comma, RL.KeyboardKey.Comma),
            (KeyCode.Period, RL.KeyboardKey.Period), (KeyCode.Slash, RL.KeyboardKey.Slash), (KeyCode.Semicolon, RL.KeyboardKey.Semicolon),
            (KeyCode.Quote, RL.KeyboardKey.Apostrophe), (KeyCode.LeftBracket, RL.KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, RL.KeyboardKey.RightBracket), (KeyCode.Backslash, RL.KeyboardKey.Backslash),
            (KeyCode.BackQuote, RL.KeyboardKey.Grave), (KeyCode.KeypadEnter, RL.KeyboardKey.KpEnter),
            (KeyCode.KeypadPlus, RL.KeyboardKey.KpAdd), (KeyCode.KeypadMinus, RL.KeyboardKey.KpSubtract),
        };
        // These loops rely on both enums numbering their digits, letters and function keys
        // consecutively: i = 3 pairs Alpha3 with Three. A KeyCode member inserted inside one of
        // these runs would shift the pairs after it.
        for (int i = 0; i < 10; i++)
        {
            t.Add((KeyCode.Alpha0 + i, RL.KeyboardKey.Zero + i));
            t.Add((KeyCode.Keypad0 + i, RL.KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 26; i++) t.Add((KeyCode.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) t.Add((KeyCode.F1 + i, RL.KeyboardKey.F1 + i));
        return t.ToArray();
    }
}
