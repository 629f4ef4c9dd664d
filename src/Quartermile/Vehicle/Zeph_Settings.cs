using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Physics;

namespace Quartermile.Vehicle;

/// <summary>
/// The one shared vehicle settings asset: handling preset, physics step, bindings, the player's gearbox
/// switches, sound clips and touch-control sensitivities. Authored data, loaded from
/// <see cref="ResourcePath"/> on first use and kept for the life of the engine.
/// </summary>
public sealed class Zeph_Settings
{
    /// <summary>The resource path the asset is registered at.</summary>
    public const string ResourcePath = "ZephAssets/Zeph_Settings";

    /// <summary>Handling presets.</summary>
    public enum BehaviorType { Simulator = 0, Racing = 1, SemiArcade = 2, Drift = 3, Fun = 4, Custom = 5 }

    /// <summary>Where the player's input comes from.</summary>
    public enum ControllerType { Keyboard = 0, Mobile = 1, Custom = 2 }

    /// <summary>Physics step length, seconds.</summary>
    public float fixedTimeStep = 0.02f;
    /// <summary>Rigid-body spin limit, rad/s.</summary>
    public float maxAngularVelocity = 6f;
    /// <summary>Handling preset.</summary>
    public BehaviorType behaviorType = BehaviorType.Racing;
    /// <summary>Input source of the player's car.</summary>
    public ControllerType controllerType = ControllerType.Mobile;
    /// <summary>Name of the throttle/brake axis.</summary>
    public string verticalInput = "Vertical";
    /// <summary>Name of the steering axis.</summary>
    public string horizontalInput = "Horizontal";

    public KeyCode handbrakeKB = KeyCode.Space;
    public KeyCode startEngineKB = KeyCode.I;
    public KeyCode lowBeamHeadlightsKB = KeyCode.L;
    public KeyCode highBeamHeadlightsKB = KeyCode.K;
    public KeyCode rightIndicatorKB = KeyCode.E;
    public KeyCode leftIndicatorKB = KeyCode.Q;
    public KeyCode hazardIndicatorKB = KeyCode.Z;
    public KeyCode shiftGearUp = KeyCode.LeftShift;
    public KeyCode shiftGearDown = KeyCode.LeftControl;
    public KeyCode boostKB = KeyCode.F;

    /// <summary>The player's car shifts by itself.</summary>
    public bool useAutomaticGear;
    /// <summary>The player's engine starts when the car starts.</summary>
    public bool runEngineAtAwake = true;
    /// <summary>The player's car may always engage reverse.</summary>
    public bool autoReverse;

    /// <summary>Spark effect template thrown on impacts.</summary>
    public GameObject? contactParticles;
    /// <summary>When true a gear change waits the car's shift delay; when false it is instant.</summary>
    public bool useTelemetry = true;

    public bool useAccelerometerForSteering;
    public bool useSteeringWheelForSteering;
    /// <summary>How fast a held pedal rises, per second.</summary>
    public float UIButtonSensitivity = 3f;
    /// <summary>How fast a released pedal falls, per second.</summary>
    public float UIButtonGravity = 3f;
    public float gyroSensitivity = 2f;

    /// <summary>Layer mask of the cars (one bit).</summary>
    public LayerMask vehicleLayer = 1 << 8;
    /// <summary>Skid-mark renderer template, created when a scene has none.</summary>
    public GameObject? skidmarksManager;
    /// <summary>One skid sound per car instead of one per wheel.</summary>
    public bool useSharedAudioSources = true;

    public AudioClip[] crashClips = [];
    public float maxCrashSoundVolume = 1f;
    public AudioClip? NOSClip;
    public AudioClip? turboClip;
    public AudioClip[] blowoutClip = [];
    public AudioClip[] exhaustFlameClips = [];

    /// <summary>The asset of the running engine: loaded from the resources on first use, then kept with the engine's services.</summary>
    public static Zeph_Settings Instance
    {
        get
        {
            var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("no engine on this thread");
            return runtime.Services.Find<Zeph_Settings>() ?? runtime.Services.Register(Load());
        }
    }

    private static Zeph_Settings Load()
    {
        var settings = Resources.Load<Zeph_Settings>(ResourcePath);
        if (settings is not null) return settings;
        Debug.LogError($"Vehicle settings not found at \"{ResourcePath}\"; using built-in defaults");
        return new Zeph_Settings();
    }
}
