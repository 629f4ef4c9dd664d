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
        [0.913f, 2.066f, 2.267f, 1.251f, 1.239f, 1.492f, 1.198f, 1.396f, 1.368f],
        [0.916f, 2.073f, 2.275f, 1.255f, 1.239f, 1.497f, 1.198f, 1.401f, 1.373f],
        [0.919f, 2.080f, 2.282f, 1.259f, 1.247f, 1.502f, 1.202f, 1.405f, 1.378f],
        [0.834f, 1.895f, 2.087f, 1.148f, 1.136f, 1.387f, 1.110f, 1.298f, 1.272f],
        [0.886f, 2.005f, 2.200f, 1.214f, 1.198f, 1.477f, 1.186f, 1.382f, 1.359f],
        [0.895f, 2.025f, 2.230f, 1.226f, 1.210f, 1.487f, 1.194f, 1.391f, 1.364f],
        [0.840f, 1.908f, 2.107f, 1.159f, 1.144f, 1.448f, 1.163f, 1.350f, 1.328f],
        [0.868f, 1.972f, 2.171f, 1.194f, 1.178f, 1.477f, 1.186f, 1.382f, 1.359f],
        [0.778f, 1.773f, 1.946f, 1.070f, 1.056f, 1.359f, 1.092f, 1.272f, 1.247f],
        [0.807f, 1.839f, 2.018f, 1.110f, 1.092f, 1.396f, 1.121f, 1.306f, 1.281f],
        [0.778f, 1.773f, 1.946f, 1.070f, 1.056f, 1.368f, 1.095f, 1.281f, 1.255f],
        [0.770f, 1.756f, 1.927f, 1.056f, 1.042f, 1.355f, 1.081f, 1.264f, 1.243f],
        [0.723f, 1.643f, 1.809f, 0.992f, 0.978f, 1.255f, 1.008f, 1.175f, 1.155f],
        [0.704f, 1.610f, 1.767f, 0.969f, 0.956f, 1.226f, 0.982f, 1.148f, 1.125f],
        [0.684f, 1.558f, 1.715f, 0.937f, 0.925f, 1.182f, 0.946f, 1.103f, 1.085f],
        [0.585f, 1.333f, 1.467f, 0.807f, 0.796f, 1.028f, 0.826f, 0.959f, 0.943f],
        [0.585f, 1.333f, 1.467f, 0.807f, 0.796f, 1.028f, 0.826f, 0.959f, 0.943f],
        [0.583f, 1.333f, 1.462f, 0.804f, 0.796f, 1.025f, 0.823f, 0.959f, 0.940f],
        [0.597f, 1.359f, 1.497f, 0.821f, 0.812f, 1.046f, 0.840f, 0.978f, 0.962f],
        [0.595f, 1.355f, 1.487f, 0.821f, 0.810f, 1.042f, 0.840f, 0.975f, 0.959f],
        [0.598f, 1.359f, 1.502f, 0.823f, 0.812f, 1.049f, 0.843f, 0.978f, 0.962f],
        [0.606f, 1.378f, 1.517f, 0.834f, 0.823f, 1.060f, 0.851f, 0.992f, 0.975f],
        [0.604f, 1.378f, 1.522f, 0.832f, 0.821f, 1.060f, 0.848f, 0.988f, 0.972f],
        [0.613f, 1.396f, 1.542f, 0.843f, 0.832f, 1.074f, 0.862f, 1.001f, 0.985f],
        [0.657f, 1.502f, 1.654f, 0.900f, 0.886f, 1.140f, 0.913f, 1.067f, 1.053f],
        [0.668f, 1.527f, 1.687f, 0.919f, 0.903f, 1.163f, 0.934f, 1.088f, 1.067f],
        [0.646f, 1.472f, 1.621f, 0.886f, 0.874f, 1.121f, 0.903f, 1.049f, 1.028f],
        [0.650f, 1.477f, 1.632f, 0.889f, 0.880f, 1.125f, 0.910f, 1.053f, 1.032f],
        [0.650f, 1.487f, 1.643f, 0.892f, 0.883f, 1.129f, 0.910f, 1.056f, 1.035f],
        [0.668f, 1.522f, 1.687f, 0.919f, 0.907f, 1.159f, 0.937f, 1.085f, 1.067f],
        [0.681f, 1.553f, 1.715f, 0.934f, 0.922f, 1.175f, 0.953f, 1.103f, 1.085f],
        [0.686f, 1.563f, 1.721f, 0.940f, 0.925f, 1.182f, 0.959f, 1.106f, 1.095f],
        [0.697f, 1.579f, 1.738f, 0.953f, 0.940f, 1.198f, 0.978f, 1.121f, 1.110f],
        [0.675f, 1.512f, 1.670f, 0.919f, 0.907f, 1.159f, 0.943f, 1.081f, 1.074f],
        [0.693f, 1.553f, 1.721f, 0.946f, 0.937f, 1.194f, 0.978f, 1.117f, 1.114f],
        [0.702f, 1.573f, 1.727f, 0.959f, 0.950f, 1.230f, 0.992f, 1.132f, 1.125f],
        [0.688f, 1.537f, 1.681f, 0.940f, 0.928f, 1.214f, 0.978f, 1.125f, 1.106f],
        [0.700f, 1.563f, 1.721f, 0.956f, 0.950f, 1.243f, 1.001f, 1.155f, 1.136f],
        [0.690f, 1.626f, 1.744f, 0.946f, 0.937f, 1.251f, 0.992f, 1.159f, 1.140f],
        [0.693f, 1.654f, 1.785f, 0.962f, 0.946f, 1.306f, 1.005f, 1.190f, 1.190f],
        [0.652f, 1.637f, 1.767f, 1.095f, 1.067f, 1.298f, 1.081f, 1.206f, 1.198f],
    ];
}

/// <summary>A fixed ladder scale for every opponent of an engine, in place of the table (for fitting the ladder).</summary>
public sealed class OpponentLadderOverride
{
    /// <summary>The scale every opponent's torque gets.</summary>
    public float Scale = 1f;
}
