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

    /// <summary>A row's torque scaled for a model, in whole newton-metres.</summary>
    public static int Torque(int rowTorque, float scale) => (int)MathF.Round(rowTorque * scale);

    /// <summary>Torque scale by level (rows) and opponent model (columns).</summary>
    internal static readonly float[][] TorqueScale =
    [
        [0.865f, 1.927f, 2.122f, 1.167f, 1.151f, 1.391f, 1.121f, 1.306f, 1.285f],
        [0.868f, 1.933f, 2.129f, 1.171f, 1.155f, 1.396f, 1.121f, 1.306f, 1.285f],
        [0.868f, 1.940f, 2.136f, 1.175f, 1.159f, 1.396f, 1.121f, 1.306f, 1.285f],
        [0.788f, 1.761f, 1.940f, 1.067f, 1.053f, 1.298f, 1.046f, 1.214f, 1.194f],
        [0.823f, 1.833f, 2.018f, 1.110f, 1.095f, 1.378f, 1.110f, 1.289f, 1.268f],
        [0.829f, 1.851f, 2.039f, 1.117f, 1.103f, 1.382f, 1.110f, 1.293f, 1.268f],
        [0.783f, 1.750f, 1.927f, 1.060f, 1.042f, 1.337f, 1.077f, 1.255f, 1.230f],
        [0.804f, 1.797f, 1.979f, 1.085f, 1.074f, 1.368f, 1.103f, 1.281f, 1.259f],
        [0.726f, 1.616f, 1.779f, 0.975f, 0.962f, 1.243f, 0.998f, 1.163f, 1.140f],
        [0.748f, 1.665f, 1.833f, 1.005f, 0.992f, 1.276f, 1.028f, 1.198f, 1.178f],
        [0.728f, 1.616f, 1.785f, 0.978f, 0.966f, 1.243f, 0.998f, 1.163f, 1.144f],
        [0.718f, 1.594f, 1.756f, 0.962f, 0.950f, 1.222f, 0.988f, 1.144f, 1.125f],
        [0.668f, 1.482f, 1.632f, 0.900f, 0.889f, 1.140f, 0.919f, 1.070f, 1.049f],
        [0.652f, 1.443f, 1.589f, 0.877f, 0.865f, 1.110f, 0.898f, 1.042f, 1.025f],
        [0.629f, 1.391f, 1.532f, 0.848f, 0.837f, 1.074f, 0.865f, 1.008f, 0.988f],
        [0.540f, 1.194f, 1.315f, 0.728f, 0.718f, 0.922f, 0.743f, 0.862f, 0.848f],
        [0.538f, 1.190f, 1.311f, 0.726f, 0.718f, 0.919f, 0.740f, 0.862f, 0.845f],
        [0.536f, 1.186f, 1.306f, 0.723f, 0.714f, 0.919f, 0.740f, 0.860f, 0.843f],
        [0.545f, 1.214f, 1.337f, 0.735f, 0.726f, 0.934f, 0.753f, 0.874f, 0.860f],
        [0.542f, 1.210f, 1.333f, 0.730f, 0.723f, 0.931f, 0.750f, 0.871f, 0.857f],
        [0.547f, 1.214f, 1.337f, 0.735f, 0.726f, 0.934f, 0.753f, 0.874f, 0.857f],
        [0.551f, 1.226f, 1.350f, 0.743f, 0.735f, 0.943f, 0.760f, 0.883f, 0.868f],
        [0.547f, 1.214f, 1.337f, 0.738f, 0.726f, 0.934f, 0.753f, 0.877f, 0.860f],
        [0.553f, 1.230f, 1.355f, 0.745f, 0.735f, 0.946f, 0.763f, 0.886f, 0.871f],
        [0.571f, 1.276f, 1.410f, 0.773f, 0.763f, 0.982f, 0.791f, 0.919f, 0.907f],
        [0.581f, 1.298f, 1.429f, 0.783f, 0.773f, 0.995f, 0.802f, 0.934f, 0.916f],
        [0.556f, 1.247f, 1.373f, 0.753f, 0.743f, 0.956f, 0.770f, 0.898f, 0.883f],
        [0.558f, 1.243f, 1.373f, 0.753f, 0.743f, 0.956f, 0.770f, 0.898f, 0.880f],
        [0.558f, 1.243f, 1.368f, 0.753f, 0.743f, 0.953f, 0.768f, 0.895f, 0.880f],
        [0.566f, 1.255f, 1.382f, 0.758f, 0.748f, 0.962f, 0.778f, 0.903f, 0.889f],
        [0.571f, 1.259f, 1.387f, 0.765f, 0.755f, 0.972f, 0.783f, 0.907f, 0.892f],
        [0.573f, 1.255f, 1.391f, 0.765f, 0.758f, 0.972f, 0.786f, 0.916f, 0.903f],
        [0.587f, 1.276f, 1.396f, 0.781f, 0.773f, 0.982f, 0.799f, 0.925f, 0.910f],
        [0.564f, 1.230f, 1.341f, 0.750f, 0.743f, 0.953f, 0.768f, 0.889f, 0.877f],
        [0.591f, 1.272f, 1.401f, 0.781f, 0.773f, 0.985f, 0.794f, 0.928f, 0.903f],
        [0.595f, 1.285f, 1.415f, 0.794f, 0.786f, 1.005f, 0.812f, 0.940f, 0.922f],
        [0.589f, 1.264f, 1.391f, 0.770f, 0.763f, 0.978f, 0.796f, 0.925f, 0.910f],
        [0.595f, 1.276f, 1.419f, 0.783f, 0.775f, 0.995f, 0.804f, 0.934f, 0.922f],
        [0.591f, 1.268f, 1.396f, 0.778f, 0.773f, 0.978f, 0.802f, 0.922f, 0.903f],
        [0.597f, 1.276f, 1.405f, 0.781f, 0.770f, 0.978f, 0.799f, 0.925f, 0.913f],
        [0.558f, 1.202f, 1.319f, 0.748f, 0.738f, 0.946f, 0.770f, 0.889f, 0.874f],
    ];
}

/// <summary>A fixed ladder scale for every opponent of an engine, in place of the table (for fitting the ladder).</summary>
public sealed class OpponentLadderOverride
{
    /// <summary>The scale every opponent's torque gets.</summary>
    public float Scale = 1f;
}
