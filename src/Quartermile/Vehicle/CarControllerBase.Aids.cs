/*
 * Runs one physics step of the car: it refreshes speed, steering lock and engine speed, turns
 * engine torque into motor torque per wheel, sets brake torque, then adds anti-roll forces and the
 * driver aids. FixedUpdate fixes the order, and the steps hand results to each other through
 * shared fields such as speed, driftAngle and the traction flags, so moving a call changes which
 * step's values another one sees. Drive, brakes and steering go through the wheel colliders, while
 * drag, anti-roll and the yaw helpers act on the rigid body and return early without one.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Vehicle;

// The physics step: torque delivery, brakes, steering, anti-roll and the driver aids.
public abstract partial class CarControllerBase
{
    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        DriverStep(dt);
        // Refreshes speed, steerAngle and engineRPM, which the torque, drift, steering and limiter
        // steps below read; run later, it would leave them with the previous step's values.
        EngineStep(dt);
        DistributeMotorTorque(dt);
        AirDrag();
        Braking();
        AntiRollBars();
        // Writes driftAngle, which ApplySteering adds to the steering input, so it has to come
        // before the two steering calls.
        DriftVariables();
        RevLimiter();
        StepNitrous(dt);
        if (FrontLeftWheelCollider is not null) ApplySteering(FrontLeftWheelCollider);
        if (FrontRightWheelCollider is not null) ApplySteering(FrontRightWheelCollider);
        if (steeringHelper) SteerHelper();
        if (tractionHelper) TractionHelper();
        // Comes after Braking because both write the front wheels' brakeTorque and the last write
        // stands.
        if (ESP) ESPCheck();
        // A changed maxspeed rebuilds the curves and puts the car back in gear 0. The torque of
        // this step is already handed out, so new curves count from the next one.
        if (autoGenerateGearCurves) TorqueCurve();
        PresetAssists();
    }

    /// <summary>The rigid body's linear damping per second: rolling and driveline losses.</summary>
    public const float LinearDrag = 0.02f;

    /// <summary>Air drag per kilogram of car and (m/s)² of speed.</summary>
    public const float AirDragPerKg = 6.7e-4f;

    /// <summary>Air drag against the car's velocity, growing with the square of the speed (the rigid body's own drag is linear).</summary>
    internal void AirDrag()
    {
        if (rigid is null) return;
        var v = rigid.velocity;
        float s = v.Length();
        if (s < 0.1f) return;
        // The vector v carries one factor of the speed and s the other. At 50 m/s the force is
        // 6.7e-4 × 2500 = 1.675 N per kilogram, so a heavy and a light car slow alike.
        rigid.AddForce(-v * (s * AirDragPerKg * rigid.mass));
    }

    /// <summary>
    /// Collects the verdict of the running step: one slipping driven wheel is enough to set it, and
    /// DistributeMotorTorque moves it to TractionCut at the start of the next step.
    /// </summary>
    private bool _tractionCutNow;

    /// <summary>The forward slip of a driven wheel above which the nitrous shot is held back (traction control cuts from 0.25).</summary>
    public const float NitrousSlipLimit = 0.15f;

    /// <summary>Whether a driven wheel slipped past <see cref="NitrousSlipLimit"/> in the previous physics step.</summary>
    public bool TractionCut { get; private set; }

    /// <summary>Hands the engine torque to the driven wheels.</summary>
    internal void DistributeMotorTorque(float dt)
    {
        // Published before it is cleared and before the wheels are visited, so readers get the
        // finished result of a whole step and not one that depends on how many wheels were done.
        TractionCut = _tractionCutNow;
        _tractionCutNow = false;
        switch (_wheelTypeChoise)
        {
            case WheelType.FWD:
                ApplyMotorTorque(FrontLeftWheelCollider, engineTorque, dt);
                ApplyMotorTorque(FrontRightWheelCollider, engineTorque, dt);
                break;
            case WheelType.RWD:
                ApplyMotorTorque(RearLeftWheelCollider, engineTorque, dt);
                ApplyMotorTorque(RearRightWheelCollider, engineTorque, dt);
                break;
            case WheelType.AWD:
                // Four wheels at half torque add up to twice engineTorque, the same as two wheels
                // at full torque, so the layout moves the drive without changing its sum.
                ApplyMotorTorque(FrontLeftWheelCollider, engineTorque * 0.5f, dt);
                ApplyMotorTorque(FrontRightWheelCollider, engineTorque * 0.5f, dt);
                ApplyMotorTorque(RearLeftWheelCollider, engineTorque * 0.5f, dt);
                ApplyMotorTorque(RearRightWheelCollider, engineTorque * 0.5f, dt);
                break;
            case WheelType.BIASED:
                // biasedWheelTorque is the rear share in percent: 60 gives each front wheel 40 %
                // and each rear wheel 60 % of engineTorque, again twice engineTorque over the
                // four.
                float front = engineTorque * (100f - biasedWheelTorque) / 100f;
                float rear = engineTorque * biasedWheelTorque / 100f;
                ApplyMotorTorque(FrontLeftWheelCollider, front, dt);
                ApplyMotorTorque(FrontRightWheelCollider, front, dt);
                ApplyMotorTorque(RearLeftWheelCollider, rear, dt);
                ApplyMotorTorque(RearRightWheelCollider, rear, dt);
                break;
        }
        // Extra rear wheels get the full engineTorque each, on top of the layout's sum and
        // whatever the layout is.
        if (ExtraRearWheelsCollider.Length > 0 && applyEngineTorqueToExtraRearWheelColliders)
            for (int i = 0; i < ExtraRearWheelsCollider.Length; i++)
                ApplyMotorTorque(ExtraRearWheelsCollider[i], engineTorque, dt);
    }

    /// <summary>Sets one wheel's motor torque from its share of the engine torque.</summary>
    public void ApplyMotorTorque(WheelComponentBase? wheel, float torque, float dt)
    {
        var collider = wheel?.wheelCollider;
        if (wheel is null || collider is null) return;

        // The collider still holds the motor torque of the previous step here, as the new one is
        // written further down; the slip test below uses it to ignore a wheel that was not being
        // driven.
        collider.GetGroundHit(out WheelHit hit);
        // A driven wheel near the limit of its grip holds the nitrous back for the next step.
        if (hit.forwardSlip > NitrousSlipLimit && collider.motorTorque != 0f) _tractionCutNow = true;
        if (TCS) torque = DriverAids.TractionControl(torque, wheel.rpm, hit.forwardSlip, TCSStrength, engineTorque, out TCSAct);
        // Placed after traction control so that the zero stands whatever torque that returned.
        if (speed > maxspeed || !engineRunning) torque = 0f;

        int gear = GearIndex(engineTorqueCurve.Length);
        // In reverse the wheel speed and direction are both negative, so their product reads the
        // curve at a positive speed. Before any curve exists the factor is 1.
        float curve = gear < 0 ? 1f : engineTorqueCurve[gear].Evaluate(wheel.wheelRPMToSpeed * direction);
        // A fully open clutch (1) or a closed throttle (0) leaves no drive. Torque 1000 with
        // clutchInput 0.2, full throttle, curve 0.5, direction −1 and the other factors at 1 gives
        // 1000 × 0.8 × 0.5 × −1 = −400.
        collider.motorTorque = torque * (1f - clutchInput) * NitrousFactor * TurboFactor * LaunchShare * _gasInput * curve * direction;

        EngineSounds(dt);
    }

    /// <summary>Pedal brake, or the handbrake on the rear axle.</summary>
    internal void Braking()
    {
        // Above this same 0.1 ApplyBrakeTorque skips ABS, so the handbrake can lock the rear
        // wheels. With brake at 2000 a full pull puts 3000 on each of them.
        if (handbrakeInput > 0.1f)
        {
            float hand = brake * 1.5f * handbrakeInput;
            ApplyBrakeTorque(RearLeftWheelCollider, hand);
            ApplyBrakeTorque(RearRightWheelCollider, hand);
            return;
        }
        // The rear wheels get half the front torque: with brake at 2000 a full pedal gives 2000
        // per front wheel and 1000 per rear wheel.
        float pedal = Mathf.Clamp01(_brakeInput);
        ApplyBrakeTorque(FrontLeftWheelCollider, brake * pedal);
        ApplyBrakeTorque(FrontRightWheelCollider, brake * pedal);
        ApplyBrakeTorque(RearLeftWheelCollider, brake * pedal * 0.5f);
        ApplyBrakeTorque(RearRightWheelCollider, brake * pedal * 0.5f);
    }

    /// <summary>Sets one wheel's brake torque, released by ABS when the wheel locks.</summary>
    public void ApplyBrakeTorque(WheelComponentBase? wheel, float brakeTorque)
    {
        var collider = wheel?.wheelCollider;
        if (collider is null) return;
        if (ABS && handbrakeInput <= 0.1f)
        {
            collider.GetGroundHit(out WheelHit hit);
            brakeTorque = DriverAids.AntiLock(brakeTorque, hit.forwardSlip, ABSThreshold, out ABSAct);
        }
        collider.brakeTorque = brakeTorque;
    }

    /// <summary>Steers a front wheel within the current lock.</summary>
    public void ApplySteering(WheelComponentBase wheel)
    {
        var collider = wheel.wheelCollider;
        if (collider is null) return;
        // The drift slip can push the sum past the lock, hence the clamp: lock 40, input 0.8 and
        // driftAngle 0.5 give 52, held to 40.
        float a = applyCounterSteering ? steerAngle * (steerInput + driftAngle) : steerAngle * steerInput;
        collider.steerAngle = Mathf.Clamp(a, -steerAngle, steerAngle);
    }

    /// <summary>Anti-roll and anti-pitch forces from the difference in suspension travel.</summary>
    internal void AntiRollBars()
    {
        if (rigid is null) return;
        // An airborne wheel counts as fully extended (1), so its grounded partner still feels the
        // difference, but the flag keeps the airborne wheel itself from being pushed.
        float fl = Travel(FrontLeftWheelCollider, out bool gFL);
        float fr = Travel(FrontRightWheelCollider, out bool gFR);
        float rl = Travel(RearLeftWheelCollider, out bool gRL);
        float rr = Travel(RearRightWheelCollider, out bool gRR);

        // With travel 0.8 left, 0.3 right and stiffness 5000 this is 2500: the extended left side
        // is pushed down and the compressed right side up by the same amount, which resists roll
        // without adding lift.
        float front = (fl - fr) * antiRollFrontHorizontal;
        if (gFL) PushAlongUp(FrontLeftWheelCollider!, -front);
        if (gFR) PushAlongUp(FrontRightWheelCollider!, front);

        float rear = (rl - rr) * antiRollRearHorizontal;
        if (gRL) PushAlongUp(RearLeftWheelCollider!, -rear);
        if (gRR) PushAlongUp(RearRightWheelCollider!, rear);

        // The same scheme between front and rear on one side resists pitch; these forces add to
        // the roll forces on the same wheels.
        float left = (fl - rl) * antiRollVertical;
        if (gFL) PushAlongUp(FrontLeftWheelCollider!, -left);
        if (gRL) PushAlongUp(RearLeftWheelCollider!, left);

        float right = (fr - rr) * antiRollVertical;
        if (gFR) PushAlongUp(FrontRightWheelCollider!, -right);
        if (gRR) PushAlongUp(RearRightWheelCollider!, right);
    }

    /// <summary>Suspension travel 0 (compressed) .. 1 (extended); 1 in the air.</summary>
    private static float Travel(WheelComponentBase? wheel, out bool grounded)
    {
        grounded = false;
        var collider = wheel?.wheelCollider;
        if (collider is null || !collider.GetGroundHit(out WheelHit hit)) return 1f;
        grounded = true;
        float distance = collider.suspensionDistance;
        // Guards the division below; the wheel still counts as grounded.
        if (distance <= 0f) return 1f;
        // The contact point lies below the wheel's origin, so y is negative. Radius 0.35, distance
        // 0.2 and y = −0.45 give (0.45 − 0.35) / 0.2 = 0.5.
        float y = collider.transform.InverseTransformPoint(hit.point).Y;
        return (-y - collider.radius) / distance;
    }

    private void PushAlongUp(WheelComponentBase wheel, float force)
    {
        // Pushing at the wheel's position instead of the centre of mass is what turns the force
        // into a roll or pitch moment. Callers must have checked rigid for null.
        var t = wheel.transform;
        rigid!.AddForceAtPosition(t.up * force, t.position);
    }

    /// <summary>Rear sideways slip while drifting.</summary>
    internal void DriftVariables()
    {
        var collider = RearRightWheelCollider?.wheelCollider;
        WheelHit hit = default;
        collider?.GetGroundHit(out hit);
        // Reads driftingNow before the next line updates it, so driftAngle follows the start and
        // end of a slide one step late. Without a rear right collider the slip is 0.
        driftAngle = speed > 1f && driftingNow ? hit.sidewaysSlip : 0f;
        driftingNow = MathF.Abs(hit.sidewaysSlip) > 0.25f;
    }

    /// <summary>Turns part of the velocity with the car's heading while every wheel is grounded.</summary>
    internal void SteerHelper()
    {
        if (rigid is null) return;
        for (int i = 0; i < allWheelColliders.Length; i++)
        {
            var collider = allWheelColliders[i].wheelCollider;
            if (collider is null) return;
            collider.GetGroundHit(out WheelHit hit);
            // A zero normal means no ground contact; one such wheel ends the helper for this step
            // and leaves oldRotation as it was.
            if (hit.normal == Vector3.Zero) return;
        }
        float yaw = transform.eulerAngles.Y;
        // Skips jumps in heading, such as the wrap from 359° to 1° or a turn made while the helper
        // was not running. A yaw from 30° to 32° at strength 0.5 turns the velocity by 1°.
        if (MathF.Abs(oldRotation - yaw) < 10f)
        {
            var turn = Vec.AngleAxis((yaw - oldRotation) * steerHelperStrength, Vector3.UnitY);
            rigid.velocity = Vector3.Transform(rigid.velocity, turn);
        }
        oldRotation = yaw;
    }

    /// <summary>Reduces front side grip when the car slides against its steering.</summary>
    internal void TractionHelper()
    {
        if (rigid is null) return;
        var up = transform.up;
        var v = rigid.velocity;
        // Removes the part of the velocity along the car's up axis, so the angle below measures
        // sliding in the car's own plane.
        v = Vec.Normalized(v - up * Vector3.Dot(v, up));
        float s = Vector3.Dot(Vector3.Cross(transform.forward, v), up);
        // Radians between heading and travel. The clamp keeps rounding just past ±1 from making
        // Asin return NaN.
        angle = -MathF.Asin(Math.Clamp(s, -1f, 1f));
        angularVelo = rigid.angularVelocity.Y;
        // Faster yaw leaves less side grip: strength 0.1 at 2 rad/s gives 0.8. It applies when
        // angle and steer angle have opposite signs; otherwise the stiffness returns to 1.
        float reduced = 1f - Mathf.Clamp01(tractionHelperStrength * MathF.Abs(angularVelo));
        if (FrontLeftZephWheelCollider is not null)
            FrontLeftZephWheelCollider.tractionHelpedSidewaysStiffness = angle * FrontLeftZephWheelCollider.steerAngle < 0f ? reduced : 1f;
        if (FrontRightZephWheelCollider is not null)
            FrontRightZephWheelCollider.tractionHelpedSidewaysStiffness = angle * FrontRightZephWheelCollider.steerAngle < 0f ? reduced : 1f;
    }

    /// <summary>Stability control: brakes a front wheel when both axles slide.</summary>
    internal void ESPCheck()
    {
        // The slips are summed with their signs, so opposite slips on one axle cancel out.
        frontSlip = SidewaysSlip(FrontLeftWheelCollider) + SidewaysSlip(FrontRightWheelCollider);
        rearSlip = SidewaysSlip(RearLeftWheelCollider) + SidewaysSlip(RearRightWheelCollider);
        overSteering = MathF.Abs(frontSlip) >= ESPThreshold;
        underSteering = MathF.Abs(rearSlip) >= ESPThreshold && !overSteering;
        ESPAct = overSteering || MathF.Abs(rearSlip) >= ESPThreshold;
        // ESPAct reports a slide of either axle, but braking needs both past the threshold.
        if (MathF.Abs(frontSlip) >= ESPThreshold && MathF.Abs(rearSlip) >= ESPThreshold)
        {
            // The sign of rearSlip picks the wheel: −0.6 with brake 2000 and ESPStrength 0.5 gives
            // 600 on the left and 0 on the right. These values replace what Braking set on the
            // front wheels.
            ApplyBrakeTorque(FrontLeftWheelCollider, brake * ESPStrength * MathF.Max(0f, -rearSlip));
            ApplyBrakeTorque(FrontRightWheelCollider, brake * ESPStrength * MathF.Max(0f, rearSlip));
        }
    }

    private static float SidewaysSlip(WheelComponentBase? wheel)
    {
        var collider = wheel?.wheelCollider;
        // A missing or airborne wheel adds nothing to its axle's sum.
        if (collider is null || !collider.GetGroundHit(out WheelHit hit)) return 0f;
        return hit.sidewaysSlip;
    }

    /// <summary>The yaw assists of the Drift, SemiArcade and Fun presets.</summary>
    private void PresetAssists()
    {
        if (rigid is null) return;
        var preset = ZephSettings.behaviorType;
        bool rearGrounded = RearLeftWheelCollider?.wheelCollider?.isGrounded ?? false;
        if (!rearGrounded) return;
        var w = rigid.angularVelocity;
        // Drift adds a little yaw rate on each step, so it builds up while the steering is held.
        // The other two presets overwrite the yaw rate, up to 2 rad/s from 20 km/h: full steering
        // at 10 km/h gives 1.
        if (preset == Zeph_Settings.BehaviorType.Drift)
            rigid.angularVelocity = new Vector3(w.X, w.Y + steerInput * direction / 30f, w.Z);
        else if (preset is Zeph_Settings.BehaviorType.SemiArcade or Zeph_Settings.BehaviorType.Fun)
            rigid.angularVelocity = new Vector3(w.X, steerInput * (2f * Mathf.Clamp01(speed / 20f)) * direction, w.Z);
    }
}
