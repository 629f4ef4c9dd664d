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
        [0.910f, 2.018f, 2.223f, 1.222f, 1.210f, 1.467f, 1.182f, 1.373f, 1.350f],
        [0.913f, 2.018f, 2.223f, 1.226f, 1.210f, 1.467f, 1.182f, 1.378f, 1.350f],
        [0.910f, 2.018f, 2.230f, 1.222f, 1.210f, 1.467f, 1.182f, 1.373f, 1.350f],
        [0.765f, 1.698f, 1.876f, 1.035f, 1.022f, 1.272f, 1.025f, 1.190f, 1.171f],
        [0.695f, 1.547f, 1.704f, 0.937f, 0.925f, 1.171f, 0.943f, 1.099f, 1.077f],
        [0.700f, 1.558f, 1.710f, 0.943f, 0.931f, 1.171f, 0.943f, 1.099f, 1.077f],
        [0.648f, 1.438f, 1.584f, 0.874f, 0.862f, 1.106f, 0.892f, 1.039f, 1.022f],
        [0.648f, 1.438f, 1.584f, 0.871f, 0.860f, 1.106f, 0.892f, 1.035f, 1.018f],
        [0.547f, 1.214f, 1.337f, 0.738f, 0.728f, 0.934f, 0.753f, 0.877f, 0.862f],
        [0.556f, 1.235f, 1.359f, 0.748f, 0.740f, 0.950f, 0.765f, 0.892f, 0.874f],
        [0.635f, 1.415f, 1.558f, 0.857f, 0.845f, 1.088f, 0.874f, 1.018f, 1.001f],
        [0.621f, 1.382f, 1.527f, 0.840f, 0.826f, 1.063f, 0.857f, 0.998f, 0.982f],
        [0.700f, 1.553f, 1.710f, 0.943f, 0.931f, 1.175f, 0.950f, 1.103f, 1.081f],
        [0.681f, 1.512f, 1.670f, 0.919f, 0.907f, 1.140f, 0.922f, 1.070f, 1.053f],
        [0.657f, 1.458f, 1.605f, 0.886f, 0.874f, 1.095f, 0.886f, 1.028f, 1.012f],
        [0.585f, 1.298f, 1.429f, 0.788f, 0.781f, 1.001f, 0.804f, 0.937f, 0.922f],
        [0.583f, 1.293f, 1.424f, 0.786f, 0.775f, 1.001f, 0.804f, 0.937f, 0.919f],
        [0.579f, 1.285f, 1.415f, 0.783f, 0.773f, 0.995f, 0.802f, 0.931f, 0.916f],
        [0.585f, 1.306f, 1.438f, 0.788f, 0.781f, 1.001f, 0.807f, 0.940f, 0.922f],
        [0.581f, 1.298f, 1.429f, 0.786f, 0.778f, 0.998f, 0.804f, 0.934f, 0.919f],
        [0.583f, 1.302f, 1.434f, 0.788f, 0.778f, 1.001f, 0.804f, 0.937f, 0.922f],
        [0.591f, 1.315f, 1.448f, 0.796f, 0.786f, 1.008f, 0.812f, 0.950f, 0.931f],
        [0.547f, 1.222f, 1.346f, 0.740f, 0.730f, 0.940f, 0.755f, 0.883f, 0.865f],
        [0.554f, 1.235f, 1.364f, 0.748f, 0.738f, 0.950f, 0.765f, 0.892f, 0.877f],
        [0.556f, 1.243f, 1.368f, 0.753f, 0.745f, 0.956f, 0.770f, 0.895f, 0.880f],
        [0.564f, 1.259f, 1.382f, 0.760f, 0.753f, 0.969f, 0.781f, 0.907f, 0.892f],
        [0.611f, 1.359f, 1.497f, 0.823f, 0.812f, 1.046f, 0.843f, 0.978f, 0.962f],
        [0.615f, 1.368f, 1.507f, 0.826f, 0.818f, 1.053f, 0.848f, 0.985f, 0.969f],
        [0.617f, 1.373f, 1.512f, 0.832f, 0.823f, 1.053f, 0.851f, 0.992f, 0.972f],
        [0.613f, 1.364f, 1.507f, 0.826f, 0.815f, 1.046f, 0.843f, 0.982f, 0.962f],
        [0.615f, 1.382f, 1.522f, 0.829f, 0.821f, 1.056f, 0.848f, 0.988f, 0.969f],
        [0.564f, 1.268f, 1.391f, 0.763f, 0.753f, 0.969f, 0.778f, 0.907f, 0.889f],
        [0.547f, 1.226f, 1.350f, 0.738f, 0.728f, 0.937f, 0.755f, 0.880f, 0.865f],
        [0.514f, 1.151f, 1.268f, 0.693f, 0.684f, 0.880f, 0.709f, 0.826f, 0.810f],
        [0.521f, 1.167f, 1.285f, 0.702f, 0.695f, 0.895f, 0.721f, 0.837f, 0.826f],
        [0.517f, 1.163f, 1.281f, 0.697f, 0.690f, 0.895f, 0.718f, 0.834f, 0.821f],
        [0.477f, 1.074f, 1.182f, 0.644f, 0.637f, 0.823f, 0.661f, 0.770f, 0.758f],
        [0.473f, 1.063f, 1.175f, 0.640f, 0.635f, 0.818f, 0.657f, 0.763f, 0.750f],
        [0.462f, 1.035f, 1.144f, 0.623f, 0.617f, 0.794f, 0.637f, 0.748f, 0.730f],
        [0.457f, 1.025f, 1.129f, 0.617f, 0.609f, 0.783f, 0.629f, 0.738f, 0.726f],
        [0.454f, 0.985f, 1.081f, 0.597f, 0.591f, 0.760f, 0.619f, 0.711f, 0.704f],
    ];
}

/// <summary>A fixed ladder scale for every opponent of an engine, in place of the table (for fitting the ladder).</summary>
public sealed class OpponentLadderOverride
{
    /// <summary>The scale every opponent's torque gets.</summary>
    public float Scale = 1f;
}
