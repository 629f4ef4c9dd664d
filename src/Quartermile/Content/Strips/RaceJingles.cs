using Quartermile.Engine.Audio;

namespace Quartermile.Content.Strips;

/// <summary>The race and results screens' short clean tones: click, win sting, loss sting and a looping bed.</summary>
public static class RaceJingles
{
    private const int Rate = 22050;

    /// <summary>A short high click.</summary>
    public static AudioClip Click() => Tones("click", [(1760f, 0.05f)], 0.35f);

    /// <summary>A rising major arpeggio.</summary>
    public static AudioClip Won() => Tones("won", [(523.25f, 0.12f), (659.25f, 0.12f), (783.99f, 0.12f), (1046.5f, 0.45f)], 0.4f);

    /// <summary>A falling minor figure.</summary>
    public static AudioClip Fail() => Tones("fail", [(392f, 0.18f), (311.13f, 0.18f), (261.63f, 0.5f)], 0.4f);

    /// <summary>
    /// A quiet eight-second pad loop in A minor (seamless: whole periods of every partial). For a run whose output is
    /// silent the loop is left unplayed: a clip of the same length, so it loops and plays for as long, of silence that
    /// holds no samples until something reads them (a silent output only moves its play position).
    /// </summary>
    public static AudioClip MusicBed(bool silent = false)
    {
        const float seconds = 8f;
        if (silent) return AudioClip.Deferred("race music", (int)(Rate * seconds), Rate, static () => []);
        var samples = new float[(int)(Rate * seconds)];
        float[] chord = [110f, 164.81f, 220f, 261.63f];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            for (int k = 0; k < chord.Length; k++)
            {
                // Round each partial to a whole number of cycles over the loop so the seam is silent.
                float f = MathF.Round(chord[k] * seconds) / seconds;
                v += MathF.Sin(MathF.Tau * f * t) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * (k + 1) / seconds * t));
            }
            samples[i] = v * 0.06f;
        }
        return AudioClip.FromSamples("race music", samples, Rate);
    }

    private static AudioClip Tones(string name, (float Hz, float Seconds)[] notes, float level)
    {
        int total = 0;
        foreach (var n in notes) total += (int)(n.Seconds * Rate);
        var samples = new float[total];
        int at = 0;
        foreach (var (hz, seconds) in notes)
        {
            int len = (int)(seconds * Rate);
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, i / (0.004f * Rate)) * MathF.Exp(-3.5f * t / seconds);
                samples[at + i] = level * env * (MathF.Sin(MathF.Tau * hz * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * hz * t));
            }
            at += len;
        }
        return AudioClip.FromSamples(name, samples, Rate);
    }
}
