using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;

namespace Quartermile.Scenes;

/// <summary>
/// The house interface style for scene builders: dark translucent panels, one accent colour, large
/// numbers; buttons with hover and pressed states and their key shown. Positions are in the 1280×720
/// canvas, origin at the lower left.
/// </summary>
public static class UiKit
{
    public static readonly Color Accent = new(1f, 0.55f, 0.1f);
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.78f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Dim = new(0.62f, 0.65f, 0.70f);

    /// <summary>A screen-space canvas.</summary>
    public static GameObject Canvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>An empty element: anchored at <paramref name="anchor"/> (0..1 of the parent), centred at <paramref name="position"/> from it.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Set(anchor, anchor, new Vector2(0.5f), position, size);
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

    /// <summary>A rounded dark panel.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var go = Element(parent, name, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.color = color ?? PanelColor;
        image.cornerRadius = 14f;
        image.raycastTarget = true;
        return go;
    }

    /// <summary>A text label.</summary>
    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 24, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = Element(parent, name, anchor, position, size);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = align;
        label.color = color ?? TextColor;
        label.shadow = true;
        return label;
    }

    /// <summary>A button bound by method name to <paramref name="target"/>, worked also by <paramref name="key"/>.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        object target, string method, KeyCode key = KeyCode.None, Color? color = null)
    {
        var go = Element(parent, name, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.color = Color.white;
        image.cornerRadius = 12f;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var baseColor = color ?? new Color(0.16f, 0.18f, 0.22f, 0.92f);
        button.colors = new ColorBlock
        {
            normalColor = baseColor,
            highlightedColor = Color.Lerp(baseColor, Accent, 0.35f),
            pressedColor = Accent,
            disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f),
        };
        button.onClick.AddListener(target, method);
        if (key != KeyCode.None) go.AddComponent<UIKeyBinding>().key = key;
        var label = Label(go, "Caption", caption, new Vector2(0.5f), Vector2.Zero, size, Math.Min(28, (int)(size.Y * 0.42f)));
        label.shadow = false;
        return button;
    }

    /// <summary>A horizontal progress bar.</summary>
    public static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var go = Element(parent, name, anchor, position, size);
        var slider = go.AddComponent<Slider>();
        slider.fillColor = fill;
        slider.interactable = false;
        return slider;
    }
}
