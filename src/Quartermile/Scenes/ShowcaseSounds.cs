using Quartermile.Engine.Audio;

namespace Quartermile.Scenes;

/// <summary>Sounds of the showcase, synthesised.</summary>
public static class ShowcaseSounds
{
    /// <summary>A short clean click: two sine partials with a fast decay.</summary>
    public static AudioClip Click()
    {
        const int rate = 44100;
        var s = new float[(int)(rate * 0.09f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float env = MathF.Exp(-t * 55f) * MathF.Min(1f, t * 2000f);
            s[i] = 0.45f * env * (MathF.Sin(MathF.Tau * 1760f * t) + 0.35f * MathF.Sin(MathF.Tau * 3520f * t));
        }
        return AudioClip.FromSamples("Click", s, rate);
    }
}
