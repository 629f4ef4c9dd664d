using System.Numerics;

namespace Quartermile.Tests.Content;

/// <summary>
/// The pitch of a rendered sound as the ear takes it: the harmonic spacing that best explains the
/// spectrum (mean log power at the harmonics of each candidate fundamental). A subharmonic scores
/// low, as half its "harmonics" fall between the real ones; of near ties the lowest wins, so a weak
/// fundamental does not send the answer up an octave.
/// </summary>
internal static class PitchEstimate
{
    private const int Size = 1 << 15;

    public static float Fundamental(ReadOnlySpan<float> samples, int rate, float lowHz, float highHz, float topHz = 1500f)
    {
        if (samples.Length < Size) throw new ArgumentException($"needs {Size} samples");
        var power = Spectrum(samples[..Size]);
        float binHz = rate / (float)Size;
        double mean = 0;
        for (int k = 1; k < power.Length; k++) mean += power[k];
        mean /= power.Length - 1;

        var candidates = new List<(float Hz, double Score)>();
        for (float f0 = lowHz; f0 <= highHz; f0 *= 1.002f)
        {
            // Every candidate is judged over the same band, so a low one gains nothing from the clear lower lines alone.
            int harmonics = Math.Max(4, (int)(topHz / f0));
            double score = 0;
            for (int h = 1; h <= harmonics; h++)
            {
                int k = (int)MathF.Round(h * f0 / binHz);
                if (k + 1 >= power.Length) break;
                double p = Math.Max(power[k], Math.Max(power[k - 1], power[k + 1]));
                score += Math.Log10(p / mean + 1e-6);
            }
            candidates.Add((f0, score / harmonics));
        }
        double best = candidates.Max(c => c.Score);
        // Within two per cent of the best score (mean log power over the noise) counts as a tie.
        return candidates.First(c => c.Score >= best - 0.02 * Math.Abs(best)).Hz;
    }

    private static double[] Spectrum(ReadOnlySpan<float> samples)
    {
        int n = samples.Length;
        var x = new Complex[n];
        for (int i = 0; i < n; i++) x[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        // Iterative radix-2 transform.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * wk;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
        var power = new double[n / 2];
        for (int k = 0; k < power.Length; k++) power[k] = x[k].Magnitude * x[k].Magnitude;
        return power;
    }
}
