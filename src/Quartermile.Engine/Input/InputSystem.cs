using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Input;

/// <summary>Per-engine input state. A host (window, headless autoplay or a test) feeds raw state; the frame latches it once.</summary>
public sealed class InputSystem
{
    private const int KeyCount = (int)KeyCode.Count;
    private readonly EngineRuntime _runtime;
    private readonly bool[] _next = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _previous = new bool[KeyCount];
    // Presses that came and went between two frames, each still owed one frame held.
    private readonly byte[] _pulse = new byte[KeyCount];
    private const byte MaxPendingTaps = 8;
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new(4);
    private readonly List<Touch> _nextTouches = new(4);
    private Vector2 _nextPointer;
    private bool _pointerReported;
    private string _nextText = "";
    // Wheel travel short of a whole notch (fine-grained wheels and touchpads report fractions).
    private float _wheel;

    private sealed class AxisState(AxisDefinition definition)
    {
        public readonly AxisDefinition Definition = definition;
        public float Value;
        public float Raw;
        public float Analog;
    }

    internal InputSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        DefineAxis(new AxisDefinition { Name = "Horizontal", Positive = [KeyCode.D, KeyCode.RightArrow], Negative = [KeyCode.A, KeyCode.LeftArrow] });
        DefineAxis(new AxisDefinition { Name = "Vertical", Positive = [KeyCode.W, KeyCode.UpArrow], Negative = [KeyCode.S, KeyCode.DownArrow] });
    }

    /// <summary>Pointer position in pixels, origin at the top left (as hosts report it).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True once a host has reported a pointer position (a window's mouse, a test); a headless run has no pointer.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>True when a point (pixels) is over an interface element that takes presses; set by the UI, read by scene picking.</summary>
    public Func<Vector2, bool>? PointerOverUi { get; set; }

    /// <summary>Text typed since the last frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Device tilt in g; zero without a sensor.</summary>
    public Vector3 Acceleration { get; private set; }

    /// <summary>Touch points of this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Defines or replaces a named axis.</summary>
    public void DefineAxis(AxisDefinition definition) => _axes[definition.Name] = new AxisState(definition);

    /// <summary>The definition of a named axis, or null.</summary>
    public AxisDefinition? GetAxisDefinition(string name) => _axes.TryGetValue(name, out var a) ? a.Definition : null;

    /// <summary>Host: a key's raw state for the next frame.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (key <= KeyCode.None || key >= KeyCode.Count) return;
        _next[(int)key] = down;
    }

    /// <summary>
    /// Host: a key pressed and released between two frames. It is seen held for one frame; several taps of one key
    /// are served one after another, with a frame up between them, so each counts as its own press.
    /// </summary>
    public void TapKey(KeyCode key)
    {
        if (key <= KeyCode.None || key >= KeyCode.Count) return;
        if (_pulse[(int)key] < MaxPendingTaps) _pulse[(int)key]++;
    }

    /// <summary>
    /// Host: mouse wheel travel since the last frame, in notches (positive away from the player). Every whole notch
    /// becomes one tap of <see cref="KeyCode.MouseWheelUp"/> or <see cref="KeyCode.MouseWheelDown"/>; a part of a notch
    /// waits for the rest, and turning the other way drops it.
    /// </summary>
    public void ScrollWheel(float notches)
    {
        if (!float.IsFinite(notches) || notches == 0f) return;
        if (_wheel * notches < 0f) _wheel = 0f;
        // More notches than taps can wait are dropped, as extra taps are.
        _wheel = Math.Clamp(_wheel + notches, -MaxPendingTaps, MaxPendingTaps);
        while (_wheel >= 1f)
        {
            TapKey(KeyCode.MouseWheelUp);
            _wheel -= 1f;
        }
        while (_wheel <= -1f)
        {
            TapKey(KeyCode.MouseWheelDown);
            _wheel += 1f;
        }
    }

    /// <summary>Host: the pointer position (pixels, top-left origin) for the next frame.</summary>
    public void SetPointer(Vector2 position)
    {
        _nextPointer = position;
        _pointerReported = true;
    }

    /// <summary>Host: an analog value (−1..1) for a named axis, e.g. a gamepad stick or trigger.</summary>
    public void SetAnalogAxis(string name, float value)
    {
        if (_axes.TryGetValue(name, out var a)) a.Analog = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Host: device tilt in g.</summary>
    public void SetAcceleration(Vector3 g) => Acceleration = g;

    /// <summary>Host: text typed since the last frame.</summary>
    public void AddText(string text) => _nextText += text;

    /// <summary>Host: the touch points for the next frame (pixels, top-left origin).</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _nextTouches.Clear();
        foreach (var t in touches) _nextTouches.Add(t);
    }

    /// <summary>Host: releases every key (e.g. the window lost focus).</summary>
    public void ReleaseAll() => Array.Clear(_next);

    internal void Latch(float unscaledDelta)
    {
        Array.Copy(_held, _previous, KeyCount);
        for (int i = 0; i < KeyCount; i++)
        {
            // A tap after a held frame waits one frame, so the key shows an up between two presses.
            bool tap = _pulse[i] > 0 && !_previous[i];
            if (tap) _pulse[i]--;
            _held[i] = _next[i] || tap;
        }
        PointerPosition = _nextPointer;
        HasPointer = _pointerReported;
        TypedText = _nextText;
        _nextText = "";
        _touches.Clear();
        _touches.AddRange(_nextTouches);
        foreach (var a in _axes.Values) UpdateAxis(a, unscaledDelta);
    }

    private void UpdateAxis(AxisState a, float dt)
    {
        var d = a.Definition;
        float target = 0f;
        if (AnyHeld(d.Positive)) target += 1f;
        if (AnyHeld(d.Negative)) target -= 1f;
        a.Raw = target;
        if (target != 0f)
        {
            if (d.Snap && a.Value * target < 0f) a.Value = 0f;
            a.Value = Mathf.MoveTowards(a.Value, target, d.Sensitivity * dt);
        }
        else
        {
            a.Value = Mathf.MoveTowards(a.Value, 0f, d.Gravity * dt);
        }
    }

    private bool AnyHeld(KeyCode[] keys)
    {
        foreach (var k in keys)
            if (_held[(int)k]) return true;
        return false;
    }

    /// <summary>Held this frame.</summary>
    public bool GetKey(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && _held[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && _held[(int)key] && !_previous[(int)key];

    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && !_held[(int)key] && _previous[(int)key];

    /// <summary>Smoothed axis value −1..1 (keys with sensitivity and gravity, or the analog value when larger).</summary>
    public float GetAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var a)) return 0f;
        float analog = MathF.Abs(a.Analog) >= a.Definition.DeadZone ? a.Analog : 0f;
        return MathF.Abs(analog) > MathF.Abs(a.Value) ? analog : a.Value;
    }

    /// <summary>Unsmoothed axis value: −1, 0 or 1 from keys, or the analog value.</summary>
    public float GetAxisRaw(string name)
    {
        if (!_axes.TryGetValue(name, out var a)) return 0f;
        float analog = MathF.Abs(a.Analog) >= a.Definition.DeadZone ? a.Analog : 0f;
        return a.Raw != 0f ? a.Raw : analog;
    }

    internal int ScreenHeight => _runtime.ScreenHeight;
}
