using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Garage;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>The showroom set shared by the title screen and the garage: a dark floor, a lit turntable and a back wall.</summary>
public static class ShowroomSet
{
    /// <summary>Builds the set and its lights; returns the turntable.</summary>
    public static Turntable Build(float turntableSpin = 9f)
    {
        var floor = new Material { name = "showroom floor", color = new Color(0.11f, 0.115f, 0.13f) };
        var deckMaterial = new Material { name = "turntable deck", color = new Color(0.22f, 0.23f, 0.26f) };
        var rim = new Material { name = "turntable rim", color = new Color(1f, 0.55f, 0.1f) };
        var wall = new Material { name = "showroom wall", color = new Color(0.06f, 0.065f, 0.08f) };

        Solid("Floor", Primitives.Plane(40f, 8), floor, Vector3.Zero);
        Solid("Back wall", Primitives.Box(new Vector3(40f, 8f, 0.3f)), wall, new Vector3(0f, 4f, 9f));
        var table = new GameObject("Turntable");
        Solid("Turntable rim", Primitives.Cylinder(3.05f, 0.08f, 64), rim, new Vector3(0f, 0.04f, 0f));
        var deck = Solid("Turntable deck", Primitives.Cylinder(3f, 0.12f, 64), deckMaterial, new Vector3(0f, 0.06f, 0f));

        RenderSettings.ambientLight = new Color(0.16f, 0.17f, 0.2f);
        var key = new GameObject("Key light");
        key.transform.rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.9f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.intensity = 0.8f;
        keyLight.color = new Color(1f, 0.97f, 0.92f);
        Lamp("Left spot", new Vector3(-4f, 4.5f, -2f), new Color(0.75f, 0.85f, 1f), 0.7f);
        Lamp("Right spot", new Vector3(4f, 4.5f, -2f), new Color(1f, 0.85f, 0.7f), 0.7f);
        Lamp("Back glow", new Vector3(0f, 2.5f, 6f), new Color(1f, 0.55f, 0.1f), 0.9f);

        var spin = table.AddComponent<Turntable>();
        spin.deck = deck.transform;
        spin.deckTop = 0.12f;
        spin.degreesPerSecond = turntableSpin;
        return spin;
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static void Lamp(string name, Vector3 at, Color colour, float intensity)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = colour;
        l.intensity = intensity;
        l.range = 14f;
    }
}
