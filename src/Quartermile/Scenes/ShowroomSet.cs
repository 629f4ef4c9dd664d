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
        var floor = new Material { name = "showroom floor", color = new Color(0.2f, 0.205f, 0.225f) };
        floor.SetFloat("_Glossiness", 0.55f);
        var deckMaterial = new Material { name = "turntable deck", color = new Color(0.3f, 0.31f, 0.34f) };
        deckMaterial.SetFloat("_Glossiness", 0.6f);
        var rim = new Material { name = "turntable rim", color = new Color(1f, 0.55f, 0.1f) };
        rim.SetColor("_EmissionColor", new Color(0.35f, 0.17f, 0.02f));
        var wall = new Material { name = "showroom wall", color = new Color(0.15f, 0.16f, 0.19f) };
        var strip = new Material { name = "showroom light strip", color = new Color(0.95f, 0.97f, 1f) };
        strip.SetFloat("_Unlit", 1f);

        Solid("Floor", Primitives.Plane(40f, 8), floor, Vector3.Zero);
        Solid("Back wall", Primitives.Box(new Vector3(40f, 8f, 0.3f)), wall, new Vector3(0f, 4f, 9f));
        Solid("Side wall", Primitives.Box(new Vector3(0.3f, 8f, 40f)), wall, new Vector3(-12f, 4f, -10f));
        // Light strips on the back wall: the room's own lamps, seen in the glass and the paint's reflections.
        for (int i = -3; i <= 3; i++)
            Solid("Wall strip", Primitives.Box(new Vector3(2.2f, 0.06f, 0.05f)), strip, new Vector3(i * 3.2f, 5.4f, 8.8f));
        Solid("Wall band", Primitives.Box(new Vector3(40f, 0.04f, 0.05f)), strip, new Vector3(0f, 0.5f, 8.8f));
        for (int i = 0; i < 5; i++)
            Solid("Side strip", Primitives.Box(new Vector3(0.05f, 0.06f, 2.2f)), strip, new Vector3(-11.8f, 5.4f, 6f - i * 3.2f));
        var table = new GameObject("Turntable");
        Solid("Turntable rim", Primitives.Cylinder(3.05f, 0.08f, 64), rim, new Vector3(0f, 0.04f, 0f));
        var deck = Solid("Turntable deck", Primitives.Cylinder(3f, 0.12f, 64), deckMaterial, new Vector3(0f, 0.06f, 0f));

        // Key from the front right, a cool fill from the left, a strong rim light behind the car for its outline,
        // and a soft top light whose highlight runs along roof and hood (a dark paint reads by its highlights).
        RenderSettings.ambientLight = new Color(0.3f, 0.31f, 0.35f);
        var key = new GameObject("Key light");
        key.transform.rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.75f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.intensity = 1.05f;
        keyLight.color = new Color(1f, 0.97f, 0.92f);
        Lamp("Fill light", new Vector3(-4.5f, 2.2f, -3.5f), new Color(0.75f, 0.85f, 1f), 0.75f, 12f);
        Lamp("Top light", new Vector3(0.4f, 4.2f, -0.8f), new Color(1f, 1f, 1f), 0.9f, 8f);
        Lamp("Rim light", new Vector3(-1.5f, 3.2f, 4.5f), new Color(0.85f, 0.9f, 1f), 1.6f, 10f);
        Lamp("Back glow", new Vector3(0f, 2.5f, 7.5f), new Color(1f, 0.55f, 0.1f), 0.9f, 10f);

        var spin = table.AddComponent<Turntable>();
        spin.deck = deck.transform;
        spin.deckTop = 0.12f;
        spin.degreesPerSecond = turntableSpin;
        // Open on the front three-quarter view.
        spin.startAngle = 72f;
        return spin;
    }

    /// <summary>The showroom camera: the car fills the frame from a three-quarter view (see <see cref="ShowroomCamera"/>).</summary>
    public static ShowroomCamera Eye(float distance, Vector2 screenShift, float fieldOfView = 50f)
    {
        var eye = new GameObject("Main Camera");
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.backgroundColor = new Color(0.05f, 0.055f, 0.07f);
        var framing = eye.AddComponent<ShowroomCamera>();
        framing.distance = distance;
        framing.screenShift = screenShift;
        return framing;
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        // The set lies on the floor or stands against the walls: only the car casts a shadow.
        renderer.castShadows = false;
        return go;
    }

    private static void Lamp(string name, Vector3 at, Color colour, float intensity, float range)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = colour;
        l.intensity = intensity;
        l.range = range;
    }
}
