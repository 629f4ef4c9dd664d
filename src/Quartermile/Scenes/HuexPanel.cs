/*
 * Assembles the colour panel's objects and wires them together, leaving the picking itself to the
 * attached components. Build creates the picker first, because both pick areas and the key handler
 * need a reference to it, then gives the picker the square, its image and the two markers and
 * returns it to the caller. Marker makes the small white handle for the square and for the hue
 * bar.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Quartermile.Garage;
using Quartermile.Shell;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>Builds the hue/saturation/value colour panel: the square, the hue bar and their markers.</summary>
public static class HuexPanel
{
    /// <summary>Builds the panel inside <paramref name="parent"/>, centred at <paramref name="position"/> below its top.</summary>
    public static HuexColorPicker Build(GameObject parent, Vector2 position)
    {
        // The square takes 200 of the 270 units of width and the bar 40, which leaves a gap of 30
        // between them.
        var root = UiKit.Element(parent, "Colour panel", UiKit.Centre, position, new Vector2(270, 200));
        var picker = root.AddComponent<HuexColorPicker>();

        var square = UiKit.Element(root, "Saturation and value", UiKit.Left, new Vector2(0, 0), new Vector2(200, 200));
        var squareImage = square.AddComponent<Image>();
        squareImage.raycastTarget = true;
        var squareArea = square.AddComponent<HuexPickArea>();
        squareArea.picker = picker;
        // Both areas share one component type and one picker, so this flag is what tells the
        // square from the hue bar.
        squareArea.hueBar = false;

        var bar = UiKit.Element(root, "Hue", UiKit.Right, new Vector2(0, 0), new Vector2(40, 200));
        var barImage = bar.AddComponent<Image>();
        barImage.raycastTarget = true;
        barImage.texture = HuexColorPicker.HueStrip();
        var barArea = bar.AddComponent<HuexPickArea>();
        barArea.picker = picker;
        barArea.hueBar = true;

        picker.square = square.GetComponent<RectTransform>();
        picker.squareImage = squareImage;
        picker.squareMarker = Marker(square, new Vector2(14, 14));
        picker.hueMarker = Marker(bar, new Vector2(48, 6));

        // Keys and the pad's d-pad and shoulders work the panel; bound here, the pad's buttons stay off menu navigation.
        root.AddComponent<HuexKeys>().picker = picker;
        foreach (var (key, pad) in new[] { (KeyCode.LeftArrow, KeyCode.JoystickDpadLeft), (KeyCode.RightArrow, KeyCode.JoystickDpadRight),
                     (KeyCode.UpArrow, KeyCode.JoystickDpadUp), (KeyCode.DownArrow, KeyCode.JoystickDpadDown),
                     (KeyCode.PageUp, KeyCode.JoystickButton5), (KeyCode.PageDown, KeyCode.JoystickButton4) })
            UiKit.MoreKeys(root, key, pad);
        return picker;
    }

    private static RectTransform Marker(GameObject parent, Vector2 size)
    {
        var go = new GameObject("Marker");
        go.transform.SetParent(parent.transform, false);
        // Both anchors sit at the parent's lower-left corner and the pivot is the marker's middle,
        // so a position measured from that corner places its centre.
        var rt = go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, size);
        var image = go.AddComponent<Image>();
        image.color = Color.white;
        image.cornerRadius = 3f;
        // The marker lies over the area being picked, so it must not take the pointer from it.
        image.raycastTarget = false;
        return rt;
    }
}
