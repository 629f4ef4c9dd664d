using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Shell;

/// <summary>
/// The house interface style for scene builders: dark translucent panels, one accent colour, large legible
/// numbers, buttons that show their key. Positions are canvas units (y up) from an anchor of the parent, and
/// place the element's own matching point there (its top-left corner for <see cref="TopLeft"/>, its centre for
/// <see cref="Centre"/>). Menus use flat buttons and white text; the race screens use state-tinted buttons and
/// shadowed text (<see cref="HudButton"/>, <see cref="HudLabel"/>).
/// </summary>
public static class UiKit
{
    /// <summary>The accent colour.</summary>
    public static readonly Color Accent = new(1f, 0.55f, 0.1f, 1f);
    /// <summary>Menu panel fill.</summary>
    public static readonly Color PanelColor = new(0.05f, 0.06f, 0.09f, 0.82f);
    /// <summary>A panel that must read cleanly over a busy set (nearly opaque).</summary>
    public static readonly Color SolidPanelColor = new(0.05f, 0.06f, 0.09f, 0.96f);
    /// <summary>Race-screen panel fill, a little lighter over the track.</summary>
    public static readonly Color HudPanelColor = new(0.06f, 0.07f, 0.09f, 0.78f);
    /// <summary>Menu button fill.</summary>
    public static readonly Color ButtonColor = new(0.13f, 0.15f, 0.2f, 0.95f);
    /// <summary>Race-screen button fill at rest.</summary>
    public static readonly Color HudButtonColor = new(0.16f, 0.18f, 0.22f, 0.92f);
    /// <summary>Race-screen text.</summary>
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.97f);
    /// <summary>Muted menu text.</summary>
    public static readonly Color Muted = new(0.7f, 0.74f, 0.8f, 1f);
    /// <summary>Dim race-screen text.</summary>
    public static readonly Color Dim = new(0.62f, 0.65f, 0.70f);

    /// <summary>Anchors by name.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
        Left = new(0f, 0.5f), Right = new(1f, 0.5f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f),
        BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>A screen-space canvas over the whole window.</summary>
    public static GameObject Canvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Canvas>().sortingOrder = order;
        return go;
    }

    /// <summary>An empty element placed at an anchor of its parent.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Set(anchor, anchor, anchor, position, size);
        return go;
    }

    /// <summary>An element stretched over its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A panel across the top of the window, 20 units in from either side, whatever the window's shape.</summary>
    public static GameObject TopBar(GameObject parent, string name, float height = 60f)
    {
        var go = Panel(parent, name, Top, new Vector2(0, -8), new Vector2(0, height));
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -8f);
        rt.sizeDelta = new Vector2(-40f, height);
        return go;
    }

    /// <summary>A dark, rounded, translucent panel.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? colour = null)
    {
        var go = Element(parent, name, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.color = colour ?? PanelColor;
        image.cornerRadius = 14f;
        return go;
    }

    /// <summary>A full-window backdrop that takes the pointer (for modal pop-ups).</summary>
    public static GameObject Backdrop(GameObject parent, string name, float alpha = 0.55f, bool dimsBanners = true)
    {
        var go = Fill(parent, name);
        go.AddComponent<Image>().color = new Color(0f, 0f, 0f, alpha);
        // The banners live on a canvas above every scene's: they take this dimming themselves while it shows.
        if (dimsBanners) go.AddComponent<ModalBackdrop>().alpha = alpha;
        return go;
    }

    /// <summary>A text label.</summary>
    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null, bool shadow = false)
    {
        var go = Element(parent, name, anchor, position, size);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = colour ?? Color.white;
        label.shadow = shadow;
        return label;
    }

    /// <summary>A race-screen label: race text colour unless given, with a drop shadow.</summary>
    public static Text HudLabel(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null)
        => Label(parent, name, text, anchor, position, size, fontSize, alignment, colour ?? TextColor, shadow: true);

    /// <summary>A push button with a caption, bound by method name (no argument), and an optional key.</summary>
    public static Button Button(GameObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        object target, string method, KeyCode key = KeyCode.None, bool accent = false)
    {
        var b = MakeButton(parent, caption, anchor, position, size, key, accent);
        Bind(b, target, method);
        return b;
    }

    /// <summary>A push button bound by method name with an integer argument.</summary>
    public static Button Button(GameObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        object target, string method, int argument, KeyCode key = KeyCode.None, bool accent = false)
    {
        var b = MakeButton(parent, caption, anchor, position, size, key, accent);
        b.onClick.AddListener(target, method, argument);
        return b;
    }

    /// <summary>
    /// A race-screen button named apart from its caption: its fill (<paramref name="colour"/>, else
    /// <see cref="HudButtonColor"/>) tints toward the accent on hover and turns to it when pressed.
    /// </summary>
    public static Button HudButton(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        object target, string method, KeyCode key = KeyCode.None, Color? colour = null)
    {
        var button = Frame(parent, name, caption, anchor, position, size, key, Color.white, 12f,
            Math.Min(28, (int)(size.Y * 0.42f)), TextColor);
        var rest = colour ?? HudButtonColor;
        button.colors = new ColorBlock
        {
            normalColor = rest,
            highlightedColor = Color.Lerp(rest, Accent, 0.35f),
            pressedColor = Accent,
            disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f),
        };
        Bind(button, target, method);
        return button;
    }

    /// <summary>Adds one more handler (no argument) to a button.</summary>
    public static void Bind(Button button, object target, string method)
    {
        button.onClick.AddListener(target, method);
    }

    /// <summary>A button that shows or hides a scene object.</summary>
    public static Button Toggle(GameObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        GameObject target, bool show, KeyCode key = KeyCode.None)
    {
        var b = MakeButton(parent, caption, anchor, position, size, key, accent: false);
        b.onClick.AddListener(target, nameof(GameObject.SetActive), show);
        return b;
    }

    /// <summary>A read-only bar between <paramref name="min"/> and <paramref name="max"/>, filled with <paramref name="fill"/> (else the accent).</summary>
    public static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float min = 0f, float max = 1f, Color? fill = null)
    {
        var go = Element(parent, name, anchor, position, size);
        var s = go.AddComponent<Slider>();
        s.interactable = false;
        s.minValue = min;
        s.maxValue = max;
        s.fillColor = fill ?? Accent;
        return s;
    }

    /// <summary>Sets an object inactive and returns it (panels that open later).</summary>
    public static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A flat menu push button with no handler yet (bind with <see cref="Bind"/>), named by its caption. Hover lifts its
    /// fill clearly and a press warms it towards the accent (the accent button lightens on hover and deepens when pressed).
    /// </summary>
    public static Button MakeButton(GameObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, KeyCode key, bool accent)
    {
        var button = Frame(parent, caption, caption, anchor, position, size, key, accent ? Accent : ButtonColor, 10f,
            size.Y >= 60f ? 28 : 22, accent ? new Color(0.08f, 0.05f, 0.02f) : Color.white);
        // Tints multiply the fill (scripts may recolour the fill itself), so they are ratios, not colours.
        button.colors = accent ? AccentTints : MenuTints;
        return button;
    }

    private static readonly ColorBlock MenuTints = new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.9f, 1.85f, 1.75f, 1.05f),
        pressedColor = new Color(3.6f, 2.5f, 1f, 1.05f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
    };

    private static readonly ColorBlock AccentTints = new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1f, 1.3f, 2.2f, 1f),
        pressedColor = new Color(0.72f, 0.62f, 0.5f, 1f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
    };

    private static Button Frame(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        KeyCode key, Color fill, float cornerRadius, int fontSize, Color captionColour)
    {
        var go = Element(parent, name, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.color = fill;
        image.cornerRadius = cornerRadius;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var text = Fill(go, "caption");
        var label = text.AddComponent<Text>();
        label.text = caption;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = captionColour;
        if (key != KeyCode.None) go.AddComponent<UIKeyBinding>().key = key;
        go.AddComponent<ButtonSound>();
        return button;
    }

    /// <summary>Sets the sound a button plays on the scene's sound board and returns the button.</summary>
    public static Button Sound(Button button, ButtonSound.Kind kind)
    {
        button.GetComponent<ButtonSound>()!.kind = kind;
        return button;
    }

    /// <summary>Turns a button's sound off (driving controls) and returns the button.</summary>
    public static Button Silent(Button button)
    {
        button.GetComponent<ButtonSound>()!.enabled = false;
        return button;
    }

    /// <summary>The button that closes a dialog or panel: Esc works it, and it plays the back sound.</summary>
    public static Button Close(GameObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, GameObject dialog)
    {
        var button = Sound(Toggle(parent, caption, anchor, position, size, dialog, false, KeyCode.Escape), ButtonSound.Kind.Back);
        // Backspace, which closed panels before Esc did, still works without a hint of its own.
        button.GetComponent<UIKeyBinding>()!.alternateKey = KeyCode.Backspace;
        return button;
    }

    /// <summary>A further key (and its alternate) that works a control, without a hint of its own.</summary>
    public static UIKeyBinding MoreKeys(GameObject control, KeyCode key, KeyCode alternate = KeyCode.None)
    {
        var binding = control.AddComponent<UIKeyBinding>();
        binding.key = key;
        binding.alternateKey = alternate;
        binding.showHint = false;
        return binding;
    }

    /// <summary>
    /// Enter, the key that goes on from every screen, works this control too (its own key still does). With
    /// <paramref name="hint"/> its badge shows Enter; as a screen's one Enter control the pad's A with nothing moved to
    /// presses it, and the d-pad starts from it.
    /// </summary>
    public static void AlsoEnter(GameObject control, bool hint)
    {
        var keys = control.GetComponent<UIKeyBinding>()!;
        keys.alternateKey = KeyCode.Return;
        if (hint) keys.hint = "Enter";
    }

    /// <summary>A modal dialog: a backdrop that takes the pointer and a card centred on it. Returns the backdrop (hidden) and the card.</summary>
    public static (GameObject Page, GameObject Card) Dialog(GameObject canvas, string name, string heading, Vector2 size)
    {
        var page = Backdrop(canvas, name);
        // Nearly opaque: the page behind must not show through the dialog's text.
        var card = Panel(page, name + " card", Centre, Vector2.Zero, size, new Color(0.06f, 0.07f, 0.1f, 0.97f));
        Label(card, "Heading", heading, Top, new Vector2(0, -45), new Vector2(size.X - 40, 50), 34, TextAnchor.MiddleCenter, Accent);
        Hidden(page);
        return (page, card);
    }

    /// <summary>
    /// A quit confirmation: QUIT (Enter) calls <paramref name="quit"/> on <paramref name="target"/>, STAY (Esc) closes it.
    /// Returns the dialog (hidden).
    /// </summary>
    public static GameObject QuitDialog(GameObject canvas, object target, string quit)
    {
        var (page, card) = Dialog(canvas, "Quit", "QUIT THE GAME?", new Vector2(520, 230));
        Button(card, "QUIT", Bottom, new Vector2(-100, 45), new Vector2(170, 50), target, quit, KeyCode.Return, accent: true);
        Close(card, "STAY", Bottom, new Vector2(100, 45), new Vector2(170, 50), page);
        return page;
    }
}
