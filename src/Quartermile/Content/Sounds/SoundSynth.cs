namespace Quartermile.Content.Sounds;

/// <summary>Sample generators of the car sounds (mono floats, −1..1). Deterministic for a seed.</summary>
public static class SoundSynth
{
    /// <summary>Sample rate of every generated sound.</summary>
    public const int Rate = 16000;

    /// <summary>How an engine layer is voiced.</summary>
    public enum EngineLayer { OnLoad, OffLoad, Idle }

    /// <summary>
    /// A seamless engine loop: a firing-pulse spectrum (harmonics of <paramref name="firingHz"/>) shaped
    /// by a body resonance, with per-cycle roughness and a little noise. Every component repeats a whole
    /// number of times per loop, so the loop has no seam and pitches cleanly.
    /// </summary>
    public static float[] EngineLoop(int firingHz, float resonanceHz, EngineLayer layer, int seed, float seconds = 0.5f)
    {
        int n = (int)(Rate * seconds);
        // Whole cycles per loop, also of the half-order component: the firing frequency is rounded to a multiple of 2 / seconds.
        float step = 2f / seconds;
        float f0 = MathF.Max(step, MathF.Round(firingHz / step) * step);
        int cycles = (int)MathF.Round(f0 * seconds);
        var rng = new System.Random(seed);
        var roughness = new float[cycles];
        float rough = layer switch { EngineLayer.OnLoad => 0.18f, EngineLayer.OffLoad => 0.35f, _ => 0.45f };
        for (int c = 0; c < cycles; c++) roughness[c] = 1f + rough * (float)(rng.NextDouble() * 2 - 1);

        float tilt = layer switch { EngineLayer.OnLoad => 0.75f, EngineLayer.OffLoad => 1.15f, _ => 1.3f };
        float resonanceGain = layer == EngineLayer.OnLoad ? 2.5f : 1.5f;
        int harmonics = Math.Min(48, (int)(Rate * 0.45f / f0));
        var amp = new float[harmonics + 1];
        var phase = new float[harmonics + 1];
        for (int h = 1; h <= harmonics; h++)
        {
            float f = h * f0;
            float peak = MathF.Exp(-MathF.Pow((f - resonanceHz) / (resonanceHz * 0.35f), 2f));
            amp[h] = (1f + resonanceGain * peak) / MathF.Pow(h, tilt);
            phase[h] = (float)(rng.NextDouble() * MathF.Tau);
        }
        // Half-order components (uneven firing) give the off-load burble.
        float halfOrder = layer == EngineLayer.OnLoad ? 0.15f : 0.4f;

        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float cyclePos = t * f0;
            int cycle = Math.Min(cycles - 1, (int)cyclePos);
            float s = 0f;
            for (int h = 1; h <= harmonics; h++) s += amp[h] * MathF.Sin(MathF.Tau * h * f0 * t + phase[h]);
            s *= roughness[cycle];
            s += halfOrder * MathF.Sin(MathF.Tau * 0.5f * f0 * t);
            samples[i] = s;
        }
        AddLoopedNoise(samples, layer == EngineLayer.OnLoad ? 0.08f : 0.05f, rng);
        Normalise(samples, layer == EngineLayer.Idle ? 0.5f : 0.7f);
        return samples;
    }

    /// <summary>Starter whine and catch: a cranking buzz that speeds up and fires.</summary>
    public static float[] Starter(int seed)
    {
        int n = (int)(Rate * 1.1f);
        var rng = new System.Random(seed);
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float crank = t < 0.7f ? 9f + 6f * t : 40f + 60f * (t - 0.7f);
            phase += crank / Rate;
            float pulse = MathF.Exp(-8f * (phase % 1f));
            float whine = 0.25f * MathF.Sin(MathF.Tau * 310f * t) * (t < 0.7f ? 1f : 0.3f);
            s[i] = (pulse + whine + 0.1f * (float)(rng.NextDouble() * 2 - 1)) * Fade(t, 1.1f, 0.01f, 0.2f);
        }
        Normalise(s, 0.8f);
        return s;
    }

    /// <summary>Nitrous hiss: band-limited noise (seamless loop).</summary>
    public static float[] Hiss(int seed, float seconds = 1f)
    {
        var s = new float[(int)(Rate * seconds)];
        AddLoopedNoise(s, 1f, new System.Random(seed), smoothing: 0.35f);
        Normalise(s, 0.6f);
        return s;
    }

    /// <summary>Turbo whistle: a high sine cluster with a little air (seamless loop).</summary>
    public static float[] Whistle(int seed, float seconds = 0.5f)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(MathF.Tau * 2400f * t) + 0.4f * MathF.Sin(MathF.Tau * 3600f * t) + 0.2f * MathF.Sin(MathF.Tau * 1200f * t);
        }
        AddLoopedNoise(s, 0.3f, new System.Random(seed), smoothing: 0.1f);
        Normalise(s, 0.5f);
        return s;
    }

    /// <summary>Blow-off: a short noise burst through a falling band-pass.</summary>
    public static float[] BlowOff(int seed, float seconds = 0.45f)
    {
        int n = (int)(Rate * seconds);
        var rng = new System.Random(seed);
        var s = new float[n];
        float low = 0f, band = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float centre = 3000f * MathF.Exp(-4f * t) + 400f;
            float f = 2f * MathF.Sin(MathF.PI * centre / Rate);
            float x = (float)(rng.NextDouble() * 2 - 1);
            low += f * band;
            float high = x - low - 0.5f * band;
            band += f * high;
            s[i] = band * Fade(t, seconds, 0.005f, 0.25f);
        }
        Normalise(s, 0.8f);
        return s;
    }

    /// <summary>Crash: a noise thump with a metallic ring.</summary>
    public static float[] Crash(int seed, float seconds = 0.9f)
    {
        int n = (int)(Rate * seconds);
        var rng = new System.Random(seed);
        float[] ring = [420f + 60f * (seed % 3), 1130f, 2310f + 90f * (seed % 2)];
        var s = new float[n];
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = (float)(rng.NextDouble() * 2 - 1);
            low += 0.15f * (x - low);
            float metal = 0f;
            for (int r = 0; r < ring.Length; r++) metal += MathF.Sin(MathF.Tau * ring[r] * t) * MathF.Exp(-(3f + r) * t);
            s[i] = (low * 3f * MathF.Exp(-9f * t) + 0.4f * metal) * Fade(t, seconds, 0.002f, 0.2f);
        }
        Normalise(s, 0.9f);
        return s;
    }

    /// <summary>Exhaust pop: a short low burst.</summary>
    public static float[] Pop(int seed, float seconds = 0.18f)
    {
        int n = (int)(Rate * seconds);
        var rng = new System.Random(seed);
        var s = new float[n];
        float low = 0f;
        float pitch = 70f + 25f * (seed % 3);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = (float)(rng.NextDouble() * 2 - 1);
            low += 0.25f * (x - low);
            s[i] = (low * 2f + MathF.Sin(MathF.Tau * pitch * t)) * MathF.Exp(-22f * t) * Fade(t, seconds, 0.001f, 0.05f);
        }
        Normalise(s, 0.9f);
        return s;
    }

    /// <summary>Tyre skid: a squeal (asphalt) or a gravelly rumble (loose ground), seamless loop.</summary>
    public static float[] Skid(int seed, bool loose, float seconds = 1f)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        var rng = new System.Random(seed);
        if (!loose)
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float wobble = MathF.Sin(MathF.Tau * 6f * t) * 0.02f;
                s[i] = MathF.Sin(MathF.Tau * 1100f * t * (1f + wobble)) + 0.5f * MathF.Sin(MathF.Tau * 2200f * t);
            }
        AddLoopedNoise(s, loose ? 1f : 0.35f, rng, smoothing: loose ? 0.08f : 0.5f);
        Normalise(s, 0.6f);
        return s;
    }

    private static float Fade(float t, float length, float attack, float release) =>
        MathF.Min(1f, t / attack) * MathF.Min(1f, MathF.Max(0f, length - t) / release);

    /// <summary>Adds low-passed noise whose end crossfades into its start, so it loops without a click.</summary>
    private static void AddLoopedNoise(float[] samples, float level, System.Random rng, float smoothing = 0.3f)
    {
        int n = samples.Length;
        int fade = Math.Min(n / 4, Rate / 20);
        var noise = new float[n + fade];
        float low = 0f;
        for (int i = 0; i < noise.Length; i++)
        {
            low += smoothing * ((float)(rng.NextDouble() * 2 - 1) - low);
            noise[i] = low;
        }
        for (int i = 0; i < n; i++)
        {
            float v = noise[i];
            if (i < fade)
            {
                float k = i / (float)fade;
                v = v * k + noise[n + i] * (1f - k);
            }
            samples[i] += level * v;
        }
    }

    private static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float v in samples) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}
