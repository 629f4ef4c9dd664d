using Quartermile.Engine.Core;

namespace Quartermile.Engine.Audio;

/// <summary>A resonant high-pass filter on the <see cref="AudioSource"/> of the same object (a two-pole biquad).</summary>
public sealed class AudioHighPassFilter : Behaviour
{
    /// <summary>Cutoff frequency in Hz (10..22000).</summary>
    public float cutoffFrequency = 5000f;

    /// <summary>Resonance Q (1 = no peak; higher rings at the cutoff).</summary>
    public float highpassResonanceQ = 1f;

    /// <summary>Filter coefficients for a sample rate (RBJ cookbook high-pass).</summary>
    internal static void Coefficients(float cutoff, float q, int sampleRate, out float b0, out float b1, out float b2, out float a1, out float a2)
    {
        float f = Math.Clamp(cutoff, 10f, sampleRate * 0.49f);
        float w = 2f * MathF.PI * f / sampleRate;
        float alpha = MathF.Sin(w) / (2f * Math.Clamp(q, 0.1f, 100f));
        float cos = MathF.Cos(w);
        float a0 = 1f + alpha;
        b0 = (1f + cos) * 0.5f / a0;
        b1 = -(1f + cos) / a0;
        b2 = b0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }
}
