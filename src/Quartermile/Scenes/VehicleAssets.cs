using System.Numerics;
using Quartermile.Content.Cars;
using Quartermile.Content.Sounds;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;
using Quartermile.Race;
using Quartermile.Vehicle;

namespace Quartermile.Scenes;

/// <summary>
/// The vehicle assets of one engine: the settings asset, the chassis-joint template, the ground
/// materials, the car templates (player cars by showroom index, nine opponent models), and the
/// materials and sounds they share. Made on first use.
/// </summary>
public sealed class VehicleAssets
{
    /// <summary>Resource path prefix of the player car templates ("Cars/Player/0" ...).</summary>
    public const string PlayerCarPath = "Cars/Player/";
    /// <summary>Resource path prefix of the opponent templates ("Cars/Opponent/0" ...).</summary>
    public const string OpponentCarPath = "Cars/Opponent/";
    /// <summary>Resource path of the shared vehicle content.</summary>
    public const string ContentPath = "Cars/Content";

    public readonly CarMaterials Materials;
    // A silent engine (headless, no sound device) never reads the stored car sounds, so they are not worked out for it.
    public readonly VehicleSounds Sounds = new(audible: EngineRuntime.Current?.GetSystem<Engine.Audio.AudioSystem>().HasDevice ?? true);
    public readonly PhysicMaterial Asphalt = new("Asphalt") { dynamicFriction = 0.65f, staticFriction = 0.9f };
    public readonly PhysicMaterial Concrete = new("Launch pad concrete") { dynamicFriction = 0.75f, staticFriction = 1f };
    public readonly PhysicMaterial Grass = new("Grass") { dynamicFriction = 0.35f, staticFriction = 0.45f };
    public readonly PhysicMaterial Dirt = new("Dirt") { dynamicFriction = 0.45f, staticFriction = 0.55f };

    /// <summary>Vehicle content whose car meshes and textures come from <paramref name="cars"/>.</summary>
    public VehicleAssets(CarContentLibrary cars) => Materials = new CarMaterials(cars);

    /// <summary>Registers every vehicle asset path with an engine.</summary>
    public static void Register(EngineRuntime runtime)
    {
        var resources = runtime.Resources;
        var cars = CarContentLibrary.Of(runtime);
        resources.Register(ContentPath, () => new VehicleAssets(cars));
        resources.Register(Zeph_Settings.ResourcePath, () => Shared().CreateSettings());
        resources.Register(CarControllerBase.ChassisJointPath, () => Shared().CreateChassisJoint());
        resources.Register(Zeph_GroundMaterials.ResourcePath, () => Shared().CreateGroundMaterials());
        for (int i = 0; i < CarProfile.PlayerCars.Length; i++)
        {
            int index = i;
            resources.Register(PlayerCarPath + i, () => Shared().CreatePlayerCar(index));
        }
        for (int i = 0; i < CarProfile.OpponentCars.Length; i++)
        {
            int index = i;
            resources.Register(OpponentCarPath + i, () => Shared().CreateOpponentCar(index));
        }
    }

    /// <summary>The running engine's vehicle content.</summary>
    public static VehicleAssets Shared() =>
        Resources.Load<VehicleAssets>(ContentPath) ?? throw new InvalidOperationException("vehicle assets are not registered");

    /// <summary>The authored settings: touch controls, a manual box for the player, a felt shift delay, pedals full in a third of a second.</summary>
    private Zeph_Settings CreateSettings() => new()
    {
        fixedTimeStep = 0.02f,
        maxAngularVelocity = 6f,
        behaviorType = Zeph_Settings.BehaviorType.Racing,
        controllerType = Zeph_Settings.ControllerType.Mobile,
        useAutomaticGear = false,
        runEngineAtAwake = true,
        autoReverse = false,
        useTelemetry = true,
        UIButtonSensitivity = 3f,
        UIButtonGravity = 3f,
        gyroSensitivity = 2f,
        vehicleLayer = 1 << CarFactory.VehicleLayer,
        useSharedAudioSources = true,
        contactParticles = CreateSparks(),
        skidmarksManager = CreateSkidmarks(),
        crashClips = Sounds.Crashes,
        maxCrashSoundVolume = 0.9f,
        NOSClip = Sounds.Nitrous,
        turboClip = Sounds.Turbo,
        blowoutClip = Sounds.BlowOffs,
        exhaustFlameClips = Sounds.Pops,
    };

    private static GameObject CreateSparks()
    {
        var root = GameObject.CreateTemplate("Contact Sparks");
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.startColor = new Color(1f, 0.75f, 0.3f, 1f);
        sparks.startLifetime = 0.35f;
        sparks.startSpeed = 7f;
        sparks.startSize = 0.06f;
        sparks.emissionRate = 0f;
        sparks.burstCount = 40;
        sparks.blendMode = ParticleBlendMode.Additive;
        var main = sparks.main;
        main.loop = false;
        main.duration = 0.3f;
        main.gravityModifier = 1f;
        return root;
    }

    private static GameObject CreateSkidmarks()
    {
        var root = GameObject.CreateTemplate("Skidmarks");
        var marks = root.AddComponent<Zeph_Skidmarks>();
        marks.material = new Material { name = "Skidmarks", color = new Color(0.04f, 0.04f, 0.04f, 0.8f), renderQueue = 3000 };
        marks.material.SetFloat("_Glossiness", 0f);
        return root;
    }

    /// <summary>The chassis joint: a light body hung on stiff springs, a few centimetres and degrees of play.</summary>
    private GameObject CreateChassisJoint()
    {
        var root = GameObject.CreateTemplate("Chassis Joint");
        var body = root.AddComponent<Rigidbody>();
        body.mass = 60f;
        body.useGravity = false;
        // No linear drag: the body rides with the car, and its damping would brake the car through the joint.
        body.drag = 0f;
        body.angularDrag = 4f;
        var joint = root.AddComponent<ConfigurableJoint>();
        joint.xMotion = ConfigurableJointMotion.Locked;
        joint.yMotion = ConfigurableJointMotion.Limited;
        joint.zMotion = ConfigurableJointMotion.Limited;
        joint.angularXMotion = ConfigurableJointMotion.Limited;
        joint.angularYMotion = ConfigurableJointMotion.Locked;
        joint.angularZMotion = ConfigurableJointMotion.Limited;
        joint.linearLimit = new SoftJointLimit { limit = 0.04f };
        joint.lowAngularXLimit = new SoftJointLimit { limit = -3f };
        joint.highAngularXLimit = new SoftJointLimit { limit = 3f };
        joint.angularYLimit = new SoftJointLimit { limit = 0f };
        joint.angularZLimit = new SoftJointLimit { limit = 3f };
        var linear = new JointDrive(24000f, 900f, float.MaxValue);
        joint.xDrive = linear;
        joint.yDrive = linear;
        joint.zDrive = linear;
        var angular = new JointDrive(9000f, 350f, float.MaxValue);
        joint.angularXDrive = angular;
        joint.angularYZDrive = angular;
        return root;
    }

    /// <summary>
    /// Asphalt (the default ground), launch-pad concrete, grass and dirt. The stiffness values replace the
    /// tyres' own (1.5, as the wheel colliders are authored), so asphalt keeps that grip, the prepared
    /// launch pad grips more and loose ground less.
    /// </summary>
    private Zeph_GroundMaterials CreateGroundMaterials() => new()
    {
        frictions =
        [
            Ground(Asphalt, 1.5f, 1.5f, 0.25f, 0.25f, TyreSmoke("Asphalt Smoke", new Color(0.85f, 0.85f, 0.87f, 0.5f), 1.6f), Sounds.SkidAsphalt),
            Ground(Concrete, 1.7f, 1.6f, 0.25f, 0.25f, TyreSmoke("Concrete Smoke", new Color(0.9f, 0.9f, 0.9f, 0.55f), 1.8f), Sounds.SkidAsphalt),
            Ground(Grass, 0.8f, 0.75f, 0.15f, 2f, TyreSmoke("Grass Spray", new Color(0.3f, 0.45f, 0.2f, 0.6f), 0.5f), Sounds.SkidLoose),
            Ground(Dirt, 1.05f, 0.9f, 0.15f, 1.2f, TyreSmoke("Dirt Dust", new Color(0.55f, 0.45f, 0.32f, 0.55f), 1.2f), Sounds.SkidLoose),
        ],
    };

    private static GroundMaterialFrictions Ground(PhysicMaterial material, float forward, float sideways, float slip, float damp, GameObject particles, Engine.Audio.AudioClip sound) =>
        new() { groundMaterial = material, forwardStiffness = forward, sidewaysStiffness = sideways, slip = slip, damp = damp, groundParticles = particles, groundSound = sound };

    private static GameObject TyreSmoke(string name, Color color, float size)
    {
        var root = GameObject.CreateTemplate(name);
        var smoke = root.AddComponent<ParticleSystem>();
        smoke.startColor = color;
        smoke.startSize = size;
        smoke.startLifetime = 2f;
        smoke.startSpeed = 0.8f;
        smoke.emissionRate = 40f;
        smoke.sizeOverLifetime = 3f;
        smoke.enableEmission = false;
        return root;
    }

    /// <summary>The template of a player car (showroom index).</summary>
    private GameObject CreatePlayerCar(int index)
    {
        var p = CarProfile.PlayerCars[index];
        var root = GameObject.CreateTemplate(p.Name);
        var parts = CarFactory.Build(root, p, Materials, Materials.bodycolor[index], p.RimNumber, p.DecalNumber);
        var car = root.AddComponent<Zeph_CarControllerV3>();
        Author(car, parts, p, VoiceOf(p));
        car.useNOS = true;
        car.useTurbo = true;
        foreach (var w in parts.WheelColliders) w.AddComponent<Zeph_WheelCollider>();
        Wire(car, parts);
        var exhaust = parts.Exhaust.AddComponent<Zeph_Exhaust>();
        exhaust.flame = parts.Flame;
        return root;
    }

    /// <summary>The template of an opponent model: automatic box, the drag-racing driver and the finish report.</summary>
    private GameObject CreateOpponentCar(int index)
    {
        var p = CarProfile.OpponentCars[index];
        var root = GameObject.CreateTemplate(p.Name);
        var parts = CarFactory.Build(root, p, Materials, Materials.OpponentBodies[index], p.RimNumber, p.DecalNumber);
        var car = root.AddComponent<Zeph_CarControllerV4>();
        Author(car, parts, p, VoiceOf(p));
        car.ladderModel = index;
        car.RatioGearing = true;
        // Every opponent puts its power down through all four wheels, so each model can run the ladder's times.
        car._wheelTypeChoise = CarControllerBase.WheelType.AWD;
        car.automaticGear = true;
        car.useNOS = index >= 5;
        foreach (var w in parts.WheelColliders) w.AddComponent<Zeph_WheelCollider1>();
        Wire(car, parts);
        if (car.useNOS)
            car.NOSSound = Zeph_CreateAudioSource.NewAudioSource(root, "NOS Sound AudioSource", 5f, 10f, 1f, Sounds.Nitrous, true, false, false);
        var exhaust = parts.Exhaust.AddComponent<Zeph_Exhaust1>();
        exhaust.flame = parts.Flame;
        root.AddComponent<Zeph_AICarController>();
        root.AddComponent<collisiondetectionEnemy>();
        return root;
    }

    // A car whose name gives its engine sounds that engine; the rest sound like their class.
    private static VehicleSounds.EngineVoice VoiceOf(CarProfile p) =>
        p.Name.EndsWith(" V8", StringComparison.Ordinal) ? VehicleSounds.EngineVoice.V8
        : p.Name.EndsWith(" V10", StringComparison.Ordinal) ? VehicleSounds.EngineVoice.V10
        : p.Name.EndsWith(" V12", StringComparison.Ordinal) ? VehicleSounds.EngineVoice.V12
        : p.Style switch
        {
            BodyStyle.Hatch or BodyStyle.Sedan => VehicleSounds.EngineVoice.Four,
            BodyStyle.Coupe or BodyStyle.Sports => VehicleSounds.EngineVoice.Six,
            BodyStyle.Muscle or BodyStyle.Pickup or BodyStyle.OffRoader => VehicleSounds.EngineVoice.V8,
            BodyStyle.Supercar => VehicleSounds.EngineVoice.V10,
            _ => VehicleSounds.EngineVoice.V12,
        };

    private void Author(CarControllerBase car, CarFactory.CarParts parts, CarProfile p, VehicleSounds.EngineVoice voice)
    {
        car.chassis = parts.Chassis;
        car.COM = parts.Com;
        car.FrontLeftWheelTransform = parts.WheelModels[0];
        car.FrontRightWheelTransform = parts.WheelModels[1];
        car.RearLeftWheelTransform = parts.WheelModels[2];
        car.RearRightWheelTransform = parts.WheelModels[3];
        car._wheelTypeChoise = p.Style switch
        {
            BodyStyle.Hatch => CarControllerBase.WheelType.FWD,
            BodyStyle.OffRoader or BodyStyle.Supercar or BodyStyle.Hyper => CarControllerBase.WheelType.AWD,
            _ => CarControllerBase.WheelType.RWD,
        };
        car.deformableMeshFilters = [parts.BodyMesh, parts.DecalMesh];
        var clips = Sounds.Engine(voice);
        car.engineClipOn = clips[0];
        car.engineClipOff = clips[1];
        car.engineClipIdle = clips[2];
        car.engineStartClip = Sounds.Starter;
        car.engineSoundRPM = EngineTone.BaseRpm;
        car.gearShiftingDelay = 0.15f;
        car.maxEngineRPM = p.RedLine;
        car.TCSStrength = p.TractionControl;
        car.steerAngle = 36f;
    }

    private static void Wire(CarControllerBase car, CarFactory.CarParts parts)
    {
        car.FrontLeftWheelCollider = parts.WheelColliders[0].GetComponent<WheelComponentBase>();
        car.FrontRightWheelCollider = parts.WheelColliders[1].GetComponent<WheelComponentBase>();
        car.RearLeftWheelCollider = parts.WheelColliders[2].GetComponent<WheelComponentBase>();
        car.RearRightWheelCollider = parts.WheelColliders[3].GetComponent<WheelComponentBase>();
    }
}
