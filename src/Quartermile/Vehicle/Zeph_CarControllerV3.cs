using Quartermile.Data;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Storage;

namespace Quartermile.Vehicle;

/// <summary>
/// The player's car. Its gearbox switches come from the shared settings; the touch controls drive it
/// and call its gear operations; it has turbo, blow-off and crash sounds and honours brake zones.
/// </summary>
public sealed class Zeph_CarControllerV3 : CarControllerBase
{
    /// <summary>Target speed of the brake zone the car is in, km/h.</summary>
    public float maximumSpeedInBrakeZone;
    /// <summary>The car is inside a brake-zone trigger.</summary>
    public bool inBrakeZone;
    public AudioSource? crashSound;
    public AudioSource? turboSound;
    public AudioSource? blowSound;

    /// <summary>Creates the controller with the player's defaults.</summary>
    public Zeph_CarControllerV3()
    {
        maxspeed = 220f;
        semiAutomaticGear = false;
        RatioGearing = true;
    }

    public bool runEngineAtAwake => ZephSettings.runEngineAtAwake;
    public bool autoReverse => ZephSettings.autoReverse;
    public bool automaticGear => ZephSettings.useAutomaticGear;
    public AudioClip[] crashClips => ZephSettings.crashClips;
    public AudioClip? turboClip => ZephSettings.turboClip;

    /// <inheritdoc />
    protected override bool RunEngineAtAwake => runEngineAtAwake;
    /// <inheritdoc />
    protected override bool AutoReverse => autoReverse;
    /// <inheritdoc />
    protected override bool AutomaticGear => automaticGear;

    /// <summary>True while the car waits on the line in first gear: gear operations do nothing then.</summary>
    public bool GearsLocked => HasLaunchControl && IsHeld;

    /// <summary>Asks for the next gear when below the top gear.</summary>
    public void gearUp()
    {
        if (GearsLocked) return;
        if (currentGear < totalGears - 1) StartGearChange(currentGear + 1);
    }

    /// <summary>Asks for the gear below; from first gear this selects reverse.</summary>
    public void gearDown()
    {
        if (GearsLocked) return;
        if (currentGear >= 0) StartGearChange(currentGear - 1);
    }

    /// <summary>Asks for a given gear (−1 = reverse); the caller keeps it in range.</summary>
    public void changeGear(int gear)
    {
        if (!GearsLocked) StartGearChange(gear);
    }

    /// <summary>A perfectly timed shift peaks the turbo.</summary>
    public void ShiftTurbo() => turboBoost = 100f;

    /// <inheritdoc />
    protected override void CreateEngineSounds()
    {
        base.CreateEngineSounds();
        var settings = ZephSettings;
        if (useNOS)
            NOSSound = Zeph_CreateAudioSource.NewAudioSource(gameObject, "NOS Sound AudioSource", 5f, 10f, 1f, settings.NOSClip, true, false, false);
        if (useNOS || useTurbo)
            blowSound = Zeph_CreateAudioSource.NewAudioSource(gameObject, "NOS Blow", 3f, 10f, 1f, null, false, false, false);
        if (useTurbo)
        {
            turboSound = Zeph_CreateAudioSource.NewAudioSource(gameObject, "Turbo Sound AudioSource", 0.1f, 0.5f, 0f, settings.turboClip, true, true, false);
            var filter = turboSound.gameObject.AddComponent<AudioHighPassFilter>();
            filter.cutoffFrequency = 10000f;
            filter.highpassResonanceQ = 10f;
        }
    }

    /// <inheritdoc />
    protected override void ReadCatalogueFigures()
    {
        int stored = PrefStore.GetInt("menuSelectedCar");
        List<Cars> rows;
        using (var data = new DataService("existing1.db")) rows = data.GetCars();
        int index = NearestRowBelow(rows.Count, i => rows[i].Id, stored);
        if (index < 0)
        {
            Debug.LogWarning($"No car in the catalogue for menuSelectedCar {stored}; '{name}' keeps its authored figures");
            return;
        }
        var row = rows[index];
        if (row.Id != stored) Debug.LogWarning($"No car {stored} in the catalogue; using car {row.Id}");
        totalGears = row.Gears;
        maxspeed = row.MaxSpeed;
        engineTorque = row.MaxTorque;
    }

    /// <inheritdoc />
    protected override void MuteVariantSources(bool mute)
    {
        SetMute(turboSound, mute);
        SetMute(blowSound, mute);
    }

    /// <inheritdoc />
    protected override void AfterStart()
    {
        if (!canControl) return;
        if (ZephSettings.controllerType == Zeph_Settings.ControllerType.Mobile)
            FindObjectOfType<Zeph_MobileButtons>()?.GetVehicles();
        var dashboard = FindObjectOfType<Tachometer>();
        if (dashboard is not null) dashboard.car = this;
    }

    /// <inheritdoc />
    protected override void ReportNoGears() =>
        Debug.LogError("You are trying to set your vehicle gear to 0 or below! Why you trying to do this???");

    /// <inheritdoc />
    protected override bool HasLaunchControl => !AIController;


    /// <inheritdoc />
    /// <remarks>The shot is withheld for a step after traction control cut a driven wheel: the bottle is not
    /// spent on tyres that cannot take it.</remarks>
    public override bool NitrousBurning => NitrousHeld && !TractionCut;

    /// <summary>The driver holds nitrous that can burn: button past 1.5, throttle at least 0.8, bottle above 5, and the
    /// engine inside the window switch's range (from <see cref="CarControllerBase.NitrousWindowRpm"/> up).</summary>
    public bool NitrousHeld => useNOS && boostInput > 1.5f && _gasInput >= 0.8f && NoS > 5f && engineRPM >= NitrousWindowRpm;

    /// <inheritdoc />
    protected internal override void StepNitrous(float dt)
    {
        if (!useNOS) return;
        if (NitrousHeld)
        {
            if (!TractionCut) NoS -= NoSConsumption * dt;
            NoSRegenerateTime = 0f;
            if (NOSSound is not null && !NOSSound.isPlaying) NOSSound.Play();
            return;
        }
        if (NoS < 100f && NoSRegenerateTime > 3f) NoS += NoSConsumption / 1.5f * dt;
        NoSRegenerateTime += dt;
        if (NOSSound is not null && NOSSound.isPlaying)
        {
            NOSSound.Stop();
            PlayBlowOff();
        }
    }

    /// <inheritdoc />
    protected override void TurboSounds(float dt)
    {
        if (turboSound is null) return;
        if (turboBoost >= 25f && turboBoost < 30f * turboSound.volume && blowSound is not null && !blowSound.isPlaying)
            PlayBlowOff();
        turboSound.volume += (turboBoost / 30f - turboSound.volume) * Mathf.Clamp01(dt * 5f);
        float p = Mathf.Clamp(turboSound.pitch, 2f, 3f);
        turboSound.pitch = p + (2f * turboBoost / 30f - p) * Mathf.Clamp01(dt * 5f);
    }

    private void PlayBlowOff()
    {
        if (blowSound is null) return;
        blowSound.clip = RandomClip(ZephSettings.blowoutClip);
        blowSound.Play();
    }

    /// <inheritdoc />
    protected override void CrashSound(Collider? other)
    {
        var clips = ZephSettings.crashClips;
        if (clips.Length == 0) return;
        if (other is not null && transform.parent is not null && other.transform == transform.parent) return;
        crashSound = Zeph_CreateAudioSource.NewAudioSource(gameObject, "Crash Sound AudioSource", 5f, 20f,
            ZephSettings.maxCrashSoundVolume, RandomClip(clips), false, true, true);
        if (!crashSound.isPlaying) crashSound.Play();
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.GetComponent<Zeph_AIBrakeZone>();
        if (zone is null) return;
        inBrakeZone = true;
        maximumSpeedInBrakeZone = zone.targetSpeed;
        brakeInput = Mathf.Clamp01((speed - zone.targetSpeed) / zone.targetSpeed);
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Zeph_AIBrakeZone>() is null) return;
        inBrakeZone = false;
        maximumSpeedInBrakeZone = 0f;
    }

    /// <inheritdoc />
    protected override void ReportMissingWheelModels() => Debug.LogError(
        "You haven't choose your Wheel Models. Please select all of your Wheel Models before creating Wheel Colliders. Script needs to know their sizes and positions, aye?");

    /// <inheritdoc />
    protected override void AddWheelComponent(GameObject wheelObject) => wheelObject.AddComponent<Zeph_WheelCollider>();
}
