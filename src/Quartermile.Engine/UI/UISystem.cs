using System.Runtime.CompilerServices;
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;

namespace Quartermile.Engine.UI;

/// <summary>The interface: routes the mouse, touches and key bindings to the top-most element under each pointer, feeds the focused text field and draws the canvases.</summary>
/// <remarks>
/// A press goes to the nearest object (from the element hit, up through its parents) with a pointer-down handler; the release
/// always goes back to that object, even when the pointer has left it; a click follows when the release is over the same
/// click handler.
/// </remarks>
public sealed class UISystem : EngineSystem
{
    private enum Kind { Down, Up, Click, Enter, Exit, Drag }

    private sealed class PointerState(int id)
    {
        public readonly PointerEventData Data = new() { pointerId = id };
        public GameObject? Hover, Press, Click, Drag;
        public Vector2 Last;
        public bool Down;
        public int Seen;
    }

    internal readonly List<Canvas> Canvases = new();
    internal readonly List<UIKeyBinding> Bindings = new();
    internal readonly ImmediateGui Gui = new();
    private readonly PointerState _mouse = new(-1);
    private readonly PointerState _keys = new(-100);
    private readonly Dictionary<int, PointerState> _fingers = new();
    private readonly List<int> _gone = new();
    private int _frame;
    private GameObject? _hit;
    private Func<Vector2, bool>? _overUi;
    private Vector2 _probe;
    private int _drawOrder;

    /// <inheritdoc />
    public override int Order => -100;

    /// <summary>The text field taking typing, or null.</summary>
    public InputField? Focused { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        int i = 0;
        while (i < Canvases.Count && Canvases[i].sortingOrder <= c.sortingOrder) i++;
        Canvases.Insert(i, c);
    }

    /// <summary>Moves the typing focus (ending the previous field's edit).</summary>
    public void Focus(InputField? field)
    {
        if (ReferenceEquals(Focused, field)) return;
        var old = Focused;
        Focused = field;
        old?.EndEdit();
    }

    /// <summary>The top-most interface element under a window point (pixels, top-left origin), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        _hit = null;
        _drawOrder = 0;
        _probe = screenPoint;
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.isActiveAndEnabled) continue;
            Walk(c.transform, c.UnitRect, c.scaleFactor, c.ScreenHeight, draw: false);
        }
        return _hit;
    }

    /// <inheritdoc />
    protected internal override void BeforeUpdate()
    {
        var input = Runtime.Input;
        _frame++;
        // Without a pointer (a headless run) nothing hovers; a button press still goes where the pointer rests.
        if (input.Touches.Count == 0 && _fingers.Count == 0 && (input.HasPointer || _mouse.Down || input.GetKey(KeyCode.Mouse0))) RouteMouse(input);
        RouteTouches(input);
        RouteBindings(input);
        NavigatePad(input);
        if (Focused is { } f)
        {
            if (!f.isActiveAndEnabled) Focus(null);
            else f.Edit(input, Runtime.Clock.UnscaledDeltaTime);
        }
        // Presses the interface takes do not also reach the scene's colliders.
        input.PointerOverUi ??= _overUi ??= p => Raycast(p) is not null;
        Gui.BeginFrame(input, Runtime);
    }

    private void RouteMouse(InputSystem input)
    {
        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        UpdateHover(_mouse, hit, pos);
        if (input.GetKeyDown(KeyCode.Mouse0)) Press(_mouse, hit, pos);
        else if (_mouse.Down && pos != _mouse.Last) Move(_mouse, pos);
        if (_mouse.Down && !input.GetKey(KeyCode.Mouse0)) Release(_mouse, hit, pos);
        _mouse.Last = pos;
    }

    private void RouteTouches(InputSystem input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!_fingers.TryGetValue(t.fingerId, out var st))
            {
                st = new PointerState(t.fingerId);
                _fingers[t.fingerId] = st;
            }
            st.Seen = _frame;
            var hit = Raycast(t.position);
            bool ending = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!st.Down && !ending)
            {
                UpdateHover(st, hit, t.position);
                Press(st, hit, t.position);
            }
            else if (st.Down && t.position != st.Last) Move(st, t.position);
            st.Last = t.position;
            if (ending && st.Down)
            {
                Release(st, hit, t.position);
                UpdateHover(st, null, t.position);
            }
        }
        if (_fingers.Count == 0) return;
        _gone.Clear();
        foreach (var (id, st) in _fingers)
            if (st.Seen != _frame) _gone.Add(id);
        foreach (var id in _gone)
        {
            var st = _fingers[id];
            if (st.Down) Release(st, Raycast(st.Last), st.Last);
            UpdateHover(st, null, st.Last);
            _fingers.Remove(id);
        }
    }

    private void RouteBindings(InputSystem input)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            // A press starts only on the key going down over a control nothing covers, and only the top-most control
            // bound to that key takes it: keys never reach a control under a dialog, nor two controls at once.
            bool held = Focused is null && b.isActiveAndEnabled
                && (b.Held ? b.AnyHeld(input) : (b.AnyPressed(input) || b.takesHeldKey && b.AnyHeld(input)) && Reachable(b) && TopMostFor(b, input));
            if (held == b.Held) continue;
            b.Held = held;
            var data = _keys.Data;
            data.position = BottomLeft(b.GetComponent<RectTransform>()?.ScreenRect().center ?? Vector2.Zero);
            data.pointerPress = b.gameObject;
            if (held)
            {
                data.pressPosition = data.position;
                Execute(b.gameObject, data, Kind.Down, bubble: false);
            }
            else
            {
                Execute(b.gameObject, data, Kind.Up, bubble: false);
                Execute(b.gameObject, data, Kind.Click, bubble: false);
            }
        }
    }

    // ---------------------------------------------------------------- gamepad

    private readonly PointerState _pad = new(-200);

    /// <summary>The control the gamepad's d-pad has moved to (shown as hovered), or null.</summary>
    internal UIKeyBinding? PadFocus { get; private set; }

    /// <summary>
    /// The gamepad works every screen whose controls do not bind its buttons themselves (the race binds them as pedals and
    /// paddles): the d-pad moves between the controls that show a key, A works the one moved to (or the screen's Enter
    /// control), B works the screen's Esc control.
    /// </summary>
    private void NavigatePad(InputSystem input)
    {
        if (PadFocus is { } held && (!held.isActiveAndEnabled || !Reachable(held))) SetPadFocus(null);
        if (Focused is not null) return;
        int dx = 0, dy = 0;
        if (PadPressed(input, KeyCode.JoystickDpadLeft)) dx = -1;
        else if (PadPressed(input, KeyCode.JoystickDpadRight)) dx = 1;
        else if (PadPressed(input, KeyCode.JoystickDpadUp)) dy = -1;
        else if (PadPressed(input, KeyCode.JoystickDpadDown)) dy = 1;
        if (dx != 0 || dy != 0) SetPadFocus(PadFocus is null ? Primary(KeyCode.Return) ?? Nearest(null, 0, 0) : Nearest(PadFocus, dx, dy) ?? PadFocus);
        if (PadPressed(input, KeyCode.JoystickButton0) && (PadFocus ?? Primary(KeyCode.Return)) is { } go) Work(go);
        if (PadPressed(input, KeyCode.JoystickButton1) && Primary(KeyCode.Escape) is { } back) Work(back);
    }

    // A pad button went down and no live control binds it.
    private bool PadPressed(InputSystem input, KeyCode button)
    {
        if (!input.GetKeyDown(button)) return false;
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            if (b.isActiveAndEnabled && b.Binds(button)) return false;
        }
        return true;
    }

    // A control the pad may move to: it shows its key, can be worked and nothing covers it.
    private bool Navigable(UIKeyBinding b) =>
        b.isActiveAndEnabled && b.showHint && b.GetComponent<Selectable>() is { interactable: true } && Reachable(b);

    // The top-most control bound to a key, for A and B with nothing moved to.
    private UIKeyBinding? Primary(KeyCode key)
    {
        UIKeyBinding? best = null;
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            if (b.Binds(key) && b.isActiveAndEnabled && Reachable(b) && (best is null || b.DrawOrder > best.DrawOrder)) best = b;
        }
        return best;
    }

    // The nearest control from one in a direction (window axes, y down): within 45° of it if there is one, else within
    // about 63°; with no start, the one nearest the middle.
    private UIKeyBinding? Nearest(UIKeyBinding? from, int dx, int dy) => Nearest(from, dx, dy, cone: true) ?? Nearest(from, dx, dy, cone: false);

    private UIKeyBinding? Nearest(UIKeyBinding? from, int dx, int dy, bool cone)
    {
        var origin = from?.GetComponent<RectTransform>()?.ScreenRect().center ?? new Vector2(Runtime.ScreenWidth * 0.5f, Runtime.ScreenHeight * 0.5f);
        UIKeyBinding? best = null;
        float bestCost = float.MaxValue;
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            if (ReferenceEquals(b, from) || (from is not null && b.gameObject == from.gameObject) || !Navigable(b)) continue;
            if (b.GetComponent<RectTransform>() is not { } rt) continue;
            var d = rt.ScreenRect().center - origin;
            float along = d.X * dx + d.Y * dy;
            float across = MathF.Abs(d.X * dy) + MathF.Abs(d.Y * dx);
            if (from is not null && (along <= 1f || across > (cone ? along : 2f * along))) continue;
            float cost = from is null ? d.Length() : along + 2f * across;
            if (cost < bestCost) (best, bestCost) = (b, cost);
        }
        return best;
    }

    private void SetPadFocus(UIKeyBinding? b)
    {
        if (ReferenceEquals(PadFocus, b)) return;
        PadFocus = b;
        var centre = b?.GetComponent<RectTransform>()?.ScreenRect().center ?? Vector2.Zero;
        UpdateHover(_pad, b?.gameObject, centre);
    }

    // A tap on a control, as its key gives one.
    private void Work(UIKeyBinding b)
    {
        var data = _pad.Data;
        data.position = data.pressPosition = BottomLeft(b.GetComponent<RectTransform>()?.ScreenRect().center ?? Vector2.Zero);
        data.pointerPress = b.gameObject;
        Execute(b.gameObject, data, Kind.Down, bubble: false);
        Execute(b.gameObject, data, Kind.Up, bubble: false);
        Execute(b.gameObject, data, Kind.Click, bubble: false);
        data.pointerPress = null;
    }

    // Compiled optimised from the start: called only when a bound key goes down, these reach the runtime's call
    // count for recompiling mid-race, long after its compiler thread has stopped, and restarting that thread
    // allocates on the thread that made the call, the frame loop's.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Reachable(UIKeyBinding b)
    {
        if (b.GetComponent<RectTransform>() is not { } rt) return true;
        var hit = Raycast(rt.ScreenRect().center);
        return hit is null || hit.transform.IsChildOf(b.transform);
    }

    // Draw order is stamped on every walk of the canvases (see Walk); the later drawn control is the top-most.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TopMostFor(UIKeyBinding b, InputSystem input)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            var other = Bindings[i];
            if (ReferenceEquals(other, b) || other.gameObject == b.gameObject || !other.isActiveAndEnabled) continue;
            if (other.DrawOrder > b.DrawOrder && other.SharesPressedKey(b, input) && Reachable(other)) return false;
        }
        return true;
    }

    internal void ReleaseBinding(UIKeyBinding b)
    {
        if (!b.Held) return;
        b.Held = false;
        Execute(b.gameObject, _keys.Data, Kind.Up, bubble: false);
    }

    private Vector2 BottomLeft(Vector2 topLeft) => new(topLeft.X, Runtime.ScreenHeight - topLeft.Y);

    private void UpdateHover(PointerState st, GameObject? hit, Vector2 pos)
    {
        if (ReferenceEquals(st.Hover, hit)) return;
        var d = st.Data;
        d.position = BottomLeft(pos);
        if (st.Hover is { } old && old) Execute(old, d, Kind.Exit, bubble: true);
        st.Hover = hit;
        d.pointerEnter = hit;
        if (hit is not null) Execute(hit, d, Kind.Enter, bubble: true);
    }

    private void Press(PointerState st, GameObject? hit, Vector2 pos)
    {
        var d = st.Data;
        d.position = d.pressPosition = BottomLeft(pos);
        d.delta = Vector2.Zero;
        d.pointerEnter = hit;
        st.Down = true;
        st.Click = FindHandler(hit, Kind.Click);
        st.Drag = FindHandler(hit, Kind.Drag);
        st.Press = Execute(hit, d, Kind.Down, bubble: true) ?? st.Click;
        d.pointerPress = st.Press;
        // A press anywhere but the focused field ends its edit.
        if (Focused is { } f && !ReferenceEquals(st.Press, f.gameObject) && !ReferenceEquals(st.Click, f.gameObject)) Focus(null);
    }

    private void Move(PointerState st, Vector2 pos)
    {
        var d = st.Data;
        var p = BottomLeft(pos);
        d.delta = p - d.position;
        d.position = p;
        if (st.Drag is { } drag && drag) Execute(drag, d, Kind.Drag, bubble: false);
    }

    private void Release(PointerState st, GameObject? hit, Vector2 pos)
    {
        var d = st.Data;
        d.position = BottomLeft(pos);
        d.pointerEnter = hit;
        st.Down = false;
        var press = st.Press;
        var click = st.Click;
        st.Press = st.Click = st.Drag = null;
        if (press is not null && press) Execute(press, d, Kind.Up, bubble: false);
        if (click is not null && click && ReferenceEquals(FindHandler(hit, Kind.Click), click)) Execute(click, d, Kind.Click, bubble: false);
        d.pointerPress = null;
    }

    private static bool Handles(Component c, Kind k)
    {
        if (c is Behaviour b && !b.isActiveAndEnabled) return false;
        return k switch
        {
            Kind.Down => c is IPointerDownHandler,
            Kind.Up => c is IPointerUpHandler,
            Kind.Click => c is IPointerClickHandler,
            Kind.Enter => c is IPointerEnterHandler,
            Kind.Exit => c is IPointerExitHandler,
            _ => c is IDragHandler,
        };
    }

    private static GameObject? FindHandler(GameObject? start, Kind k)
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (Handles(list[i], k)) return t.gameObject;
        }
        return null;
    }

    private GameObject? Execute(GameObject? start, PointerEventData d, Kind k, bool bubble)
    {
        var target = bubble ? FindHandler(start, k) : start;
        if (target is null) return null;
        var list = target.Components;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Handles(c, k)) continue;
            any = true;
            try
            {
                switch (k)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
                    case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
                    default: ((IDragHandler)c).OnDrag(d); break;
                }
            }
            catch (Exception e) { Runtime.Log.Write(LogLevel.Error, $"{c.GetType().Name}.{k} on '{target.name}': {e}"); }
            // A handler may have destroyed or rebuilt the object's components.
            if (list.Count <= i) break;
        }
        return any ? target : null;
    }

    /// <summary>Draws every canvas, lowest sorting order first (window host, inside its drawing pass).</summary>
    internal void Draw()
    {
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.isActiveAndEnabled) continue;
            Walk(c.transform, c.UnitRect, c.scaleFactor, c.ScreenHeight, draw: true);
        }
    }

    private void Walk(Transform t, Rect parent, float scale, float screenHeight, bool draw)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var list = go.Components;
        RectTransform? rt = null;
        bool isCanvas = false, target = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is RectTransform r) rt = r;
            else if (c is Canvas) isCanvas = true;
            else if (c is Graphic { raycastTarget: true } g && g.enabled) target = true;
            else if (c is Selectable s && s.enabled) target = true;
        }
        var units = isCanvas || rt is null ? parent : rt.Place(parent);
        var screen = new Rect(units.x * scale, screenHeight - (units.y + units.height) * scale, units.width * scale, units.height * scale);
        if (draw)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is Graphic g && g.enabled) g.Draw(screen, scale);
                else if (c is Selectable s && s.enabled) s.DrawControl(screen, scale);
            }
            for (int i = 0; i < list.Count; i++)
                if (list[i] is UIKeyBinding { enabled: true } b) b.DrawHint(screen, scale);
        }
        else
        {
            if (target && !isCanvas && screen.Contains(_probe)) _hit = go;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is UIKeyBinding kb) kb.DrawOrder = ++_drawOrder;
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), units, scale, screenHeight, draw);
    }

    /// <inheritdoc />
    protected internal override void SceneUnloading()
    {
        Focused = null;
        _fingers.Clear();
        _mouse.Press = _mouse.Click = _mouse.Drag = _mouse.Hover = null;
        _mouse.Down = false;
    }
}
