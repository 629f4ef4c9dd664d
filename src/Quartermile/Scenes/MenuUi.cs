using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>
/// The menu screens' widget kit, in the house style: dark translucent panels, one accent colour, large legible
/// numbers, buttons that show their key. Positions are canvas units from an anchor of the parent (y up).
/// </summary>
public static class MenuUi
{
    /// <summary>The accent colour.</summary>
    public static readonly Color Accent = new(1f, 0.55f, 0.1f, 1f);
    /// <summary>Panel fill.</summary>
    public static readonly Color PanelColor = new(0.05f, 0.06f, 0.09f, 0.82f);
    /// <summary>Button fill.</summary>
    public static readonly Color ButtonColor = new(0.13f, 0.15f, 0.2f, 0.95f);
    /// <summary>Muted text.</summary>
    public static readonly Color Muted = new(0.7f, 0.74f, 0.8f, 1f);

    /// <summary>Anchors by name.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
        Left = new(0f, 0.5f), Right = new(1f, 0.5f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f),
        BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>A screen-space canvas over the whole window.</summary>
    public static GameObject Canvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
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
    public static GameObject Backdrop(GameObject parent, string name, float alpha = 0.55f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>().color = new Color(0f, 0f, 0f, alpha);
        return go;
    }

    /// <summary>A text label.</summary>
    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var go = Element(parent, name, anchor, position, size);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = colour ?? Color.white;
        return label;
    }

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

    /// <summary>A read-only bar.</summary>
    public static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max)
    {
        var go = Element(parent, name, anchor, position, size);
        var s = go.AddComponent<Slider>();
        s.interactable = false;
        s.minValue = min;
        s.maxValue = max;
        s.fillColor = Accent;
        return s;
    }

    /// <summary>Sets an object inactive and returns it (panels that open later).</summary>
    public static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>A push button with no handler yet (bind with <see cref="Bind"/>).</summary>
    public static Button MakeButton(GameObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, KeyCode key, bool accent)
    {
        var go = Element(parent, caption, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.color = accent ? Accent : ButtonColor;
        image.cornerRadius = 10f;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var text = new GameObject("caption");
        text.transform.SetParent(go.transform, false);
        text.AddComponent<RectTransform>().Stretch();
        var label = text.AddComponent<Text>();
        label.text = caption;
        label.fontSize = size.Y >= 60f ? 28 : 22;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = accent ? new Color(0.08f, 0.05f, 0.02f) : Color.white;
        if (key != KeyCode.None) go.AddComponent<UIKeyBinding>().key = key;
        return button;
    }
}
