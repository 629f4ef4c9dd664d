namespace Quartermile.Content.Sounds;

/// <summary>Sample generators of the car sounds (mono floats, −1..1). Deterministic for a seed.</summary>
public static class SoundSynth
{
    /// <summary>Sample rate of every generated sound.</summary>
    public const int Rate = 16000;

    /// <summary>Length of the starter sound, seconds.</summary>
    public const float StarterSeconds = 1.1f;

    /// <summary>Samples in a sound of <paramref name="seconds"/> (what each generator below makes).</summary>
    public static int Frames(float seconds) => (int)(Rate * seconds);

    /// <summary>How an engine layer is voiced.</summary>
    public enum EngineLayer { OnLoad, OffLoad, Idle }

    /// <summary>Starter whine and catch: a cranking buzz that speeds up and fires.</summary>
    public static float[] Starter(int seed)
    {
        int n = Frames(StarterSeconds);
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
            s[i] = (pulse + whine + 0.1f * (float)(rng.NextDouble() * 2 - 1)) * Fade(t, StarterSeconds, 0.01f, 0.2f);
        }
        Normalise(s, 0.8f);
        return s;
    }

    /// <summary>Nitrous hiss: band-limited noise (seamless loop).</summary>
    public static float[] Hiss(int seed, float seconds = 1f)
    {
        var s = new float[Frames(seconds)];
        AddLoopedNoise(s, 1f, new System.Random(seed), smoothing: 0.35f);
        // Under the engine, not over it: the hiss plays at full volume for as long as the nitrous lasts.
        Normalise(s, 0.35f);
        return s;
    }

    /// <summary>Turbo whistle: a high sine cluster with a little air (seamless loop).</summary>
    public static float[] Whistle(int seed, float seconds = 0.5f)
    {
        int n = Frames(seconds);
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
        int n = Frames(seconds);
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
        int n = Frames(seconds);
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
        int n = Frames(seconds);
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
        // Pops come in quick runs on top of the engine.
        Normalise(s, 0.5f);
        return s;
    }

    /// <summary>Tyre skid: a squeal (asphalt) or a gravelly rumble (loose ground), seamless loop.</summary>
    public static float[] Skid(int seed, bool loose, float seconds = 1f)
    {
        int n = Frames(seconds);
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
