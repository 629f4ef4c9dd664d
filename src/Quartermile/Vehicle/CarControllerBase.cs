using System.Numerics;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

/// <summary>
/// The drivable car: rigid body, wheels, engine and gearbox, torque and driver aids, damage and engine
/// sound. The player's and the opponent's controllers are thin variants of this one behaviour.
/// </summary>
public abstract partial class CarControllerBase : Script
{
    /// <summary>Which axles are driven.</summary>
    public enum WheelType { FWD = 0, RWD = 1, AWD = 2, BIASED = 3 }

    /// <summary>Indicator state.</summary>
    public enum IndicatorsOn { Off = 0, Right = 1, Left = 2, All = 3 }

    /// <summary>The undamaged vertex positions of one deformable mesh.</summary>
    public sealed class originalMeshVerts
    {
        public Vector3[] meshVerts = [];
    }

    public Rigidbody? rigid;
    /// <summary>True while the car stands still with no input; the wheels skip their visuals.</summary>
    public bool sleepingRigid;
    /// <summary>Set at start when the car carries an AI driver; then the car reads no input of its own.</summary>
    public bool AIController;

    public Transform? FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform;
    public WheelComponentBase? FrontLeftWheelCollider, FrontRightWheelCollider, RearLeftWheelCollider, RearRightWheelCollider;
    public WheelComponentBase? FrontLeftZephWheelCollider, FrontRightZephWheelCollider;
    public WheelComponentBase[] allWheelColliders = [];
    public Transform[] ExtraRearWheelsTransform = [];
    public WheelComponentBase[] ExtraRearWheelsCollider = [];
    public bool applyEngineTorqueToExtraRearWheelColliders = true;
    public Transform? SteeringWheel;

    public WheelType _wheelTypeChoise = WheelType.RWD;
    /// <summary>Percent of engine torque to the rear axle in BIASED.</summary>
    public float biasedWheelTorque = 100f;
    /// <summary>Centre-of-mass marker.</summary>
    public Transform? COM;

    public bool canControl = true;
    public bool engineRunning;
    public bool semiAutomaticGear;
    public bool automaticClutch = true;
    public bool canGoReverseNow;

    /// <summary>One torque-multiplier curve per gear, over wheel speed in km/h.</summary>
    public AnimationCurve[] engineTorqueCurve = [];
    /// <summary>Top speed of each gear, km/h.</summary>
    public float[] gearSpeed = [];
    /// <summary>Peak motor torque, N·m, before curve, clutch, throttle and boost.</summary>
    public float engineTorque = 3000f;
    public float maxEngineRPM = 7000f;
    public float minEngineRPM = 1000f;
    public float engineInertia = 1f;
    public bool useRevLimiter = true;
    public bool useExhaustFlame = true;

    public float steerAngle = 40f;
    public float highspeedsteerAngle = 15f;
    public float highspeedsteerAngleAtspeed = 100f;
    public float antiRollFrontHorizontal = 5000f;
    public float antiRollRearHorizontal = 5000f;
    public float antiRollVertical = 500f;
    public float downForce = 25f;

    /// <summary>Current speed, km/h.</summary>
    public float speed;
    public float brake = 2500f;
    /// <summary>The <see cref="maxspeed"/> the gear curves were last generated for.</summary>
    public float defMaxSpeed;
    /// <summary>Top speed, km/h.</summary>
    public float maxspeed;
    /// <summary>Seconds spent upside down, accumulated until a reset.</summary>
    public float resetTime;
    public float orgSteerAngle;
    public float fuelInput = 1f;

    /// <summary>Engaged gear, 0 = first; reverse is gear 0 with <see cref="direction"/> −1.</summary>
    public int currentGear;
    public int totalGears = 6;
    public float gearShiftingDelay = 0.35f;
    public bool changingGear;
    /// <summary>1 forward, −1 reverse.</summary>
    public int direction = 1;
    public bool autoGenerateGearCurves = true;
    public bool autoGenerateTargetSpeedsForChangingGear = true;
    public bool engineStarting;

    public AudioSource? engineStartSound, engineSoundOn, engineSoundOff, engineSoundIdle;
    public AudioClip? engineStartClip, engineClipOn, engineClipOff, engineClipIdle;
    public AudioSource? NOSSound;
    /// <summary>Declared; nothing reads them (the layers' pitch is engine speed over <see cref="engineSoundRPM"/>).</summary>
    public float minEngineSoundPitch = 0.75f;
    public float maxEngineSoundPitch = 1.75f;
    /// <summary>Engine speed the engine layers sound at pitch 1, rpm (their pitch is engine speed over it).</summary>
    public float engineSoundRPM = 3000f;
    public float minEngineSoundVolume = 0.05f, maxEngineSoundVolume = 0.85f;
    public GameObject? allAudioSources;
    public GameObject? allContactParticles;

    /// <summary>Raw throttle 0..1 (the keyboard path may give −1..1).</summary>
    public float gasInput;
    public float brakeInput;
    /// <summary>Steering, −1 left .. 1 right.</summary>
    public float steerInput;
    /// <summary>0 engaged .. 1 open.</summary>
    public float clutchInput;
    public float handbrakeInput;
    /// <summary>Nitrous request: 1 none .. 2.5 full.</summary>
    public float boostInput = 1f;
    public bool cutGas;
    public float idleInput;
    public float engineRPM;
    public float rawEngineRPM;

    /// <summary>The visible body, hung on the chassis joint.</summary>
    public GameObject? chassis;
    public bool lowBeamHeadLightsOn, highBeamHeadLightsOn;
    public IndicatorsOn indicatorsOn = IndicatorsOn.Off;
    public float indicatorTimer;

    public bool useDamage = true;
    public MeshFilter[] deformableMeshFilters = [];
    public float randomizeVertices = 1f;
    public float damageRadius = 0.5f;
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    public Vector3[] colliderVerts = [];
    public originalMeshVerts[]? originalMeshData;
    public bool sleep = true;
    public float maximumDamage = 0.5f;
    public float minimumCollisionForce = 5f;
    public float damageMultiplier = 1f;
    public int maximumContactSparkle = 5;
    public List<ParticleSystem> contactSparkeList = [];
    public bool repairNow;
    public Vector3 localVector;
    public Quaternion rot = Quaternion.Identity;
    public float oldRotation;

    public bool ABS = true, TCS = true, ESP = true, steeringHelper = true, tractionHelper = true;
    public bool ABSAct, TCSAct, ESPAct;
    public float ABSThreshold = 0.35f;
    public float TCSThreshold = 0.25f;
    public float TCSStrength = 1f;
    public float ESPThreshold = 0.25f;
    public float ESPStrength = 0.5f;
    public float steerHelperStrength = 0.1f;
    public float tractionHelperStrength = 0.1f;
    public bool overSteering, underSteering;
    public float driftAngle;
    public bool driftingNow;
    public bool applyCounterSteering;
    public float frontCamber, rearCamber;
    public float frontSlip, rearSlip;
    public float angle, angularVelo;

    /// <summary>Turbo pressure 0..30 (100 right after a perfect shift).</summary>
    public float turboBoost;
    /// <summary>Nitrous left, 0..100.</summary>
    public float NoS = 100f;
    public float NoSConsumption = 25f;
    public float NoSRegenerateTime = 10f;
    public bool useNOS, useTurbo;

    private Zeph_Settings? _settings;

    /// <summary>The shared settings asset.</summary>
    public Zeph_Settings ZephSettings => _settings ??= Zeph_Settings.Instance;

    public AudioClip? NOSClip => ZephSettings.NOSClip;
    public GameObject? contactSparkle => ZephSettings.contactParticles;

    /// <summary>Whether the engine starts when the car starts.</summary>
    protected abstract bool RunEngineAtAwake { get; }
    /// <summary>Whether reverse may always be engaged.</summary>
    protected abstract bool AutoReverse { get; }
    /// <summary>Whether the gearbox shifts by itself.</summary>
    protected abstract bool AutomaticGear { get; }

    /// <summary>Effective throttle; writing stores <see cref="gasInput"/>.</summary>
    public float _gasInput
    {
        get
        {
            if (fuelInput <= 0.25f) return 0f;
            if (AutomaticGear && !semiAutomaticGear)
            {
                if (changingGear || cutGas) return 0f;
                return direction != 1 ? Mathf.Clamp01(brakeInput) : Mathf.Clamp01(gasInput);
            }
            if (changingGear || cutGas) return 0f;
            return Mathf.Clamp01(gasInput);
        }
        set => gasInput = value;
    }

    /// <summary>Effective brake; writing stores <see cref="brakeInput"/>.</summary>
    public float _brakeInput
    {
        get
        {
            if (AutomaticGear && !semiAutomaticGear)
            {
                if (cutGas) return 0f;
                if (direction != 1) return Mathf.Clamp01(gasInput);
            }
            return Mathf.Clamp01(brakeInput);
        }
        set => brakeInput = value;
    }

    /// <summary>Effective nitrous multiplier; writing stores <see cref="boostInput"/>.</summary>
    public float _boostInput
    {
        get => useNOS && NoS > 5f && _gasInput >= 0.5f ? boostInput : 1f;
        set => boostInput = value;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        var settings = ZephSettings;
        Time.fixedDeltaTime = settings.fixedTimeStep;
        rigid = GetComponent<Rigidbody>();
        if (rigid is not null)
        {
            rigid.maxAngularVelocity = settings.maxAngularVelocity;
            rigid.drag = LinearDrag;
            rigid.angularDrag = 0.5f;
        }
        else
        {
            Debug.LogError($"Car '{name}' has no rigid body");
        }

        allWheelColliders = GetComponentsInChildren<WheelComponentBase>(true);
        FrontLeftZephWheelCollider = FrontLeftWheelCollider?.GetComponent<WheelComponentBase>();
        FrontRightZephWheelCollider = FrontRightWheelCollider?.GetComponent<WheelComponentBase>();

        if (FrontLeftWheelCollider is not null) FrontLeftWheelCollider.wheelModel = FrontLeftWheelTransform;
        if (FrontRightWheelCollider is not null) FrontRightWheelCollider.wheelModel = FrontRightWheelTransform;
        if (RearLeftWheelCollider is not null) RearLeftWheelCollider.wheelModel = RearLeftWheelTransform;
        if (RearRightWheelCollider is not null) RearRightWheelCollider.wheelModel = RearRightWheelTransform;
        for (int i = 0; i < ExtraRearWheelsCollider.Length; i++)
            if (ExtraRearWheelsCollider[i] is not null && i < ExtraRearWheelsTransform.Length)
                ExtraRearWheelsCollider[i].wheelModel = ExtraRearWheelsTransform[i];

        orgSteerAngle = steerAngle;

        allAudioSources = CreateContainer("All Audio Sources");
        allContactParticles = CreateContainer("All Contact Particles");

        ApplyBehaviorPreset(settings.behaviorType);
    }

    private GameObject CreateContainer(string containerName)
    {
        var container = new GameObject(containerName);
        container.transform.SetParent(transform, false);
        container.transform.localPosition = Vector3.Zero;
        container.transform.localRotation = Quaternion.Identity;
        return container;
    }

    /// <summary>Raises or clamps the handling fields to the preset's ranges.</summary>
    internal void ApplyBehaviorPreset(Zeph_Settings.BehaviorType preset)
    {
        switch (preset)
        {
            case Zeph_Settings.BehaviorType.Simulator:
                antiRollFrontHorizontal = MathF.Max(antiRollFrontHorizontal, 2500f);
                antiRollRearHorizontal = MathF.Max(antiRollRearHorizontal, 2500f);
                break;
            case Zeph_Settings.BehaviorType.Racing:
                RacingClamps();
                break;
            case Zeph_Settings.BehaviorType.SemiArcade:
                ABS = false; TCS = false; ESP = false;
                RacingClamps();
                break;
            case Zeph_Settings.BehaviorType.Drift:
                AllAidsOff();
                highspeedsteerAngle = Mathf.Clamp(highspeedsteerAngle, 40f, 50f);
                highspeedsteerAngleAtspeed = Mathf.Clamp(highspeedsteerAngleAtspeed, 100f, maxspeed);
                applyCounterSteering = true;
                engineTorque = MathF.Max(engineTorque, 5000f);
                antiRollFrontHorizontal = MathF.Max(antiRollFrontHorizontal, 3500f);
                antiRollRearHorizontal = MathF.Max(antiRollRearHorizontal, 3500f);
                gearShiftingDelay = Mathf.Clamp(gearShiftingDelay, 0f, 0.15f);
                break;
            case Zeph_Settings.BehaviorType.Fun:
                AllAidsOff();
                highspeedsteerAngle = Mathf.Clamp(highspeedsteerAngle, 30f, 50f);
                highspeedsteerAngleAtspeed = Mathf.Clamp(highspeedsteerAngleAtspeed, 100f, maxspeed);
                antiRollFrontHorizontal = MathF.Max(antiRollFrontHorizontal, 50000f);
                antiRollRearHorizontal = MathF.Max(antiRollRearHorizontal, 50000f);
                gearShiftingDelay = Mathf.Clamp(gearShiftingDelay, 0f, 0.1f);
                break;
        }
    }

    private void RacingClamps()
    {
        steeringHelper = true;
        tractionHelper = true;
        steerHelperStrength = Mathf.Clamp(steerHelperStrength, 0.25f, 1f);
        tractionHelperStrength = Mathf.Clamp(tractionHelperStrength, 0.25f, 1f);
        antiRollFrontHorizontal = MathF.Max(antiRollFrontHorizontal, 10000f);
        antiRollRearHorizontal = MathF.Max(antiRollRearHorizontal, 10000f);
    }

    private void AllAidsOff()
    {
        ABS = false; TCS = false; ESP = false; steeringHelper = false; tractionHelper = false;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        AIController = GetComponent<Zeph_AICarController>() is not null;
        if (autoGenerateGearCurves) TorqueCurve();
        CreateEngineSounds();
        if (useDamage) DamageInit();
        if (RunEngineAtAwake) KillOrStartEngine();
        ChassisJoint();
        if (rigid is not null && COM is not null) rigid.centerOfMass = transform.InverseTransformPoint(COM.position);
        try
        {
            ReadCatalogueFigures();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SQLite.SQLiteException)
        {
            // The rest of the start (sound switch, touch controls) still runs on the authored figures.
            Debug.LogError($"Car '{name}' could not read the catalogue ({e.Message}); it keeps its authored figures");
        }
        ApplyStoredEffectsSwitch(PrefStoreSfx());
        AfterStart();
    }

    /// <summary>Takes this car's gears, top speed and torque from the catalogue.</summary>
    protected abstract void ReadCatalogueFigures();

    /// <summary>The variant's last start step.</summary>
    protected virtual void AfterStart() { }

    private static int PrefStoreSfx() => Engine.Storage.PrefStore.GetInt("SFX");

    /// <summary>
    /// Follows the sound board's reading of the stored effects switch: 1 un-mutes the car's engine
    /// layers and effects, 0 mutes them, any other value leaves them alone.
    /// </summary>
    internal void ApplyStoredEffectsSwitch(int sfx)
    {
        if (sfx != 0 && sfx != 1) return;
        bool mute = sfx == 0;
        SetMute(engineStartSound, mute);
        SetMute(engineSoundOff, mute);
        SetMute(engineSoundIdle, mute);
        SetMute(NOSSound, mute);
        MuteVariantSources(mute);
    }

    /// <summary>Mutes the variant's own extra sources.</summary>
    protected virtual void MuteVariantSources(bool mute) { }

    /// <summary>Sets a source's mute switch when the source exists.</summary>
    protected static void SetMute(AudioSource? source, bool mute)
    {
        if (source is not null) source.mute = mute;
    }

    /// <inheritdoc />
    protected override void OnEnable() => StartCoroutine(ReEnable());

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (!canControl) return;
        var cam = GetComponentInChildren<Zeph_Camera>(true);
        if (cam is not null) cam.transform.SetParent(null);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (canControl && !AIController) KeyboardInput();
        ResetCar();
        if (useDamage) Damage();
        indicatorTimer += dt;
    }

    /// <summary>
    /// The driver's side of a physics step, before the engine step: the gearbox, the clutch, a waiting gear
    /// change, nitrous and turbo. Every timer that shapes the run counts physics time here, so the same inputs
    /// give the same run at any frame rate.
    /// </summary>
    internal void DriverStep(float dt)
    {
        if (shutDown) ShutDownInput();
        GearChangeStep(dt);
        if (canControl)
        {
            GearboxStep();
            ClutchStep(dt);
        }
        else
        {
            UncontrolledInput();
        }
        FrameNitrous(dt);
        TurboStep(dt);
    }

    /// <summary>Set at the finish: the car lifts off, and brakes to a stop in the shut-down area.</summary>
    public bool shutDown;

    /// <summary>Share of the brake a finished car rolls out on.</summary>
    public const float ShutDownBrake = 0.35f;

    private void ShutDownInput()
    {
        gasInput = 0f;
        boostInput = 1f;
        brakeInput = speed > 1f ? ShutDownBrake : 1f;
    }

    /// <summary>What a car not under control does with its inputs each frame.</summary>
    protected virtual void UncontrolledInput() { }

    /// <summary>The variant's per-frame nitrous handling.</summary>
    protected virtual void FrameNitrous(float dt) { }

    /// <summary>The variant's nitrous handling in the physics step, right after the rev limiter.</summary>
    protected internal virtual void StepNitrous(float dt) { }

    /// <summary>Keyboard bindings, only with the keyboard controller type.</summary>
    private void KeyboardInput()
    {
        var settings = ZephSettings;
        if (settings.controllerType != Zeph_Settings.ControllerType.Keyboard) return;

        float vertical = Engine.Input.Input.GetAxis(settings.verticalInput);
        gasInput = vertical;
        brakeInput = Mathf.Clamp01(-vertical);
        steerInput = Engine.Input.Input.GetAxis(settings.horizontalInput);
        handbrakeInput = Engine.Input.Input.GetKey(settings.handbrakeKB) ? 1f : 0f;
        boostInput = Engine.Input.Input.GetKey(settings.boostKB) ? 2.5f : 1f;

        if (Engine.Input.Input.GetKeyDown(settings.lowBeamHeadlightsKB)) lowBeamHeadLightsOn = !lowBeamHeadLightsOn;
        if (Engine.Input.Input.GetKeyDown(settings.highBeamHeadlightsKB)) highBeamHeadLightsOn = true;
        else if (Engine.Input.Input.GetKeyUp(settings.highBeamHeadlightsKB)) highBeamHeadLightsOn = false;
        if (Engine.Input.Input.GetKeyDown(settings.startEngineKB)) KillOrStartEngine();
        if (Engine.Input.Input.GetKeyDown(settings.rightIndicatorKB)) indicatorsOn = indicatorsOn == IndicatorsOn.Right ? IndicatorsOn.Off : IndicatorsOn.Right;
        if (Engine.Input.Input.GetKeyDown(settings.leftIndicatorKB)) indicatorsOn = indicatorsOn == IndicatorsOn.Left ? IndicatorsOn.Off : IndicatorsOn.Left;
        if (Engine.Input.Input.GetKeyDown(settings.hazardIndicatorKB)) indicatorsOn = indicatorsOn == IndicatorsOn.All ? IndicatorsOn.Off : IndicatorsOn.All;

        if (!AutomaticGear)
        {
            if (currentGear < totalGears - 1 && !changingGear && Engine.Input.Input.GetKeyDown(settings.shiftGearUp))
                StartGearChange(direction == -1 ? 0 : currentGear + 1);
            if (currentGear >= 0 && Engine.Input.Input.GetKeyDown(settings.shiftGearDown))
                StartGearChange(currentGear - 1);
        }
    }

    /// <summary>The catalogue row to use for a stored key when no row matches exactly.</summary>
    /// <remarks>The row with the highest key not above the stored one, else the first row.</remarks>
    internal static int NearestRowBelow(int count, Func<int, int> keyOf, int stored)
    {
        int best = -1, bestKey = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            int key = keyOf(i);
            if (key == stored) return i;
            if (key < stored && key > bestKey) { best = i; bestKey = key; }
        }
        return best >= 0 ? best : (count > 0 ? 0 : -1);
    }
}
