/*
 * Links one wheel collider to the car's handling, looks and sound. Start applies the handling
 * preset to the friction curves, records the resulting stiffness, and creates the skid source and
 * one particle emitter per ground entry. Each physics step reads the ground contact, then measures
 * slip, sets friction and ground sound, and plays the skid sound, in that order, because each
 * stage uses what the one before it stored in the fields. Each frame places the visible model and
 * applies camber, unless the car's body sleeps. The wheels of a car also compare their totalSlip
 * with each other when they share one skid source.
 */
using System.Numerics;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

/// <summary>
/// One wheel of a car, beside the engine's wheel collider: friction curves by handling preset and
/// ground, the visible model on the suspension, camber, skid marks, smoke and skid sound, and the
/// per-step figures the car controller reads. The player's and the opponent's wheels are thin variants.
/// </summary>
public abstract class WheelComponentBase : Script
{
    public CarControllerBase? carController;
    public Rigidbody? carRigid;
    public WheelCollider? _wheelCollider;
    /// <summary>The car's other wheels.</summary>
    public List<WheelComponentBase> allWheelColliders = [];
    public Transform? wheelModel;
    /// <summary>Accumulated spin of the model, degrees.</summary>
    public float wheelRotation;
    public float camber;
    public float steerAngle;
    public bool isGrounded;
    /// <summary>
    /// Mean of the absolute forward and sideways slip: 0.6 forward and 0.2 sideways give 0.4. It is
    /// refreshed only on variants that lay skid marks.
    /// </summary>
    public float totalSlip;
    public float rpm;
    /// <summary>Signed rim speed on the km/h scale of the gear speeds.</summary>
    public float wheelRPMToSpeed;
    /// <summary>
    /// Rises while the tyre skids and falls otherwise, kept within 0 to 150.
    /// </summary>
    public float wheelTemparature;
    public Zeph_Skidmarks? skidmarks;
    /// <summary>
    /// Base threshold, used in three ways. At 0.25 the sound needs a totalSlip above 0.25,
    /// particles need 0.25 sideways or 0.5 forward, and skid marks need 0.5 in either direction.
    /// </summary>
    public float startSlipValue = 0.25f;
    /// <summary>
    /// Index of the mark laid in the previous step, or -1 when the wheel was not skidding.
    /// </summary>
    public int lastSkidmark = -1;
    public float wheelSlipAmountSideways;
    public float wheelSlipAmountForward;
    /// <summary>
    /// Stiffness after the preset was applied. Frictions goes back to these two values when no
    /// ground entry matches.
    /// </summary>
    public float orgSidewaysStiffness = 1f;
    public float orgForwardStiffness = 1f;
    /// <summary>
    /// Working curves kept between steps. Their stiffness is rewritten each step, while the slip
    /// and value figures stay as Start left them unless Drift changes them.
    /// </summary>
    public WheelFrictionCurve forwardFrictionCurve;
    public WheelFrictionCurve sidewaysFrictionCurve;
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    /// <summary>
    /// Holds one slot per ground entry, in table order; a slot is null when the entry has no
    /// particles.
    /// </summary>
    public List<ParticleSystem> allWheelParticles = [];
    public ParticleSystem? emission;
    /// <summary>Multiplier of the sideways stiffness, written by the car's traction helper.</summary>
    public float tractionHelpedSidewaysStiffness = 1f;
    /// <summary>
    /// In Drift the two minimum fields cap the asymptote values and the two maximum fields cap the
    /// extremum values; they do not touch the curves' stiffness.
    /// </summary>
    public float minForwardStiffness = 0.75f;
    public float maxForwardStiffness = 1f;
    public float minSidewaysStiffness = 0.75f;
    public float maxSidewaysStiffness = 1f;

    /// <summary>The engine's wheel collider on this object.</summary>
    public WheelCollider? wheelCollider
    {
        get
        {
            // Looked up on first use, so the collider can be read before this wheel's Start has
            // run.
            if (_wheelCollider is null) _wheelCollider = GetComponent<WheelCollider>();
            return _wheelCollider;
        }
    }

    private Zeph_Settings? _settings;
    private Zeph_GroundMaterials? _grounds;

    /// <summary>The shared ground-material table.</summary>
    public Zeph_GroundMaterials physicsMaterials => _grounds ??= Zeph_GroundMaterials.Instance;

    /// <summary>The table's entries.</summary>
    public GroundMaterialFrictions[] physicsFrictions => physicsMaterials.frictions;

    private Zeph_Settings Settings => _settings ??= Zeph_Settings.Instance;

    /// <summary>Whether this variant lays skid marks and tracks slip and tyre heat.</summary>
    protected abstract bool LaysSkidMarks { get; }

    /// <summary>Variant hook before the skid-mark renderer is created.</summary>
    protected virtual void OnCreatingSkidmarks() { }

    /// <summary>Variant hook for the Drift preset's wheel-type check.</summary>
    protected virtual void CheckDriftWheelType() { }

    /// <inheritdoc />
    protected override void Start()
    {
        // The controller must sit on this object or a parent. Without it or the collider the wheel
        // switches itself off, since the steps below depend on both.
        carController = GetComponentInParent<CarControllerBase>();
        carRigid = carController?.GetComponent<Rigidbody>();
        var collider = wheelCollider;
        if (carController is null || collider is null)
        {
            Debug.LogError($"Wheel '{name}' has no car controller or no wheel collider");
            enabled = false;
            return;
        }

        // Works on a new list, so removing this wheel leaves the controller's own list whole.
        allWheelColliders = new List<WheelComponentBase>(carController.allWheelColliders);
        allWheelColliders.Remove(this);

        // The skid-mark renderer is shared: a wheel that finds none in the scene creates it from
        // the settings, and wheels that start later find that one.
        skidmarks = FindObjectOfType<Zeph_Skidmarks>();
        if (skidmarks is null && Settings.skidmarksManager is not null)
        {
            OnCreatingSkidmarks();
            skidmarks = Instantiate(Settings.skidmarksManager, Vector3.Zero, Quaternion.Identity).GetComponent<Zeph_Skidmarks>();
        }

        // The wheel's mass follows the car's: a body of 1500 gives wheels of 75.
        if (carRigid is not null) collider.mass = carRigid.mass / 20f;
        forwardFrictionCurve = collider.forwardFriction;
        sidewaysFrictionCurve = collider.sidewaysFriction;
        camber = IsFrontWheel ? carController.frontCamber : carController.rearCamber;

        ApplyBehavior(collider, Settings.behaviorType);

        // Must come after ApplyBehavior, which may change the stiffness, as SemiArcade does by
        // setting it to 1. Read earlier, the fallback friction would undo the preset at the first
        // physics step.
        orgForwardStiffness = forwardFrictionCurve.stiffness;
        orgSidewaysStiffness = sidewaysFrictionCurve.stiffness;
        collider.forwardFriction = forwardFrictionCurve;
        collider.sidewaysFriction = sidewaysFrictionCurve;

        CreateSkidSource();
        CreateGroundParticles();
    }

    private bool IsFrontWheel => carController is not null
        && (ReferenceEquals(carController.FrontLeftWheelCollider, this) || ReferenceEquals(carController.FrontRightWheelCollider, this));

    /// <summary>
    /// Replaces the curve figures and limits the height at which the tyre forces act, with a higher
    /// lower bound for the more forgiving presets. A behaviour without a case keeps the collider's
    /// own values.
    /// </summary>
    private void ApplyBehavior(WheelCollider collider, Zeph_Settings.BehaviorType behavior)
    {
        switch (behavior)
        {
            case Zeph_Settings.BehaviorType.Simulator:
                SetCurves(0.2f, 1f, 0.8f, 0.75f, 0.25f, 1f, 0.5f, 0.75f);
                collider.forceAppPointDistance = Mathf.Clamp(collider.forceAppPointDistance, 0.1f, 1f);
                break;
            case Zeph_Settings.BehaviorType.Racing:
                SetCurves(0.2f, 1f, 0.8f, 0.75f, 0.3f, 1f, 0.25f, 0.75f);
                collider.forceAppPointDistance = Mathf.Clamp(collider.forceAppPointDistance, 0.25f, 1f);
                break;
            case Zeph_Settings.BehaviorType.SemiArcade:
                SetCurves(0.2f, 1f, 1f, 1f, 0.25f, 1f, 1f, 1f);
                forwardFrictionCurve.stiffness = 1f;
                sidewaysFrictionCurve.stiffness = 1f;
                collider.forceAppPointDistance = Mathf.Clamp(collider.forceAppPointDistance, 0.35f, 1f);
                break;
            case Zeph_Settings.BehaviorType.Drift:
                SetCurves(0.25f, 1f, 0.8f, 0.75f, 0.35f, 1f, 0.5f, 0.75f);
                collider.forceAppPointDistance = Mathf.Clamp(collider.forceAppPointDistance, 0.1f, 1f);
                CheckDriftWheelType();
                break;
            case Zeph_Settings.BehaviorType.Fun:
                SetCurves(0.2f, 2f, 2f, 2f, 0.25f, 2f, 2f, 2f);
                collider.forceAppPointDistance = Mathf.Clamp(collider.forceAppPointDistance, 0.75f, 2f);
                break;
        }
    }

    /// <summary>
    /// Takes four forward figures, then four sideways ones, each in the order extremum slip,
    /// extremum value, asymptote slip, asymptote value.
    /// </summary>
    private void SetCurves(float fes, float fev, float fas, float fav, float ses, float sev, float sas, float sav)
    {
        forwardFrictionCurve = SetFrictionCurves(forwardFrictionCurve, fes, fev, fas, fav);
        sidewaysFrictionCurve = SetFrictionCurves(sidewaysFrictionCurve, ses, sev, sas, sav);
    }

    /// <summary>A copy of <paramref name="curve"/> with four values replaced and its stiffness kept.</summary>
    public WheelFrictionCurve SetFrictionCurves(WheelFrictionCurve curve, float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        var copy = curve;
        copy.extremumSlip = extremumSlip;
        copy.extremumValue = extremumValue;
        copy.asymptoteSlip = asymptoteSlip;
        copy.asymptoteValue = asymptoteValue;
        return copy;
    }

    /// <summary>
    /// With shared sources the wheel reuses the car's skid source and creates one only if the
    /// lookup finds none. Otherwise it gets its own source, placed at the wheel.
    /// </summary>
    private void CreateSkidSource()
    {
        var car = carController!;
        if (Settings.useSharedAudioSources)
        {
            var shared = car.transform.Find("All Audio Sources/Skid Sound AudioSource");
            audioSource = shared?.GetComponent<AudioSource>()
                ?? Zeph_CreateAudioSource.NewAudioSource(car.gameObject, "Skid Sound AudioSource", 5f, 50f, 0f, audioClip, true, true, false);
            return;
        }
        audioSource = Zeph_CreateAudioSource.NewAudioSource(car.gameObject, "Skid Sound AudioSource", 5f, 50f, 0f, audioClip, true, true, false);
        audioSource.transform.position = transform.position;
    }

    private void CreateGroundParticles()
    {
        var frictions = physicsFrictions;
        for (int i = 0; i < frictions.Length; i++)
        {
            var template = frictions[i].groundParticles;
            ParticleSystem? particles = null;
            if (template is not null)
            {
                var copy = Instantiate(template, transform.position, transform.rotation);
                particles = copy.GetComponent<ParticleSystem>();
                // Emission is off from the start; SetEmitter turns it on once the wheel slips
                // enough on this ground.
                if (particles is not null) particles.enableEmission = false;
                copy.transform.SetParent(transform, false);
                copy.transform.localPosition = Vector3.Zero;
                copy.transform.localRotation = Quaternion.Identity;
            }
            // One slot per entry keeps the emitters index-aligned with the table.
            allWheelParticles.Add(particles!);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (carController is null || carController.sleepingRigid) return;
        // The visible wheel only matters to a drawn frame: without a picture its ground ray is not cast.
        if (wheelModel is null || (_render ??= EngineRuntime.Current?.FindSystem<RenderSystem>())?.Draws != false) WheelAlign();
        WheelCamber();
    }

    private RenderSystem? _render;

    /// <summary>Places and spins the visible model on the suspension.</summary>
    public void WheelAlign()
    {
        if (wheelModel is null)
        {
            Debug.LogError(name + " wheel of the " + (carController?.name ?? "") + " is missing wheel model. This wheel is disabled");
            enabled = false;
            return;
        }
        var collider = wheelCollider;
        if (collider is null) return;
        var t = collider.transform;
        var origin = t.TransformPoint(collider.center);
        var up = t.up;
        float scaleY = t.localScale.Y;
        // The car's own layer is left out of the query: a ray that starts inside the car's body must see the ground below it.
        int vehicleMask = Settings.vehicleLayer;
        int mask = Physics.DefaultRaycastLayers & ~vehicleMask;
        // The ray reaches from the suspension's top to the lowest point of the tyre at full droop:
        // a travel of 0.2 and a radius of 0.35 give 0.55 at scale 1.
        bool hitGround = Physics.Raycast(origin, -up, out RaycastHit hit, (collider.suspensionDistance + collider.radius) * scaleY, mask, QueryTriggerInteraction.Ignore);
        if (hitGround && hit.collider is not null)
        {
            // Turns the single-bit mask into a layer number: 512 gives 9. Without a vehicle mask,
            // -1 matches no layer.
            int carLayer = vehicleMask > 0 ? (int)Math.Log2(vehicleMask) : -1;
            if (hit.collider.gameObject.layer == carLayer || hit.collider.isTrigger) hitGround = false;
        }
        // On a hit the wheel centre sits one radius above the ground. With a radius of 0.35 and a
        // hit 0.45 below the origin it lies 0.10 down; without a hit the wheel hangs at full
        // suspension travel.
        wheelModel.position = hitGround
            ? hit.point + up * collider.radius * scaleY
            : origin - up * collider.suspensionDistance * scaleY;

        // One revolution per minute is 6 degrees per second, so 600 rpm over 0.02 s adds 72
        // degrees. The remainder below keeps the angle small enough to stay precise.
        wheelRotation += collider.rpm * 6f * Time.deltaTime;
        wheelRotation %= 360f;
        var r = t.rotation;
        wheelModel.rotation = r * Vec.Euler(wheelRotation, collider.steerAngle, r.Z);
    }

    /// <summary>Tilts the collider object by the axle's camber, mirrored on the left side.</summary>
    public void WheelCamber()
    {
        var t = transform;
        float z = t.localPosition.X < 0f ? -camber : camber;
        // The pose this wheel last checked or set, for the tilt it was checked against: nothing to work out again.
        if (t.localRotation == _camberedPose && z == _camberedTilt) return;
        var e = t.localEulerAngles;
        // Brings the angle from 0..360 to -180..180, so that a stored 357 compares equal to a
        // camber of -3.
        float current = e.Z > 180f ? e.Z - 360f : e.Z;
        // Rewriting an unchanged pose would only mark the collider as moved.
        if (MathF.Abs(current - z) >= 1e-4f) t.localRotation = Vec.Euler(e.X, e.Y, z);
        // Read back from the transform, so the early return above compares against the pose as
        // stored. If anything else turns the wheel, the comparison fails and the tilt is checked
        // again.
        _camberedPose = t.localRotation;
        _camberedTilt = z;
    }

    private Quaternion _camberedPose;
    /// <summary>
    /// NaN equals nothing, so the first call always gets past the early return.
    /// </summary>
    private float _camberedTilt = float.NaN;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        var collider = wheelCollider;
        if (collider is null || carController is null) return;
        isGrounded = collider.GetGroundHit(out WheelHit hit);
        // In the air the contact is cleared: slips become zero, which ends a skid mark, and the
        // zero point tells Frictions there is no contact.
        if (!isGrounded) hit = default;
        steerAngle = collider.steerAngle;
        rpm = collider.rpm;
        float scale = carController.transform.lossyScale.Y;
        // With a radius of 0.35 and scale 1, 800 rpm gives 100 without slip. A forward slip of 0.4
        // lowers the factor to 0.9 and the result to 90.
        wheelRPMToSpeed = rpm * collider.radius / 2.8f * Mathf.Lerp(1f, 0.75f, hit.forwardSlip) * scale;

        // SkidMarks comes first because Frictions reads its slip amounts, and Audio comes last
        // because Frictions chooses the clip.
        if (LaysSkidMarks) SkidMarks(in hit);
        Frictions(collider, in hit);
        Audio();
    }

    private void SkidMarks(in WheelHit hit)
    {
        wheelSlipAmountSideways = MathF.Abs(hit.sidewaysSlip);
        wheelSlipAmountForward = MathF.Abs(hit.forwardSlip);
        totalSlip = 0.5f * wheelSlipAmountForward + 0.5f * wheelSlipAmountSideways;
        // The slip figures above are needed by friction and sound even without a renderer; only
        // marks and tyre heat are skipped.
        if (skidmarks is null) return;

        float dt = Time.fixedDeltaTime;
        var velocity = carRigid?.velocity ?? Vector3.Zero;
        bool skidding = (wheelSlipAmountSideways > 2f * startSlipValue || wheelSlipAmountForward > 2f * startSlipValue) && velocity.Length() > 1f;
        if (skidding)
        {
            float intensity = 0.5f * wheelSlipAmountSideways + 0.5f * wheelSlipAmountForward;
            // The mark is laid two steps of travel ahead of the contact, 2 m at a speed of 50 with
            // a 0.02 s step. The returned index goes back in at the next step, to continue the
            // same strip.
            lastSkidmark = skidmarks.AddSkidMark(hit.point + 2f * velocity * dt, hit.normal, intensity, lastSkidmark);
            // Heating slows as the tyre gets hotter. With a 0.02 s step and an intensity of 0.6, a
            // cold tyre gains 0.3 per step and one at 150 only 0.06.
            wheelTemparature += intensity / (dt * 100f * Mathf.Lerp(1f, 5f, wheelTemparature / 150f));
        }
        else
        {
            lastSkidmark = -1;
            wheelTemparature -= 5f * dt;
        }
        wheelTemparature = Mathf.Clamp(wheelTemparature, 0f, 150f);
    }

    /// <summary>
    /// Picks the ground in three tries: an entry with the same physics material, then the terrain's
    /// texture weights, then entry 0 with the wheel's own stiffness.
    /// </summary>
    private void Frictions(WheelCollider collider, in WheelHit hit)
    {
        var table = physicsMaterials;
        var frictions = table.frictions;
        bool applied = false;
        var surface = hit.collider?.sharedMaterial;
        bool contact = hit.point != Vector3.Zero;
        // The search does not stop at a match, so if two entries share a material the later one
        // sets the friction.
        for (int i = 0; i < frictions.Length; i++)
        {
            if (contact && surface is not null && ReferenceEquals(surface, frictions[i].groundMaterial))
            {
                ApplyEntry(collider, frictions[i], i, in hit);
                applied = true;
            }
        }

        if (!applied && table.useTerrainSplatMapForGroundFrictions && contact && surface is not null
            && ReferenceEquals(surface, table.terrainPhysicMaterial))
        {
            var mix = TerrainSurface.GetTextureMix(transform.position);
            var map = table.terrainSplatMapIndex;
            if (mix is not null)
                for (int i = 0; i < map.Length; i++)
                    if (i < mix.Length && mix[i] > 0.5f && map[i] >= 0 && map[i] < frictions.Length)
                    {
                        ApplyEntry(collider, frictions[map[i]], map[i], in hit);
                        applied = true;
                    }
        }

        // Also runs in the air. Entry 0 supplies damping, sound and slip threshold, but not
        // stiffness.
        if (!applied && frictions.Length > 0)
        {
            var entry = frictions[0];
            forwardFrictionCurve.stiffness = orgForwardStiffness;
            sidewaysFrictionCurve.stiffness = orgSidewaysStiffness * tractionHelpedSidewaysStiffness;
            if (Settings.behaviorType == Zeph_Settings.BehaviorType.Drift) Drift(hit.forwardSlip);
            collider.forwardFriction = forwardFrictionCurve;
            collider.sidewaysFriction = sidewaysFrictionCurve;
            collider.wheelDampingRate = entry.damp;
            audioClip = entry.groundSound;
            SetEmitter(0, wheelSlipAmountSideways > entry.slip || wheelSlipAmountForward > 2f * entry.slip);
        }

        // Final say over the particles: below the wheel's own thresholds every emitter goes off,
        // even if the ground entry has a lower slip limit.
        if (!(wheelSlipAmountSideways > startSlipValue || wheelSlipAmountForward > 2f * startSlipValue))
            for (int i = 0; i < allWheelParticles.Count; i++) SetEmitter(i, false);
    }

    private void ApplyEntry(WheelCollider collider, GroundMaterialFrictions entry, int emitter, in WheelHit hit)
    {
        forwardFrictionCurve.stiffness = entry.forwardStiffness;
        // Computed afresh from the entry each step, so the traction helper's multiplier never
        // builds up on itself.
        sidewaysFrictionCurve.stiffness = entry.sidewaysStiffness * tractionHelpedSidewaysStiffness;
        // Drift edits the working curves, so it has to run before they are assigned to the
        // collider.
        if (Settings.behaviorType == Zeph_Settings.BehaviorType.Drift) Drift(hit.forwardSlip);
        collider.forwardFriction = forwardFrictionCurve;
        collider.sidewaysFriction = sidewaysFrictionCurve;
        collider.wheelDampingRate = entry.damp;
        audioClip = entry.groundSound;
        SetEmitter(emitter, wheelSlipAmountSideways > entry.slip || wheelSlipAmountForward > 2f * entry.slip);
    }

    private void SetEmitter(int index, bool on)
    {
        // Entry numbers index the emitters directly; a number without an emitter is ignored.
        if (index < 0 || index >= allWheelParticles.Count) return;
        var particles = allWheelParticles[index];
        if (particles is null) return;
        emission = particles;
        particles.enableEmission = on;
        if (on && !particles.isPlaying) particles.Play();
    }

    /// <summary>Drift friction: grip falls with the square of the sideways speed.</summary>
    public void Drift(float forwardSlip)
    {
        if (carRigid is null) return;
        var local = transform.InverseTransformDirection(carRigid.velocity);
        // A sideways speed of 10 gives 0.5, which lowers the sideways extremum value from 1 to 0.5
        // and its asymptote value from 0.75 to 0.5, both at their floor.
        float s = local.X * local.X / 200f;
        if (IsFrontWheel)
        {
            // The front wheels may lose forward grip down to 0.1, while the rear extremum value
            // stops at 0.5.
            forwardFrictionCurve.extremumValue = Mathf.Clamp(1f - s, 0.1f, maxForwardStiffness);
            forwardFrictionCurve.asymptoteValue = Mathf.Clamp(0.75f - s * 0.5f, 0.1f, minForwardStiffness);
        }
        else
        {
            forwardFrictionCurve.extremumValue = Mathf.Clamp(1f - s, 0.5f, maxForwardStiffness);
            forwardFrictionCurve.asymptoteValue = Mathf.Clamp(0.75f - s * 0.5f, 0.8f, minForwardStiffness);
        }
        sidewaysFrictionCurve.extremumValue = Mathf.Clamp(1f - s, 0.5f, maxSidewaysStiffness);
        sidewaysFrictionCurve.asymptoteValue = Mathf.Clamp(0.75f - s * 0.5f, 0.5f, minSidewaysStiffness);
    }

    /// <summary>True when another wheel of the car slips more (it drives the shared skid sound).</summary>
    public bool isSkidding()
    {
        // The comparison is strict, so wheels with equal slip all return false and none of them
        // gives way to the other.
        for (int i = 0; i < allWheelColliders.Count; i++)
            if (allWheelColliders[i].totalSlip > totalSlip) return true;
        return false;
    }

    private void Audio()
    {
        var source = audioSource;
        if (source is null) return;
        // Only the wheel that slips most writes to the shared source; otherwise a gripping wheel
        // would fade out the sound of a skidding one.
        if (Settings.useSharedAudioSources && isSkidding()) return;
        float dt = Time.deltaTime;
        if (totalSlip > startSlipValue)
        {
            if (!ReferenceEquals(source.clip, audioClip)) source.clip = audioClip;
            if (!source.isPlaying) source.Play();
            float carSpeed = carRigid?.velocity.Length() ?? 0f;
            // A car that hardly moves fades the sound out even while its wheels slip.
            source.volume = carSpeed > 1f ? Mathf.Clamp01(totalSlip) : Mathf.Lerp(source.volume, 0f, dt * 5f);
            return;
        }
        source.volume = Mathf.Lerp(source.volume, 0f, dt * 5f);
        // The fade only approaches zero, so the source is stopped at 0.05. With a 0.02 s step the
        // volume loses a tenth each time and falls from 1 to that level in 29 steps.
        if (source.volume <= 0.05f && source.isPlaying) source.Stop();
    }
}
