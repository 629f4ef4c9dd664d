namespace Quartermile.Content.Sounds;

/// <summary>A two-pole filter section (RBJ cookbook shapes, transposed direct form II) for the sound generators.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    /// <summary>Band-pass with a peak gain of 1 at <paramref name="hz"/>.</summary>
    public static Biquad BandPass(float hz, float q, int rate)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q, rate);
        return f;
    }

    /// <summary>Low-pass with resonance <paramref name="q"/> (0.707 = flat).</summary>
    public static Biquad LowPass(float hz, float q, int rate)
    {
        Prepare(hz, q, rate, out float cos, out float alpha);
        float a0 = 1f + alpha;
        return new Biquad
        {
            _b0 = (1f - cos) * 0.5f / a0, _b1 = (1f - cos) / a0, _b2 = (1f - cos) * 0.5f / a0,
            _a1 = -2f * cos / a0, _a2 = (1f - alpha) / a0,
        };
    }

    /// <summary>High-pass with resonance <paramref name="q"/>.</summary>
    public static Biquad HighPass(float hz, float q, int rate)
    {
        Prepare(hz, q, rate, out float cos, out float alpha);
        float a0 = 1f + alpha;
        return new Biquad
        {
            _b0 = (1f + cos) * 0.5f / a0, _b1 = -(1f + cos) / a0, _b2 = (1f + cos) * 0.5f / a0,
            _a1 = -2f * cos / a0, _a2 = (1f - alpha) / a0,
        };
    }

    /// <summary>Moves a band-pass to a new centre, keeping its state (for swept bands).</summary>
    public void SetBandPass(float hz, float q, int rate)
    {
        Prepare(hz, q, rate, out float cos, out float alpha);
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b1 = 0f;
        _b2 = -alpha / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    /// <summary>How much an impulse of height 1 rings out of a band-pass at <paramref name="hz"/>: divide by it to ring at about 1.</summary>
    public static float BandPassImpulsePeak(float hz, float q, int rate) =>
        MathF.Sin(MathF.Tau * Math.Clamp(hz, 10f, rate * 0.45f) / rate) / q;

    private static void Prepare(float hz, float q, int rate, out float cos, out float alpha)
    {
        float w = MathF.Tau * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(0.1f, q));
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
