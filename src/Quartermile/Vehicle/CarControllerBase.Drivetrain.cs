using System.Collections;
using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Vehicle;

// Engine, clutch, gearbox, rev limiter, turbo and the gear curves.
public abstract partial class CarControllerBase
{
    /// <summary>Regenerates the per-gear top speeds and torque curves when <see cref="maxspeed"/> changed.</summary>
    public void TorqueCurve()
    {
        if (defMaxSpeed == maxspeed) return;
        if (totalGears <= 0)
        {
            ReportNoGears();
            totalGears = 1;
            return;
        }

        int n = totalGears;
        gearSpeed = new float[n];
        engineTorqueCurve = new AnimationCurve[n];
        currentGear = 0;
        if (RatioGearing)
        {
            RatioCurves(n);
            defMaxSpeed = maxspeed;
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var curve = new AnimationCurve(new Keyframe(0f, 1f));
            gearSpeed[i] = maxspeed * (i + 1) / n;
            if (i == 0)
            {
                curve.MoveKey(0, new Keyframe(0f, 1f));
                curve.AddKey(maxspeed / n, 1f);
                curve.AddKey(25f + (maxspeed - 25f) / n, 0f);
            }
            else
            {
                curve.MoveKey(0, new Keyframe(0f, 0.25f * (1f - (float)(i + 1) / n)));
                curve.AddKey(maxspeed * i / n, 1f - 0.75f * i / n);
                curve.AddKey(gearSpeed[i], 0.1f);
                curve.AddKey(2f * gearSpeed[i], -3f);
            }
            engineTorqueCurve[i] = curve;
        }
        defMaxSpeed = maxspeed;
    }

    /// <summary>
    /// Whether this car's gears work as ratios on one engine: progressively closer gears (the last one the long
    /// top gear), each gear's torque scaled by its ratio against first gear, and the engine's torque falling
    /// past 5500 rpm, so the quickest shift comes inside the perfect window in every gear.
    /// </summary>
    public bool RatioGearing;

    /// <summary>The engine's torque share over engine speed (rpm, share) for <see cref="RatioGearing"/>: full from 5200 to
    /// 5400 rpm, falling steeply towards the end of the perfect window.</summary>
    internal static readonly (float Rpm, float Share)[] EngineTorqueShape =
    [
        (0f, 1f), (1500f, 0.62f), (3000f, 0.55f), (3800f, 0.64f), (4200f, 0.8f), (4500f, 0.93f), (5000f, 0.98f), (5200f, 1f),
        (5400f, 0.98f), (5600f, 0.9f), (5900f, 0.62f), (6200f, 0.38f), (6450f, 0.28f), (6900f, 0.22f), (7400f, 0.2f),
    ];

    /// <summary>The least engine torque share of the top gear from <see cref="TopGearFloorFrom"/> up to its top speed.</summary>
    internal const float TopGearFloor = 0.85f;

    /// <summary>The engine speed (the peak of the torque) from which the top gear keeps <see cref="TopGearFloor"/>.</summary>
    internal const float TopGearFloorFrom = 5200f;

    /// <summary>First gear's share of the top speed for <see cref="RatioGearing"/>, by gear count (fewer gears, a taller first).</summary>
    internal static float FirstGearShare(int gears) => gears switch
    {
        <= 1 => 1f,
        2 => 0.65f,
        3 => 0.56f,
        4 => 0.44f,
        5 => 0.43f,
        6 => 0.37f,
        _ => 0.33f,
    };

    /// <summary>The engine's torque share at an engine speed (linear between the points of <see cref="EngineTorqueShape"/>).</summary>
    internal static float EngineShare(float rpm)
    {
        var k = EngineTorqueShape;
        if (rpm <= k[0].Rpm) return k[0].Share;
        for (int i = 1; i < k.Length; i++)
            if (rpm <= k[i].Rpm) return k[i - 1].Share + (k[i].Share - k[i - 1].Share) * (rpm - k[i - 1].Rpm) / (k[i].Rpm - k[i - 1].Rpm);
        return k[^1].Share;
    }

    // Gear i tops out at maxspeed × first^(1 − i/(n−1)): a geometric ladder from the first gear's share to 1. Its curve
    // over wheel speed follows the engine shape at the engine speed the wheel gives (1.1 × red line at the gear's
    // top), times the gear's ratio against first gear, and dies out just past the gear's top.
    private void RatioCurves(int n)
    {
        float first = FirstGearShare(n);
        for (int i = 0; i < n; i++) gearSpeed[i] = n == 1 ? maxspeed : maxspeed * MathF.Pow(first, 1f - (float)i / (n - 1));
        float top = 1.1f * maxEngineRPM;
        for (int i = 0; i < n; i++)
        {
            float ratio = gearSpeed[0] / gearSpeed[i];
            // The top gear has no shift to time: past the engine's peak it pulls on towards the limiter.
            float floor = i == n - 1 && n > 1 ? TopGearFloor : 0f;
            float Share(float rpm) => rpm >= TopGearFloorFrom ? MathF.Max(floor, EngineShare(rpm)) : EngineShare(rpm);
            var curve = new AnimationCurve(new Keyframe(0f, ratio * Share(0f)));
            foreach (var (rpm, _) in EngineTorqueShape)
                if (rpm > 0f && rpm < top) curve.AddKey(gearSpeed[i] * rpm / top, ratio * Share(rpm));
            curve.AddKey(gearSpeed[i], ratio * Share(top));
            curve.AddKey(gearSpeed[i] * 1.1f, 0f);
            engineTorqueCurve[i] = curve;
        }
    }

    /// <summary>Reports a gear count of zero or below (the player's controller logs it).</summary>
    protected virtual void ReportNoGears() { }

    /// <summary>The current gear clamped into the generated arrays (a bad external gear would otherwise fault every step).</summary>
    private int GearIndex(int length) => length == 0 ? -1 : Math.Clamp(currentGear, 0, length - 1);

    /// <summary>Top speed of the current gear, km/h (0 before the curves exist).</summary>
    internal float CurrentGearSpeed
    {
        get
        {
            int i = GearIndex(gearSpeed.Length);
            return i < 0 ? 0f : gearSpeed[i];
        }
    }

    /// <summary>Average signed rim speed of the two rear wheels, km/h scale.</summary>
    internal float RearWheelSpeed
    {
        get
        {
            float l = RearLeftWheelCollider is not null ? RearLeftWheelCollider.wheelRPMToSpeed : 0f;
            float r = RearRightWheelCollider is not null ? RearRightWheelCollider.wheelRPMToSpeed : 0f;
            return (l + r) * 0.5f;
        }
    }

    /// <summary>Forward velocity in the car's own axes, m/s.</summary>
    private float ForwardVelocity => rigid is null ? 0f : transform.InverseTransformDirection(rigid.velocity).Z;

    /// <summary>Speed, steering lock, sleep state and the engine speed; the first part of every physics step.</summary>
    internal void EngineStep(float dt)
    {
        var velocity = rigid?.velocity ?? Vector3.Zero;
        speed = velocity.Length() * 3.6f;
        steerAngle = orgSteerAngle + (highspeedsteerAngle - orgSteerAngle) * Mathf.Clamp01(speed / highspeedsteerAngleAtspeed);

        if (SteeringWheel is not null)
        {
            float steer = FrontLeftWheelCollider is not null ? FrontLeftWheelCollider.wheelCollider?.steerAngle ?? 0f : 0f;
            SteeringWheel.rotation = transform.rotation * Vec.Euler(20f, 0f, steer * -6f);
        }

        var angular = rigid?.angularVelocity ?? Vector3.Zero;
        sleepingRigid = velocity.Length() < 0.01f && MathF.Abs(steerInput) < 0.01f && MathF.Abs(_gasInput) < 0.01f && angular.Length() < 0.01f;

        EngineSpeed(dt);

        if (AutoReverse || (_brakeInput < 0.1f && speed < 5f)) canGoReverseNow = true;
        else if (_brakeInput > 0f && ForwardVelocity > 1f) canGoReverseNow = false;
    }

    /// <summary>Moves the engine speed towards what the wheels (clutch engaged) or the throttle (clutch open) ask.</summary>
    internal void EngineSpeed(float dt)
    {
        float gearTop = CurrentGearSpeed;
        float wheelShare = gearTop == 0f ? 0f : Mathf.Clamp01((1f - clutchInput) * RearWheelSpeed * direction / gearTop);
        float load = Mathf.Clamp01(wheelShare + (_gasInput * clutchInput + idleInput) * fuelInput);
        float top = maxEngineRPM * 1.1f;
        rawEngineRPM = Mathf.MoveTowards(rawEngineRPM, top * load, engineInertia * 100f);
        rawEngineRPM = Mathf.Clamp(rawEngineRPM, 0f, top);
        float k = dt * (5f + 45f * Mathf.Clamp01(rawEngineRPM / maxEngineRPM));
        engineRPM += (rawEngineRPM - engineRPM) * MathF.Min(1f, k);
    }

    /// <summary>Idle input, automatic reverse and the automatic box; every frame while under control.</summary>
    internal void GearboxStep()
    {
        idleInput = engineRunning ? Mathf.Clamp01(1f - engineRPM / minEngineRPM) : 0f;

        bool automatic = AutomaticGear;
        bool reversed = false;
        if (!AIController && automatic && !semiAutomaticGear)
        {
            float forward = ForwardVelocity;
            if (brakeInput > 0.9f && forward < 1f && canGoReverseNow && !changingGear && direction != -1)
            {
                StartGearChange(-1);
                reversed = true;
            }
            if (!reversed && brakeInput < 0.1f && forward > -1f && direction == -1 && !changingGear)
                StartGearChange(0);
        }

        if (!automatic || gearSpeed.Length == 0) return;
        float frontRpm = FrontLeftWheelCollider is not null ? FrontLeftWheelCollider.rpm : 0f;
        if (currentGear < totalGears - 1 && !changingGear && speed >= 0.7f * CurrentGearSpeed && frontRpm > 0f
            && (!semiAutomaticGear || direction != -1))
            StartGearChange(currentGear + 1);
        if (currentGear >= 1 && !changingGear && currentGear - 1 < gearSpeed.Length
            && speed < 0.5f * gearSpeed[currentGear - 1] && direction != -1)
            StartGearChange(currentGear - 1);
    }

    /// <summary>Whether this car launches under the driver's control (the player's car).</summary>
    protected virtual bool HasLaunchControl => false;

    /// <summary>True while the race holds the car in place (its rigid body frozen along the strip).</summary>
    public bool IsHeld => rigid is not null && (rigid.constraints & Engine.Physics.RigidbodyConstraints.FreezePositionZ) != 0;

    private bool _wasHeld;
    private float _launchInitial = 1f, _launchRecovery, _sinceRelease;

    /// <summary>Engine speed when the car was last released from a hold (NaN before a release).</summary>
    public float LaunchRpm { get; private set; } = float.NaN;

    /// <summary>Drive share of the launch: 1 after a launch in the band, less for a while after a bog or a spin.</summary>
    public float LaunchShare => _launchRecovery <= 0f ? 1f : LaunchControl.Share(_launchInitial, _launchRecovery, _sinceRelease);

    /// <summary>Tracks the hold and the release of a car under launch control; the release judges the launch.</summary>
    internal void LaunchStep(float dt)
    {
        if (!HasLaunchControl) return;
        bool held = IsHeld;
        if (held)
        {
            _wasHeld = true;
            return;
        }
        if (_wasHeld)
        {
            _wasHeld = false;
            LaunchRpm = engineRPM;
            _launchInitial = LaunchControl.InitialShare(engineRPM, 1.05f * maxEngineRPM);
            _launchRecovery = LaunchControl.Recovery(engineRPM);
            _sinceRelease = 0f;
            return;
        }
        _sinceRelease += dt;
    }

    /// <summary>The clutch: slips at a standstill, opens for shifts above 10 km/h; held on the line under launch control it stays in.</summary>
    internal void ClutchStep(float dt)
    {
        LaunchStep(dt);
        if (HasLaunchControl && IsHeld)
        {
            // Clutch in on the line: the engine revs under the throttle, the limiter still cuts.
            clutchInput = 1f;
            return;
        }
        if (cutGas)
        {
            clutchInput = 1f;
            return;
        }
        float target, rate;
        if (speed <= 10f)
        {
            float c = 0.2f * (1f - Mathf.Clamp01(RearWheelSpeed / 10f));
            target = 1f + (c - 1f) * Mathf.Clamp01(MathF.Abs(_gasInput));
            rate = dt * 50f;
        }
        else
        {
            // A shift opens and closes the clutch quickly: the drive is gone for little more than the gear change's wait.
            target = changingGear ? 1f : 0f;
            rate = dt * ShiftClutchRate;
        }
        clutchInput += (target - clutchInput) * Mathf.Clamp01(rate);
        if (cutGas || handbrakeInput >= 0.1f) clutchInput = 1f;
        clutchInput = Mathf.Clamp01(clutchInput);
    }

    /// <summary>How fast the clutch follows a shift above 10 km/h, per second.</summary>
    internal const float ShiftClutchRate = 20f;

    // The gear a change waits to engage and the physics time it still waits (the shift delay runs on physics steps,
    // so a change takes the same time at any frame rate).
    private int _pendingGear;
    private float _gearWait = -1f;

    /// <summary>Starts a gear change towards <paramref name="gear"/> (−1 = reverse): the throttle is cut and the clutch
    /// opens for the shift delay, counted in physics time; without the settings' telemetry switch it is instant.</summary>
    /// <remarks>A change asked for while one waits takes its place and waits the whole delay again.</remarks>
    protected void StartGearChange(int gear)
    {
        if (!ZephSettings.useTelemetry)
        {
            EngageGear(gear);
            changingGear = false;
            _gearWait = -1f;
            return;
        }
        changingGear = true;
        _pendingGear = gear;
        _gearWait = gearShiftingDelay;
    }

    /// <summary>Counts a waiting gear change down by one physics step and engages the gear when its delay is over.</summary>
    internal void GearChangeStep(float dt)
    {
        if (_gearWait < 0f) return;
        _gearWait -= dt;
        if (_gearWait > 1e-5f) return;
        _gearWait = -1f;
        EngageGear(_pendingGear);
        changingGear = false;
        GearEngaged();
    }

    /// <summary>Called when a waited gear change has engaged.</summary>
    protected virtual void GearEngaged() { }

    private void EngageGear(int gear)
    {
        if (gear == -1)
        {
            currentGear = 0;
            direction = -1;
        }
        else
        {
            currentGear = gear;
            direction = 1;
        }
    }

    /// <summary>Cuts the throttle at 105 % of the red line, restores it below 100 %.</summary>
    internal void RevLimiter()
    {
        if (useRevLimiter && engineRPM >= 1.05f * maxEngineRPM) cutGas = true;
        else if (engineRPM < maxEngineRPM) cutGas = false;
    }

    /// <summary>Extra drive at the peak of a perfect shift's spool (turbo pressure 100), falling to none at 30.</summary>
    public const float TurboShiftGain = 0.5f;

    /// <summary>Torque gain per unit of nitrous request above 1 while nitrous burns at its full shot.</summary>
    public const float NitrousGain = 0.97f;

    /// <summary>Share of the top speed from which the progressive shot is full.</summary>
    public const float NitrousFullShotSpeed = 0.8f;

    /// <summary>The window switch: below this engine speed the player's nitrous does not burn (an engine lugging after an
    /// early shift gets none of it).</summary>
    public const float NitrousWindowRpm = 4000f;

    /// <summary>The least share of the progressive shot (at a standstill).</summary>
    public const float NitrousLeastShot = 0.1f;

    /// <summary>Whether nitrous burns in this physics step (the variant's rule).</summary>
    public virtual bool NitrousBurning => false;

    /// <summary>The progressive shot: the share of the full nitrous flow at the current speed, growing with the square of the
    /// speed up to <see cref="NitrousFullShotSpeed"/> of the top speed (lower down the tyres would only spin it away).</summary>
    public float NitrousShot
    {
        get
        {
            float share = Mathf.Clamp01(speed / MathF.Max(1f, NitrousFullShotSpeed * maxspeed));
            return MathF.Max(NitrousLeastShot, share * share);
        }
    }

    /// <summary>The nitrous multiplier of the motor torque: above 1 only while nitrous burns, by the progressive shot.</summary>
    public float NitrousFactor => NitrousBurning ? 1f + NitrousGain * MathF.Max(0f, boostInput - 1f) * NitrousShot : 1f;

    /// <summary>The turbo multiplier of the motor torque: the spool a perfect shift raises above the normal pressure.</summary>
    public float TurboFactor => useTurbo ? 1f + TurboShiftGain * Mathf.Clamp01((turboBoost - 30f) / 70f) : 1f;

    /// <summary>Turbo pressure builds near full throttle and the red line; a perfect shift's spool is held through the shift and drives for a moment after it.</summary>
    internal void TurboStep(float dt)
    {
        if (!useTurbo) return;
        float rpmShare = engineRPM / maxEngineRPM;
        float target = Mathf.Clamp(30f * MathF.Pow(_gasInput, 10f) + 30f * MathF.Pow(rpmShare, 10f), 0f, 30f);
        if (!(changingGear && turboBoost > target)) turboBoost += (target - turboBoost) * Mathf.Clamp01(dt * 10f);
        TurboSounds(dt);
    }

    /// <summary>The variant's turbo sounds, after the pressure moved.</summary>
    protected virtual void TurboSounds(float dt) { }

    /// <summary>Toggles the engine; does nothing while it is starting.</summary>
    public void KillOrStartEngine()
    {
        if (engineStarting) return;
        if (engineRunning)
        {
            engineRunning = false;
            fuelInput = 0f;
        }
        else
        {
            StartCoroutine(StartEngine());
        }
    }

    // The engine start's waits, made once: the routine's second wait falls in the race.
    private readonly WaitForSeconds _oneSecond = new(1f);

    /// <summary>Engine start: start sound, 1 s to fire, 1 s more before it can be killed.</summary>
    internal IEnumerator StartEngine()
    {
        engineRunning = false;
        engineStarting = true;
        PlayStartSound();
        yield return _oneSecond;
        engineRunning = true;
        fuelInput = 1f;
        yield return _oneSecond;
        engineStarting = false;
    }
}
