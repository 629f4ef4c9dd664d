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
        (parts.BodyMesh, parts.BodyRenderer) = Visual(chassis.transform, "Body", CarMeshes.Body(loft), paint);
        (parts.DecalMesh, parts.DecalRenderer) = Visual(chassis.transform, "Decals", CarMeshes.DecalBand(loft), materials.Decal(decalNumber));
        Visual(chassis.transform, "Glass", CarMeshes.GlassBand(loft), materials.Glass);

        float nose = p.Length * 0.5f, tail = -p.Length * 0.5f;
        float lightY = (p.NoseHeight + p.RideHeight) * 0.5f + 0.08f;
        foreach (float side in (float[])[-1f, 1f])
        {
            var head = Visual(chassis.transform, "Head Light", CarMeshes.Box("Head Light", new Vector3(p.Width * 0.2f, 0.08f, 0.05f)), materials.HeadLight);
            head.Filter.transform.localPosition = new Vector3(side * p.Width * 0.32f, lightY, nose - 0.03f);
            var rear = Visual(chassis.transform, "Tail Light", CarMeshes.Box("Tail Light", new Vector3(p.Width * 0.22f, 0.07f, 0.05f)), materials.TailLight);
            rear.Filter.transform.localPosition = new Vector3(side * p.Width * 0.33f, p.TailHeight - 0.12f, tail + 0.03f);
            var mirror = Visual(chassis.transform, "Mirror", CarMeshes.Box("Mirror", new Vector3(0.16f, 0.09f, 0.08f)), paint);
            mirror.Filter.transform.localPosition = new Vector3(side * p.Width * 0.5f, p.BeltHeight + 0.08f, nose - p.CabinStart * p.Length - 0.1f);
        }
        var grille = Visual(chassis.transform, "Grille", CarMeshes.Box("Grille", new Vector3(p.Width * 0.42f, 0.14f, 0.04f)), materials.Trim);
        grille.Filter.transform.localPosition = new Vector3(0f, p.RideHeight + 0.12f, nose - 0.02f);

        parts.Com = Child(t, "COM", new Vector3(0f, p.RideHeight + p.ComHeight, p.Length * p.ComAhead)).transform;

        // Wheels: colliders at the hard points, models where the wheels rest.
        var axles = CarMeshes.AxleZ(p);
        var colliders = Child(t, "Wheel Colliders", Vector3.Zero);
        var models = Child(t, "Wheel Models", Vector3.Zero);
        string[] names = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];
        var tyreMesh = CarMeshes.Tyre(p.WheelRadius, p.WheelWidth);
        var rimMesh = CarMeshes.RimFace(p.WheelRadius * 0.72f);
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
        parts.Exhaust = Child(t, "Exhaust", new Vector3(p.Width * 0.28f, p.RideHeight + 0.08f, tail - 0.05f));
        parts.Exhaust.transform.localRotation = Vec.Euler(0f, 180f, 0f);
        Visual(parts.Exhaust.transform, "Tip", CarMeshes.Box("Exhaust Tip", new Vector3(0.09f, 0.09f, 0.16f)), materials.Chrome);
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
