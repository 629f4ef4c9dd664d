namespace Quartermile.Vehicle;

/// <summary>
/// The opponent ladder's scale of a level's engine torque for each opponent model. One catalogue row gives
/// the figures of a level, but the nine models (a light hatch to a heavy four-by-four) run them very
/// differently; each model's torque is scaled so that every model runs the level's target time, so the draw
/// of the model changes the look of the race, not its difficulty. Measured and fitted with the feel
/// benchmark (<c>feel fit-ladder</c>).
/// </summary>
public static class OpponentLadder
{
    /// <summary>The torque scale of model <paramref name="model"/> at <paramref name="level"/> (1 outside the table).</summary>
    public static float Scale(int level, int model)
    {
        var table = TorqueScale;
        if (level < 0 || model < 0 || table.Length == 0) return 1f;
        var row = table[Math.Min(level, table.Length - 1)];
        return model < row.Length ? row[model] : 1f;
    }

    /// <summary>Torque scale by level (rows) and opponent model (columns).</summary>
    internal static readonly float[][] TorqueScale =
    [
        [0.907f, 2.059f, 2.260f, 1.247f, 1.230f, 1.487f, 1.194f, 1.391f, 1.364f],
        [0.913f, 2.066f, 2.267f, 1.255f, 1.239f, 1.487f, 1.194f, 1.396f, 1.368f],
        [0.916f, 2.073f, 2.275f, 1.259f, 1.243f, 1.497f, 1.198f, 1.401f, 1.373f],
        [0.832f, 1.889f, 2.080f, 1.144f, 1.129f, 1.382f, 1.106f, 1.293f, 1.268f],
        [0.883f, 1.998f, 2.193f, 1.210f, 1.194f, 1.472f, 1.182f, 1.378f, 1.355f],
        [0.889f, 2.012f, 2.215f, 1.222f, 1.206f, 1.482f, 1.190f, 1.382f, 1.359f],
        [0.837f, 1.901f, 2.100f, 1.151f, 1.136f, 1.443f, 1.159f, 1.346f, 1.324f],
        [0.862f, 1.965f, 2.164f, 1.186f, 1.175f, 1.472f, 1.182f, 1.378f, 1.355f],
        [0.773f, 1.761f, 1.933f, 1.063f, 1.049f, 1.350f, 1.085f, 1.264f, 1.243f],
        [0.799f, 1.821f, 2.005f, 1.099f, 1.085f, 1.391f, 1.114f, 1.298f, 1.276f],
        [0.778f, 1.773f, 1.952f, 1.070f, 1.056f, 1.368f, 1.095f, 1.281f, 1.255f],
        [0.770f, 1.756f, 1.933f, 1.056f, 1.042f, 1.355f, 1.081f, 1.264f, 1.243f],
        [0.728f, 1.659f, 1.827f, 0.998f, 0.988f, 1.268f, 1.015f, 1.182f, 1.163f],
        [0.711f, 1.621f, 1.785f, 0.978f, 0.966f, 1.235f, 0.992f, 1.155f, 1.132f],
        [0.688f, 1.573f, 1.727f, 0.946f, 0.934f, 1.190f, 0.953f, 1.110f, 1.092f],
        [0.593f, 1.350f, 1.487f, 0.818f, 0.807f, 1.042f, 0.837f, 0.972f, 0.956f],
        [0.593f, 1.350f, 1.487f, 0.818f, 0.807f, 1.039f, 0.837f, 0.972f, 0.956f],
        [0.593f, 1.350f, 1.482f, 0.815f, 0.807f, 1.035f, 0.834f, 0.969f, 0.953f],
        [0.593f, 1.350f, 1.482f, 0.818f, 0.807f, 1.039f, 0.834f, 0.972f, 0.956f],
        [0.591f, 1.346f, 1.477f, 0.815f, 0.802f, 1.035f, 0.832f, 0.969f, 0.953f],
        [0.595f, 1.355f, 1.487f, 0.818f, 0.807f, 1.039f, 0.837f, 0.972f, 0.956f],
        [0.602f, 1.368f, 1.507f, 0.829f, 0.818f, 1.053f, 0.848f, 0.985f, 0.969f],
        [0.591f, 1.341f, 1.477f, 0.810f, 0.802f, 1.032f, 0.829f, 0.966f, 0.950f],
        [0.598f, 1.359f, 1.507f, 0.823f, 0.812f, 1.046f, 0.840f, 0.978f, 0.962f],
        [0.637f, 1.458f, 1.610f, 0.874f, 0.860f, 1.110f, 0.892f, 1.039f, 1.022f],
        [0.648f, 1.482f, 1.637f, 0.892f, 0.874f, 1.125f, 0.907f, 1.056f, 1.035f],
        [0.637f, 1.453f, 1.605f, 0.874f, 0.862f, 1.106f, 0.889f, 1.035f, 1.015f],
        [0.640f, 1.458f, 1.610f, 0.877f, 0.865f, 1.110f, 0.895f, 1.039f, 1.018f],
        [0.640f, 1.462f, 1.621f, 0.880f, 0.871f, 1.114f, 0.900f, 1.039f, 1.022f],
        [0.648f, 1.477f, 1.637f, 0.892f, 0.880f, 1.121f, 0.907f, 1.053f, 1.035f],
        [0.659f, 1.507f, 1.654f, 0.900f, 0.892f, 1.140f, 0.922f, 1.070f, 1.053f],
        [0.661f, 1.497f, 1.648f, 0.900f, 0.892f, 1.136f, 0.919f, 1.067f, 1.046f],
        [0.666f, 1.507f, 1.665f, 0.910f, 0.903f, 1.144f, 0.934f, 1.074f, 1.060f],
        [0.644f, 1.448f, 1.600f, 0.877f, 0.871f, 1.103f, 0.900f, 1.039f, 1.025f],
        [0.661f, 1.487f, 1.643f, 0.900f, 0.895f, 1.144f, 0.928f, 1.063f, 1.049f],
        [0.668f, 1.492f, 1.643f, 0.913f, 0.898f, 1.159f, 0.940f, 1.070f, 1.067f],
        [0.650f, 1.438f, 1.594f, 0.886f, 0.877f, 1.129f, 0.913f, 1.042f, 1.032f],
        [0.657f, 1.467f, 1.610f, 0.895f, 0.889f, 1.151f, 0.931f, 1.074f, 1.056f],
        [0.648f, 1.448f, 1.584f, 0.889f, 0.874f, 1.144f, 0.922f, 1.063f, 1.046f],
        [0.648f, 1.517f, 1.600f, 0.895f, 0.883f, 1.155f, 0.925f, 1.074f, 1.056f],
        [0.621f, 1.507f, 1.626f, 0.928f, 0.862f, 1.182f, 0.940f, 1.095f, 1.081f],
    ];
}

/// <summary>A fixed ladder scale for every opponent of an engine, in place of the table (for fitting the ladder).</summary>
public sealed class OpponentLadderOverride
{
    /// <summary>The scale every opponent's torque gets.</summary>
    public float Scale = 1f;
}
