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
        [1.167f, 2.677f, 2.928f, 1.600f, 1.589f, 1.972f, 1.579f, 1.845f, 1.809f],
        [1.182f, 2.704f, 2.967f, 1.621f, 1.600f, 1.985f, 1.584f, 1.851f, 1.821f],
        [1.190f, 2.722f, 2.997f, 1.632f, 1.616f, 1.992f, 1.594f, 1.870f, 1.827f],
        [1.114f, 2.538f, 2.795f, 1.537f, 1.517f, 1.882f, 1.512f, 1.767f, 1.732f],
        [1.129f, 2.581f, 2.842f, 1.547f, 1.527f, 1.927f, 1.542f, 1.803f, 1.773f],
        [1.144f, 2.615f, 2.889f, 1.573f, 1.547f, 1.946f, 1.558f, 1.821f, 1.785f],
        [1.056f, 2.391f, 2.642f, 1.448f, 1.429f, 1.833f, 1.472f, 1.710f, 1.681f],
        [1.092f, 2.488f, 2.740f, 1.502f, 1.482f, 1.882f, 1.512f, 1.761f, 1.732f],
        [0.982f, 2.223f, 2.447f, 1.337f, 1.324f, 1.704f, 1.373f, 1.594f, 1.568f],
        [1.015f, 2.321f, 2.555f, 1.387f, 1.373f, 1.761f, 1.419f, 1.648f, 1.621f],
        [0.982f, 2.230f, 2.455f, 1.346f, 1.328f, 1.710f, 1.378f, 1.605f, 1.573f],
        [0.975f, 2.215f, 2.447f, 1.333f, 1.319f, 1.698f, 1.364f, 1.584f, 1.558f],
        [0.925f, 2.107f, 2.328f, 1.259f, 1.243f, 1.600f, 1.285f, 1.502f, 1.472f],
        [0.907f, 2.073f, 2.282f, 1.239f, 1.222f, 1.563f, 1.259f, 1.467f, 1.438f],
        [0.880f, 2.018f, 2.215f, 1.202f, 1.186f, 1.517f, 1.218f, 1.419f, 1.396f],
        [0.709f, 1.610f, 1.779f, 0.966f, 0.953f, 1.230f, 0.988f, 1.148f, 1.129f],
        [0.709f, 1.610f, 1.785f, 0.966f, 0.953f, 1.230f, 0.988f, 1.148f, 1.132f],
        [0.709f, 1.616f, 1.785f, 0.966f, 0.953f, 1.226f, 0.988f, 1.148f, 1.129f],
        [0.714f, 1.626f, 1.797f, 0.972f, 0.959f, 1.235f, 0.992f, 1.151f, 1.132f],
        [0.714f, 1.626f, 1.791f, 0.972f, 0.959f, 1.230f, 0.988f, 1.151f, 1.132f],
        [0.718f, 1.637f, 1.803f, 0.978f, 0.962f, 1.243f, 0.995f, 1.159f, 1.136f],
        [0.726f, 1.659f, 1.827f, 0.988f, 0.978f, 1.255f, 1.008f, 1.178f, 1.151f],
        [0.718f, 1.648f, 1.809f, 0.982f, 0.966f, 1.251f, 0.998f, 1.163f, 1.144f],
        [0.733f, 1.676f, 1.839f, 0.998f, 0.985f, 1.272f, 1.018f, 1.182f, 1.159f],
        [0.745f, 1.693f, 1.858f, 1.015f, 1.001f, 1.289f, 1.032f, 1.202f, 1.178f],
        [0.758f, 1.721f, 1.889f, 1.032f, 1.018f, 1.315f, 1.053f, 1.226f, 1.206f],
        [0.748f, 1.710f, 1.864f, 1.018f, 1.008f, 1.306f, 1.039f, 1.214f, 1.186f],
        [0.750f, 1.721f, 1.876f, 1.025f, 1.012f, 1.311f, 1.046f, 1.222f, 1.194f],
        [0.753f, 1.727f, 1.882f, 1.028f, 1.012f, 1.315f, 1.049f, 1.226f, 1.202f],
        [0.755f, 1.727f, 1.882f, 1.035f, 1.018f, 1.315f, 1.056f, 1.235f, 1.214f],
        [0.768f, 1.744f, 1.901f, 1.053f, 1.039f, 1.337f, 1.077f, 1.255f, 1.235f],
        [0.758f, 1.721f, 1.858f, 1.046f, 1.032f, 1.328f, 1.077f, 1.243f, 1.226f],
        [0.765f, 1.732f, 1.864f, 1.053f, 1.039f, 1.346f, 1.092f, 1.264f, 1.243f],
        [0.735f, 1.670f, 1.827f, 1.025f, 1.012f, 1.298f, 1.056f, 1.218f, 1.198f],
        [0.763f, 1.732f, 1.870f, 1.056f, 1.039f, 1.337f, 1.088f, 1.251f, 1.239f],
        [0.770f, 1.809f, 1.889f, 1.060f, 1.053f, 1.350f, 1.106f, 1.264f, 1.251f],
        [0.745f, 1.767f, 1.914f, 1.028f, 1.022f, 1.328f, 1.085f, 1.230f, 1.222f],
        [0.763f, 1.821f, 1.979f, 1.060f, 1.046f, 1.378f, 1.099f, 1.255f, 1.230f],
        [0.748f, 1.821f, 1.972f, 1.077f, 1.042f, 1.382f, 1.088f, 1.276f, 1.247f],
        [0.750f, 1.845f, 1.979f, 1.088f, 1.085f, 1.396f, 1.106f, 1.306f, 1.264f],
        [0.726f, 1.895f, 1.979f, 1.159f, 1.140f, 1.517f, 1.194f, 1.355f, 1.346f],
    ];
}

/// <summary>A fixed ladder scale for every opponent of an engine, in place of the table (for fitting the ladder).</summary>
public sealed class OpponentLadderOverride
{
    /// <summary>The scale every opponent's torque gets.</summary>
    public float Scale = 1f;
}
