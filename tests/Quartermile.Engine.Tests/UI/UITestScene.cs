/*
 * Supplies the objects that interface tests act on and a script that logs what reaches it. Element
 * is the common path: it parents a new object and then applies the whole layout, and Button builds
 * on it by adding the components. PointerProbe appends a line for each call to one list, so tests
 * can compare both content and order.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Engine.Tests.UI;

/// <summary>Builds canvases and elements for interface tests.</summary>
internal static class UITestScene
{
    public static Canvas Canvas(int sortingOrder = 0)
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static GameObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
        return go;
    }

    /// <summary>
    /// Anchors and pivot are all zero, so position is the button's lower-left corner measured from
    /// that of its parent.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}

/// <summary>Records pointer events and bound calls.</summary>
public sealed class PointerProbe : Script, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<string> events = new();

    public void OnPointerDown(PointerEventData eventData) => events.Add($"down {name}");

    public void OnPointerUp(PointerEventData eventData) => events.Add($"up {name}");

    public void Loaded(int index) => events.Add($"Loaded({index})");

    public void Toggle(bool on) => events.Add($"Toggle({on})");

    public void Say(string text) => events.Add($"Say({text})");

    /// <summary>
    /// Being private, this can be called from outside the class only through reflection.
    /// </summary>
    private void Quiet() => events.Add("Quiet()");

    public void Volume(float v) => events.Add($"Volume({v})");
}
