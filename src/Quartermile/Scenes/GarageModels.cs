using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Shell;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>
/// The garage's car models, one template per catalogue car: body in the car's own body material, rims in the
/// showroom's shared rim material, decal band in its decal material; each carries the showroom marker.
/// </summary>
public static class GarageModels
{
    /// <summary>Rough proportions per showroom index: length, width, height, cabin share.</summary>
    private static readonly (float L, float W, float H, float Cabin)[] Shapes =
    [
        (3.85f, 1.70f, 1.45f, 0.55f), (4.65f, 1.80f, 1.42f, 0.45f), (4.45f, 1.80f, 1.33f, 0.42f),
        (4.35f, 1.85f, 1.25f, 0.38f), (4.85f, 1.92f, 1.36f, 0.38f), (4.50f, 1.90f, 1.30f, 0.36f),
        (4.55f, 1.95f, 1.18f, 0.32f), (4.70f, 2.00f, 1.14f, 0.30f), (4.75f, 2.02f, 1.12f, 0.30f),
    ];

    /// <summary>Makes the templates.</summary>
    public static GameObject[] Create(Material[] bodies, Material rims, Material decal)
    {
        var glass = new Material { name = "garage glass", color = new Color(0.05f, 0.06f, 0.08f) };
        var rubber = new Material { name = "garage rubber", color = new Color(0.04f, 0.04f, 0.045f) };
        var templates = new GameObject[Math.Min(bodies.Length, Shapes.Length)];
        for (int i = 0; i < templates.Length; i++)
        {
            var (l, w, h, cabin) = Shapes[i];
            var root = GameObject.CreateTemplate("Garage car " + i);
            root.AddComponent<DummyScript>();
            float ride = 0.18f, belt = h * 0.58f, wheelR = 0.32f + 0.005f * i;
            Part(root, "Body", Primitives.Box(new Vector3(w, belt - ride, l)), bodies[i], new Vector3(0f, (belt + ride) * 0.5f + 0.05f, 0f));
            Part(root, "Cabin", Primitives.Box(new Vector3(w * 0.8f, h - belt, l * cabin)), bodies[i], new Vector3(0f, (h + belt) * 0.5f, -l * 0.05f));
            Part(root, "Glass", Primitives.Box(new Vector3(w * 0.82f, (h - belt) * 0.7f, l * cabin * 0.9f)), glass, new Vector3(0f, (h + belt) * 0.5f, -l * 0.05f));
            Part(root, "Decals", Primitives.Box(new Vector3(w * 1.01f, (belt - ride) * 0.35f, l * 0.8f)), decal, new Vector3(0f, (belt + ride) * 0.5f + 0.05f, 0f));
            foreach (float z in (float[])[l * 0.33f, -l * 0.33f])
                foreach (float x in (float[])[-w * 0.5f, w * 0.5f])
                {
                    var tyre = Part(root, "Tyre", Primitives.Cylinder(wheelR, 0.24f, 32), rubber, new Vector3(x, wheelR, z));
                    tyre.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                    var face = Part(root, "Rim", Primitives.Cylinder(wheelR * 0.7f, 0.02f, 32), rims, new Vector3(x + MathF.Sign(x) * 0.125f, wheelR, z));
                    face.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                }
            templates[i] = root;
        }
        return templates;
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
