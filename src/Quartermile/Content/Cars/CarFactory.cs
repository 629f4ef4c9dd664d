using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Cars;

/// <summary>
/// Builds the object tree of a car model: the rigid body with its body collider, the visible chassis
/// (body, decal band, glass, lights, grille, mirrors), wheel colliders, wheel models with rims, an
/// exhaust with smoke, flame and flame light, and a centre-of-mass marker. The caller adds and fills the
/// controller, wheel and exhaust scripts.
/// </summary>
public static class CarFactory
{
    /// <summary>Layer of every car object.</summary>
    public const int VehicleLayer = 8;

    /// <summary>Suspension travel, rest position and spring figures of every car.</summary>
    public const float Travel = 0.2f, Target = 0.4f;

    /// <summary>The parts of a built car, for the template author.</summary>
    public sealed class CarParts
    {
        public GameObject Root = null!;
        public Rigidbody Body = null!;
        public GameObject Chassis = null!;
        public Transform Com = null!;
        public MeshFilter BodyMesh = null!, DecalMesh = null!;
        public MeshRenderer BodyRenderer = null!, DecalRenderer = null!;
        public readonly GameObject[] WheelColliders = new GameObject[4]; // FL, FR, RL, RR
        public readonly Transform[] WheelModels = new Transform[4];
        public readonly MeshRenderer[] RimRenderers = new MeshRenderer[4];
        public GameObject Exhaust = null!;
        public ParticleSystem Smoke = null!, Flame = null!;
        public Light FlameLight = null!;
    }

    /// <summary>Creates a child under <paramref name="parent"/> before anything is added to it (so a template stays asleep).</summary>
    public static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.layer = parent.gameObject.layer;
        return go;
    }

    /// <summary>Builds a car under <paramref name="root"/> (a template root or a scene object).</summary>
    public static CarParts Build(GameObject root, CarProfile p, CarMaterials materials, Material paint, int rimNumber, int decalNumber)
    {
        var parts = new CarParts { Root = root };
        root.layer = VehicleLayer;
        var t = root.transform;

        parts.Body = root.AddComponent<Rigidbody>();
        parts.Body.mass = p.Mass;

        // The visible body; its collider is copied onto the car's rigid body when the car starts.
        var chassis = Child(t, "Chassis", Vector3.Zero);
        parts.Chassis = chassis;
        var bodyBox = chassis.AddComponent<BoxCollider>();
        bodyBox.center = new Vector3(0f, (p.RideHeight + p.BeltHeight) * 0.5f + 0.05f, 0f);
        bodyBox.size = new Vector3(p.Width * 0.96f, p.BeltHeight - p.RideHeight, p.Length * 0.97f);
        var cabin = Child(chassis.transform, "Cabin Collider", new Vector3(0f, (p.BeltHeight + p.RoofHeight) * 0.5f, p.Length * (0.5f - (p.CabinStart + p.CabinEnd) * 0.5f)));
        var cabinBox = cabin.AddComponent<BoxCollider>();
        cabinBox.size = new Vector3(p.Width * 0.74f, p.RoofHeight - p.BeltHeight, p.Length * (p.CabinEnd - p.CabinStart) * 0.9f);

        var loft = CarMeshes.Loft(p);
        var shared = materials.Library;
        (parts.BodyMesh, parts.BodyRenderer) = Visual(chassis.transform, "Body", shared.Mesh(("body", p), () => CarMeshes.Body(loft)), paint);
        (parts.DecalMesh, parts.DecalRenderer) = Visual(chassis.transform, "Decals", shared.Mesh(("decal band", p), () => CarMeshes.DecalBand(loft)), materials.Decal(decalNumber));
        Visual(chassis.transform, "Glass", shared.Mesh(("glass", p), () => CarMeshes.GlassBand(loft)), materials.Glass);

        Trim(chassis.transform, p, loft, materials, paint);

        parts.Com = Child(t, "COM", new Vector3(0f, p.RideHeight + p.ComHeight, p.Length * p.ComAhead)).transform;

        // Wheels: colliders at the hard points, models where the wheels rest.
        var axles = CarMeshes.AxleZ(p);
        var colliders = Child(t, "Wheel Colliders", Vector3.Zero);
        var models = Child(t, "Wheel Models", Vector3.Zero);
        string[] names = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];
        var tyreMesh = shared.Mesh(("tyre", p.WheelRadius, p.WheelWidth), () => CarMeshes.Tyre(p.WheelRadius, p.WheelWidth));
        var rimMesh = shared.Mesh(("rim", p.WheelRadius), () => CarMeshes.RimFace(p.WheelRadius * 0.74f));
        float halfTrack = p.Width * 0.5f - p.WheelWidth * 0.5f - 0.03f;
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -halfTrack : halfTrack, z = i < 2 ? axles[0] : axles[1];
            var wheel = Child(colliders.transform, names[i], new Vector3(x, p.WheelRadius + Travel * (1f - Target), z));
            var wc = wheel.AddComponent<WheelCollider>();
            wc.radius = p.WheelRadius;
            wc.mass = 40f;
            wc.wheelDampingRate = 1f;
            wc.suspensionDistance = Travel;
            wc.forceAppPointDistance = 0.1f;
            wc.suspensionSpring = new JointSpring(40000f, 2000f, Target);
            wc.forwardFriction = new WheelFrictionCurve(0.2f, 1f, 0.8f, 0.75f, 1.5f);
            wc.sidewaysFriction = new WheelFrictionCurve(0.25f, 1f, 0.5f, 0.75f, 1.5f);
            parts.WheelColliders[i] = wheel;

            var model = Child(models.transform, names[i], new Vector3(x, p.WheelRadius, z));
            Visual(model.transform, "Tyre", tyreMesh, materials.Rubber);
            float outward = i % 2 == 0 ? -1f : 1f;
            var rim = Visual(model.transform, "Rim", rimMesh, materials.Rim(rimNumber));
            rim.Filter.transform.localPosition = new Vector3(outward * (p.WheelWidth * 0.5f + 0.002f), 0f, 0f);
            if (outward < 0f) rim.Filter.transform.localRotation = Vec.Euler(0f, 180f, 0f);
            parts.RimRenderers[i] = rim.Renderer;
            parts.WheelModels[i] = model.transform;
        }

        // Exhaust: smoke on the tip, a flame beside it, its light under the flame.
        parts.Exhaust = Child(t, "Exhaust", new Vector3(p.Width * 0.28f, p.RideHeight + 0.1f, -p.Length * 0.5f + 0.02f));
        parts.Exhaust.transform.localRotation = Vec.Euler(0f, 180f, 0f);
        Visual(parts.Exhaust.transform, "Tip", Box(shared, "Exhaust Tip", new Vector3(0.09f, 0.09f, 0.16f)), materials.Chrome);
        parts.Smoke = parts.Exhaust.AddComponent<ParticleSystem>();
        parts.Smoke.startLifetime = 1.2f;
        parts.Smoke.startColor = new Color(0.8f, 0.8f, 0.82f, 0.05f);
        parts.Smoke.sizeOverLifetime = 2f;
        var flame = Child(parts.Exhaust.transform, "Flame", new Vector3(0f, 0f, 0.1f));
        parts.Flame = flame.AddComponent<ParticleSystem>();
        parts.Flame.startLifetime = 0.12f;
        parts.Flame.startSpeed = 6f;
        parts.Flame.startSize = 0.25f;
        parts.Flame.emissionRate = 120f;
        parts.Flame.enableEmission = false;
        parts.Flame.blendMode = ParticleBlendMode.Additive;
        var light = Child(flame.transform, "Flame Light", Vector3.Zero);
        parts.FlameLight = light.AddComponent<Light>();
        parts.FlameLight.type = LightType.Point;
        parts.FlameLight.range = 4f;
        parts.FlameLight.intensity = 0f;
        parts.FlameLight.castsShadows = false;
        return parts;
    }

    /// <summary>Lamps, grille, mirrors and the style's own pieces (wing, scoop, bed rails), placed on the loft's surface.</summary>
    private static void Trim(Transform chassis, CarProfile p, CarMeshes.BodyLoft loft, CarMaterials materials, Material paint)
    {
        var pieces = new TrimPieces();
        float lampY = Mathf.Lerp(loft.Floor[1], loft.Shoulder[1], 0.62f);
        float tailLampY = Mathf.Lerp(loft.Floor[CarMeshes.Stations - 2], loft.Shoulder[CarMeshes.Stations - 2], 0.7f);
        foreach (float side in (float[])[-1f, 1f])
        {
            float headX = p.Width * 0.31f;
            var (headZ, headDepth) = FromSkinToEnd(loft, loft.FirstHolding(headX + p.Width * 0.09f, lampY, +1), +1);
            pieces.Add("Head Light", new Vector3(p.Width * 0.19f, 0.075f, headDepth), materials.HeadLight,
                new Vector3(side * headX, lampY, headZ));
            float tailX = p.Width * 0.33f;
            var (tailLampZ, tailDepth) = FromSkinToEnd(loft, loft.FirstHolding(tailX + p.Width * 0.1f, tailLampY, -1), -1);
            pieces.Add("Tail Light", new Vector3(p.Width * 0.22f, 0.07f, tailDepth), materials.TailLight,
                new Vector3(side * tailX, tailLampY, tailLampZ));

            int screen = Math.Clamp((int)MathF.Round(CarMeshes.Side(p).HoodEnd * (CarMeshes.Stations - 1)) + 2, 0, CarMeshes.Stations - 1);
            float mirrorY = loft.Shoulder[screen] + 0.07f;
            pieces.Add("Mirror", new Vector3(0.17f, 0.09f, 0.07f), paint,
                new Vector3(side * (loft.HalfWidth[screen] * 0.93f + 0.07f), mirrorY, loft.Z[screen] - 0.05f), yaw: side * 12f);
        }
        var (grilleZ, grilleDepth) = FromSkinToEnd(loft, loft.FirstHolding(p.Width * 0.24f, p.RideHeight + 0.16f, +1), +1);
        pieces.Add("Grille", new Vector3(p.Width * 0.44f, 0.13f, grilleDepth), materials.Trim,
            new Vector3(0f, Mathf.Lerp(loft.Floor[1], lampY, 0.45f), grilleZ));

        float tailZ = loft.Z[CarMeshes.Stations - 1];
        switch (p.Style)
        {
            case BodyStyle.Sports or BodyStyle.Supercar:
            {
                // A rear wing on two posts over the deck.
                int at = CarMeshes.Stations - 4;
                float deck = loft.Top[at] + 0.02f, high = p.Style == BodyStyle.Supercar ? 0.2f : 0.14f;
                pieces.Add("Wing", new Vector3(p.Width * 0.86f, 0.035f, 0.26f), materials.Trim, new Vector3(0f, deck + high, loft.Z[at] - 0.02f));
                foreach (float side in (float[])[-1f, 1f])
                    pieces.Add("Wing Post", new Vector3(0.04f, high, 0.1f), materials.Trim, new Vector3(side * p.Width * 0.3f, deck + high * 0.5f, loft.Z[at]));
                break;
            }
            case BodyStyle.Muscle:
            {
                // A hood scoop and a ducktail lip.
                int at = (int)(p.CabinStart * 0.55f * (CarMeshes.Stations - 1));
                pieces.Add("Hood Scoop", new Vector3(p.Width * 0.26f, 0.07f, 0.5f), materials.Trim, new Vector3(0f, loft.Top[at] + 0.06f, loft.Z[at]));
                pieces.Add("Lip", new Vector3(p.Width * 0.8f, 0.04f, 0.12f), paint, new Vector3(0f, loft.Top[CarMeshes.Stations - 2] + 0.04f, tailZ + 0.1f));
                break;
            }
            case BodyStyle.Hyper:
            {
                // A full-width light bar across the tail and a splitter under the nose.
                pieces.Add("Light Bar", new Vector3(p.Width * 0.7f, 0.04f, 0.06f), materials.TailLight, new Vector3(0f, tailLampY + 0.02f, tailZ + 0.04f));
                pieces.Add("Splitter", new Vector3(p.Width * 0.9f, 0.025f, 0.22f), materials.Trim, new Vector3(0f, p.RideHeight + 0.01f, loft.Z[0] - 0.1f));
                break;
            }
            case BodyStyle.Pickup:
            {
                // The open bed: a dark floor between two rails.
                int from = (int)((p.CabinEnd + 0.04f) * (CarMeshes.Stations - 1)), to = CarMeshes.Stations - 3;
                float length = loft.Z[from] - loft.Z[to], y = loft.Top[(from + to) / 2] + 0.01f;
                pieces.Add("Bed", new Vector3(p.Width * 0.78f, 0.02f, length), materials.Trim, new Vector3(0f, y, (loft.Z[from] + loft.Z[to]) * 0.5f));
                break;
            }
        }
        pieces.Build(materials.Library, chassis, p);
    }

    /// <summary>The z and depth of a piece reaching from inside the skin at a station to just proud of the nose (+1) or tail (−1) panel.</summary>
    private static (float Z, float Depth) FromSkinToEnd(CarMeshes.BodyLoft loft, int station, int end)
    {
        float inner = loft.Z[station] - end * 0.05f, outer = loft.Z[end > 0 ? 0 : CarMeshes.Stations - 1] + end * 0.015f;
        return ((inner + outer) * 0.5f, MathF.Max(0.04f, MathF.Abs(outer - inner)));
    }

    private static Mesh Box(CarContentLibrary shared, string name, Vector3 size) => shared.Mesh(("box", name, size), () => CarMeshes.Box(name, size));

    /// <summary>
    /// The small fixed pieces of a body, boxes in the chassis's frame, drawn as one mesh per material (the lamps of a
    /// pair, the mirrors, the grille with the wing): a draw each cost more than their few triangles.
    /// </summary>
    private sealed class TrimPieces
    {
        /// <summary>A box of <see cref="Size"/> centred at <see cref="At"/> in the chassis's frame, turned <see cref="Yaw"/> degrees about y.</summary>
        private readonly record struct Piece(string Name, Vector3 Size, Material Material, Vector3 At, float Yaw);

        private readonly List<Piece> _pieces = new();

        public void Add(string name, Vector3 size, Material material, Vector3 at, float yaw = 0f) => _pieces.Add(new Piece(name, size, material, at, yaw));

        /// <summary>One object per material under the chassis, named after the material's first piece; the meshes are shared by every car of the profile.</summary>
        public void Build(CarContentLibrary shared, Transform chassis, CarProfile p)
        {
            foreach (var group in _pieces.GroupBy(x => x.Material))
            {
                var list = group.ToList();
                string name = list[0].Name;
                var mesh = shared.Mesh(("trim", p, name), () => Merge(name, list));
                Visual(chassis, name, mesh, group.Key);
            }
        }

        private static Mesh Merge(string name, List<Piece> pieces)
        {
            var vertices = new List<Vector3>();
            var normals = new List<Vector3>();
            var uv = new List<Vector2>();
            var tris = new List<int>();
            foreach (var piece in pieces)
            {
                var box = CarMeshes.Box(piece.Name, piece.Size);
                var turn = Vec.Euler(0f, piece.Yaw, 0f);
                int first = vertices.Count;
                for (int v = 0; v < box.vertexCount; v++)
                {
                    vertices.Add(Vector3.Transform(box.vertices[v], turn) + piece.At);
                    normals.Add(Vector3.Transform(box.normals[v], turn));
                    uv.Add(box.uv[v]);
                }
                foreach (int i in box.triangles) tris.Add(first + i);
            }
            var mesh = new Mesh { name = name, vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
            mesh.RecalculateBounds();
            return mesh;
        }
    }

    private static (MeshFilter Filter, MeshRenderer Renderer) Visual(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = Child(parent, name, Vector3.Zero);
        var filter = go.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return (filter, renderer);
    }
}
