using Quartermile.Engine.Core;

namespace Quartermile.Vehicle;

/// <summary>The traction-control and anti-lock rules, as pure functions of one wheel's figures.</summary>
public static class DriverAids
{
    /// <summary>Forward slip above which traction control cuts the torque.</summary>
    public const float TractionSlipThreshold = 0.25f;

    /// <summary>Wheel speed (rpm) below which traction control leaves the torque alone.</summary>
    public const float TractionMinimumRpm = 100f;

    /// <summary>
    /// Traction control: above the slip threshold the torque is reduced by slip × torque × strength
    /// (at most <paramref name="engineTorque"/>); a negative slip reduces it likewise. The cut never reverses
    /// the torque: with a strength above 1, or a wheel's share below the engine torque, the raw formula would
    /// drive a slipping wheel backwards and feed its own slip.
    /// </summary>
    public static float TractionControl(float torque, float wheelRpm, float forwardSlip, float strength, float engineTorque, out bool acted)
    {
        if (MathF.Abs(wheelRpm) < TractionMinimumRpm)
        {
            acted = false;
            return torque;
        }
        if (forwardSlip > TractionSlipThreshold)
        {
            acted = true;
            return NoReversal(torque, torque - Mathf.Clamp(forwardSlip * torque * strength, 0f, engineTorque));
        }
        acted = false;
        return NoReversal(torque, torque + Mathf.Clamp(forwardSlip * torque * strength, -engineTorque, 0f));
    }

    private static float NoReversal(float torque, float cut) => cut * torque < 0f ? 0f : cut;

    /// <summary>Anti-lock brakes: the brake is released while |slip| × clamp01(brake) reaches the threshold.</summary>
    public static float AntiLock(float brakeTorque, float forwardSlip, float threshold, out bool acted)
    {
        acted = MathF.Abs(forwardSlip) * Mathf.Clamp01(brakeTorque) >= threshold;
        return acted ? 0f : brakeTorque;
    }
}
