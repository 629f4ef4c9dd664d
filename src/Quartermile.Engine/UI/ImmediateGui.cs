/*
 * Runs an immediate-mode panel, where one call per frame both draws a control and reports its
 * input. BeginFrame must come before the controls, because it samples the pointer and restarts the
 * counters that number buttons and text slots in call order. The pressed button's number and the
 * cached texts outlive the frame, so changing the order of calls while a button is held hands the
 * press to a different one.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;

namespace Quartermile.Engine.UI;

/// <summary>State of the immediate panel: the pointer for this frame, the pressed control, the layout areas and cached label text.</summary>
internal sealed class ImmediateGui
{
    private struct Area { public Rect Rect; public float Cursor; }

    private readonly Stack<Area> _areas = new();
    private readonly List<Utf8Text> _texts = new();
    private int _nextText;
    private Vector2 _mouse;
    private bool _pressed, _released;
    /// <summary>
    /// Button numbers start at 1, so 0 in _active means that no button is held.
    /// </summary>
    private int _next, _active;
    private EngineRuntime? _runtime;

    public int FontSize = 18;
    public Color ContentColor = Color.white;

    public void BeginFrame(InputSystem input, EngineRuntime runtime)
    {
        _runtime = runtime;
        _mouse = input.PointerPosition;
        _pressed = input.GetKeyDown(KeyCode.Mouse0);
        // The second case ends a press whose key-up was never reported: the mouse button is up,
        // yet a control is still active.
        _released = input.GetKeyUp(KeyCode.Mouse0) || (!input.GetKey(KeyCode.Mouse0) && _active != 0 && !_pressed);
        _next = 0;
        _nextText = 0;
        _areas.Clear();
    }

    private bool CanDraw => _runtime is { GuiDrawnByRenderer: true };

    /// <summary>The encoded text of the next drawn control: one slot per control in call order, re-encoded only when its text changes.</summary>
    private Utf8Text Cached(string s)
    {
        if (_nextText == _texts.Count) _texts.Add(new Utf8Text());
        var t = _texts[_nextText++];
        t.Set(s);
        return t;
    }

    public void Label(Rect r, string text, Color color)
    {
        if (!CanDraw) return;
        UIPainter.Text(Cached(text), new Vector2(r.x + 2, r.y + (r.height - FontSize) * 0.5f), FontSize, color);
    }

    public void Box(Rect r, string text)
    {
        if (!CanDraw) return;
        UIPainter.FillRounded(r, 6f, new Color(0.05f, 0.06f, 0.09f, 0.78f));
        if (text.Length > 0) UIPainter.Text(Cached(text), new Vector2(r.x + 8, r.y + 6), FontSize, Color.white);
    }

    public bool Button(Rect r, string text)
    {
        int id = ++_next;
        bool over = r.Contains(_mouse);
        // Taking the press before testing the release lets a press and release within one frame
        // still click.
        if (_pressed && over) _active = id;
        bool clicked = false;
        if (_released && _active == id)
        {
            // Releasing away from the button cancels the click but still frees _active.
            clicked = over;
            _active = 0;
        }
        if (CanDraw)
        {
            var fill = _active == id ? new Color(0.55f, 0.30f, 0.06f, 0.95f) : over ? new Color(0.30f, 0.32f, 0.40f, 0.95f) : new Color(0.16f, 0.17f, 0.22f, 0.92f);
            UIPainter.FillRounded(r, 5f, fill);
            var t = Cached(text);
            var size = UIPainter.Measure(t, FontSize);
            UIPainter.Text(t, new Vector2(r.x + (r.width - size.X) * 0.5f, r.y + (r.height - size.Y) * 0.5f), FontSize, Color.white);
        }
        return clicked;
    }

    public void BeginArea(Rect r) => _areas.Push(new Area { Rect = r, Cursor = r.y });

    public void EndArea()
    {
        if (_areas.Count > 0) _areas.Pop();
        else Debug.LogError("GUILayout.EndArea without BeginArea");
    }

    public Rect NextRect(float height)
    {
        // This fallback area stays on the stack, so later calls continue below it.
        if (_areas.Count == 0) _areas.Push(new Area { Rect = new Rect(0, 0, _runtime?.ScreenWidth ?? 1280, _runtime?.ScreenHeight ?? 720), Cursor = 0 });
        // Area is a struct, so the popped copy must be pushed back for the cursor to advance. With
        // the cursor at 10, a height of 30 moves it to 44.
        var a = _areas.Pop();
        var r = new Rect(a.Rect.x, a.Cursor, a.Rect.width, height);
        a.Cursor += height + 4f;
        _areas.Push(a);
        return r;
    }

    public void Space(float pixels)
    {
        if (_areas.Count == 0) return;
        var a = _areas.Pop();
        a.Cursor += pixels;
        _areas.Push(a);
    }
}
