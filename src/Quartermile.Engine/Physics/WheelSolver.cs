namespace Quartermile.Engine.Physics;

/// <summary>What the tyre of one wheel sees during one physics step.</summary>
internal struct WheelStepInput
{
    public float Dt;
    public bool Grounded;

    /// <summary>Another wheel of the same body has motor torque (a free-rolling wheel of a driven car never holds it).</summary>
    public bool BodyDriven;

    /// <summary>Suspension force pressing the tyre on the ground, N.</summary>
    public float Load;

    /// <summary>Contact-patch velocity over the ground along the wheel's forward and sideways directions, m/s.</summary>
    public float VLong, VLat;

    /// <summary>Inverse of the body mass this wheel moves along its forward and sideways directions; 0 = immovable.</summary>
    public float InvMassLong, InvMassLat;

    /// <summary>
    /// Inverse of the wheel's linear share of the body mass (its sprung mass), used when holding the car
    /// at rest: the wheels together then cancel the body's motion exactly, which the per-wheel effective
    /// masses (each counting the whole body's rotation) would not.
    /// </summary>
    public float InvShareMass;

    /// <summary>
    /// Velocity of the body's linear motion and yaw (turning about the ground normal) at the contact,
    /// along forward and sideways: what holding the car at rest has to cancel. Roll and pitch are left
    /// to the suspension, so the hold never fights the body rocking on its springs.
    /// </summary>
    public float HoldLong, HoldLat;

    /// <summary>Acceleration of the body along the two directions from outside the tyre (gravity on a slope), m/s².</summary>
    public float AccelLong, AccelLat;

    public float Radius, Inertia;
    public float MotorTorque, BrakeTorque, DampingRate;
    public WheelFrictionCurve Forward, Sideways;
}

/// <summary>What the tyre did during the step.</summary>
internal struct WheelStepResult
{
    /// <summary>Average tyre force on the body along forward and sideways over the step, N.</summary>
    public float ForceLong, ForceLat;

    public float ForwardSlip, SidewaysSlip;
    public bool Sticky;
}

/// <summary>
/// The tyre and wheel-spin model. The wheel spin is stiff compared with the body, so the step is
/// split into sub-steps in which the wheel and its share of the body mass evolve together; the
/// tyre force of a sub-step never exceeds what brings the slip velocity to zero in that sub-step,
/// which keeps the model stable at any step length.
/// </summary>
internal static class WheelSolver
{
    /// <summary>Slip denominators never go below these speeds, m/s.</summary>
    public const float MinLongSpeed = 0.5f, MinLatSpeed = 0.5f;

    /// <summary>Below this contact speed the model takes more sub-steps.</summary>
    public const float SubStepSpeedThreshold = 5f;
    public const int SubStepsBelowThreshold = 12, SubStepsAboveThreshold = 5;

    /// <summary>A wheel slower than this, with no motor torque on any wheel of its body, for <see cref="StickyDelay"/> seconds, is held at rest.</summary>
    public const float StickySpeed = 0.1f, StickyDelay = 0.1f;

    /// <summary>Advances the wheel's spin and its sticky timer and returns the tyre forces.</summary>
    public static WheelStepResult Step(in WheelStepInput input, ref float omega, ref float stickyTime)
    {
        var result = default(WheelStepResult);
        float dt = input.Dt;
        if (!(dt > 0f))
            return result;

        float radius = MathF.Max(input.Radius, 1e-3f);
        float inertia = MathF.Max(input.Inertia, 1e-4f);
        float motor = Finite(input.MotorTorque);
        float brake = MathF.Max(Finite(input.BrakeTorque), 0f);
        float damping = MathF.Max(Finite(input.DampingRate), 0f);

        float vl = input.VLong, vt = input.VLat;
        float planar = MathF.Sqrt(vl * vl + vt * vt);
        int steps = planar < SubStepSpeedThreshold ? SubStepsBelowThreshold : SubStepsAboveThreshold;
        float h = dt / steps;

        if (!input.Grounded || !(input.Load > 0f))
        {
            stickyTime = 0f;
            for (int i = 0; i < steps; i++)
                omega = Spin(omega, motor, brake, damping, 0f, radius, inertia, h);
            return result;
        }

        float holdSpeed = MathF.Sqrt(input.HoldLong * input.HoldLong + input.HoldLat * input.HoldLat);
        if (motor == 0f && !input.BodyDriven && holdSpeed < StickySpeed && planar < 2f * StickySpeed && MathF.Abs(omega * radius) < StickySpeed)
            stickyTime += dt;
        else
            stickyTime = 0f;

        if (stickyTime >= StickyDelay)
            return Hold(input, ref omega);

        float load = input.Load;
        float peakLong = input.Forward.Peak * MathF.Max(input.Forward.stiffness, 0f) * load;
        float peakLat = input.Sideways.Peak * MathF.Max(input.Sideways.stiffness, 0f) * load;
        float kLong = radius * radius / inertia + input.InvMassLong;
        float sumLong = 0f, sumLat = 0f, slipLong = 0f, slipLat = 0f;

        for (int i = 0; i < steps; i++)
        {
            float rim = omega * radius;
            slipLong = (rim - vl) / MathF.Max(MathF.Max(MathF.Abs(rim), MathF.Abs(vl)), MinLongSpeed);
            slipLat = vt / MathF.Max(MathF.Sqrt(vl * vl + vt * vt), MinLatSpeed);

            float fl = MathF.Sign(slipLong) * input.Forward.Evaluate(slipLong) * input.Forward.stiffness * load;
            float ft = -MathF.Sign(slipLat) * input.Sideways.Evaluate(slipLat) * input.Sideways.stiffness * load;
            LimitToEllipse(ref fl, ref ft, peakLong, peakLat);

            // Never more than what stops the slip within this sub-step.
            float capLong = MathF.Abs(rim - vl) / (h * kLong);
            fl = Math.Clamp(fl, -capLong, capLong);
            if (input.InvMassLat > 0f)
            {
                float capLat = MathF.Abs(vt) / (h * input.InvMassLat);
                ft = Math.Clamp(ft, -capLat, capLat);
            }

            omega = Spin(omega, motor, brake, damping, fl * radius, radius, inertia, h);
            vl += (fl * input.InvMassLong + input.AccelLong) * h;
            vt += (ft * input.InvMassLat + input.AccelLat) * h;
            sumLong += fl * h;
            sumLat += ft * h;
        }

        result.ForceLong = sumLong / dt;
        result.ForceLat = sumLat / dt;
        result.ForwardSlip = slipLong;
        result.SidewaysSlip = slipLat;
        return result;
    }

    /// <summary>
    /// The sticky regime: a velocity constraint that leaves the contact at rest at the end of the step
    /// (outside accelerations such as gravity on a slope included), within the tyre's grip.
    /// </summary>
    private static WheelStepResult Hold(in WheelStepInput input, ref float omega)
    {
        var result = new WheelStepResult { Sticky = true };
        omega = 0f;
        float dt = input.Dt;
        float inv = input.InvShareMass;
        float fl = inv > 0f ? -(input.HoldLong + input.AccelLong * dt) / (inv * dt) : 0f;
        float ft = inv > 0f ? -(input.HoldLat + input.AccelLat * dt) / (inv * dt) : 0f;
        float peakLong = input.Forward.Peak * MathF.Max(input.Forward.stiffness, 0f) * input.Load;
        float peakLat = input.Sideways.Peak * MathF.Max(input.Sideways.stiffness, 0f) * input.Load;
        LimitToEllipse(ref fl, ref ft, peakLong, peakLat);
        result.ForceLong = fl;
        result.ForceLat = ft;
        return result;
    }

    /// <summary>One sub-step of wheel spin: motor, tyre reaction and damping, then the brake, which never reverses the wheel.</summary>
    private static float Spin(float omega, float motor, float brake, float damping, float tyreTorque, float radius, float inertia, float h)
    {
        omega += (motor - tyreTorque - damping * omega) * h / inertia;
        float brakeStep = brake * h / inertia;
        if (MathF.Abs(omega) <= brakeStep)
            return 0f;
        return omega - MathF.Sign(omega) * brakeStep;
    }

    /// <summary>Scales both forces down together when they lie outside the ellipse of the two peaks.</summary>
    public static void LimitToEllipse(ref float fl, ref float ft, float peakLong, float peakLat)
    {
        if (!(peakLong > 0f) || !(peakLat > 0f))
        {
            if (!(peakLong > 0f)) fl = 0f;
            if (!(peakLat > 0f)) ft = 0f;
            return;
        }

        float a = fl / peakLong, b = ft / peakLat;
        float m = a * a + b * b;
        if (m > 1f)
        {
            float s = 1f / MathF.Sqrt(m);
            fl *= s;
            ft *= s;
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
