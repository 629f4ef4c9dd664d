using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Garage;

namespace Quartermile.Scenes;

/// <summary>The colour-picker triangle object the paint stand creates: a flat card with the ring and the triangle.</summary>
public static class PickerTemplate
{
    /// <summary>Makes the template: a one-unit card turned by <paramref name="yawDegrees"/> about the vertical, so it faces the garage camera.</summary>
    public static GameObject Create(float yawDegrees = 0f)
    {
        var root = GameObject.CreateTemplate("Colour picker");
        var card = new GameObject("Card");
        card.transform.SetParent(root.transform, false);
        card.transform.localRotation = Vec.Euler(0f, yawDegrees, 0f);
        card.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(new Vector3(1f, 1f, 0.02f));
        var material = new Material { name = "Colour picker face", color = Color.white };
        card.AddComponent<MeshRenderer>().sharedMaterial = material;
        var picker = root.AddComponent<ColorPickerTriangle>();
        picker.face = material;
        picker.surface = card.transform;
        return root;
    }
}
