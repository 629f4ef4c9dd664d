using Quartermile.Engine.Audio;

namespace Quartermile.Content.Sounds;

/// <summary>
/// The air around a strip, made as it plays: wind that gusts (all moods), birds by day, gusts of
/// desert wind at dusk, crickets and the hum of the floodlights at night. Never repeats.
/// </summary>
public sealed class AmbienceBed(AmbienceBed.Mood mood, uint seed) : AudioGenerator
{
    /// <summary>Which air: bright day, dusk desert, night under floodlights.</summary>
    public enum Mood { Day, Dusk, Night }

    private readonly Mood _mood = mood;
    private NoiseSource _noise = new(seed);
    private int _rate;
    private Biquad _wind, _rumble;
    private float _gust, _gustTarget, _windHz;
    private double _hum, _chirp;
    private float _birdWait, _birdHz, _birdLevel, _chirpTime;
    private int _chirpsLeft;
    private const int Crickets3 = 3;
    private readonly float[] _cricket = new float[Crickets3], _cricketTimer = [0f, 0.2f, 0.37f], _cricketPeriod = [0.55f, 0.62f, 0.5f];
    private readonly double[] _cricketPhase = new double[Crickets3];

    /// <inheritdoc />
    public override void Render(Span<float> output, int sampleRate, float pitchFrom, float pitchTo)
    {
        if (_rate != sampleRate) Prepare(sampleRate);
        float inv = 1f / sampleRate;
        float windLevel = _mood == Mood.Dusk ? 1f : 0.55f;
        for (int i = 0; i < output.Length; i++)
        {
            if (_noise.Next01() < 0.4f * inv) _gustTarget = _noise.Next01();
            _gust += (_gustTarget - _gust) * 0.6f * inv;
            // The wind's band drifts up as it blows harder; the coefficients move every 64 samples.
            if ((i & 63) == 0)
            {
                _windHz = 250f + 700f * _gust;
                _wind.SetBandPass(_windHz, 0.9f, sampleRate);
            }
            float y = windLevel * (0.25f + 0.75f * _gust) * _wind.Process(_noise.Next());
            y += 0.25f * _rumble.Process(_noise.Next());
            y += _mood switch
            {
                Mood.Day => Bird(inv),
                Mood.Night => Crickets(inv) + Hum(inv),
                _ => 0f,
            };
            output[i] = 0.5f * y;
        }
    }

    // Now and then a bird: a trill of two to five short chirps, each dipping in pitch.
    private float Bird(float inv)
    {
        if (_birdWait > 0f)
        {
            _birdWait -= inv;
            return 0f;
        }
        if (_chirpsLeft == 0)
        {
            if (_noise.Next01() >= 0.5f * inv) return 0f;
            _chirpsLeft = 2 + (int)(4f * _noise.Next01());
            _birdHz = 2800f + 2200f * _noise.Next01();
            _birdLevel = 0.1f + 0.1f * _noise.Next01();
            _chirpTime = 0f;
        }
        const float chirp = 0.07f;
        _chirpTime += inv;
        float k = _chirpTime / chirp;
        _chirp += _birdHz * (1f - 0.25f * k) * inv;
        // A smooth rise and fall over the chirp, so it starts and ends without a click.
        float envelope = MathF.Sin(MathF.PI * MathF.Min(1f, k));
        if (k >= 1f)
        {
            _chirpTime = 0f;
            _chirpsLeft--;
            _birdWait = 0.03f + 0.05f * _noise.Next01();
        }
        return _birdLevel * envelope * envelope * MathF.Sin((float)(_chirp % 1.0 * Math.Tau));
    }

    // A field of crickets: three of them, each a high tone pulsed in short trains at its own pace.
    private float Crickets(float inv)
    {
        float y = 0f;
        for (int c = 0; c < Crickets3; c++)
        {
            _cricketTimer[c] += inv;
            if (_cricketTimer[c] > _cricketPeriod[c])
            {
                _cricketTimer[c] -= _cricketPeriod[c];
                _cricketPeriod[c] = 0.45f + 0.3f * _noise.Next01();
            }
            float t = _cricketTimer[c];
            float pulse = t < 0.12f && (t * 33f % 1f) < 0.5f ? 1f : 0f;
            _cricket[c] += (pulse - _cricket[c]) * 0.02f;
            _cricketPhase[c] += (4300f + 350f * c) * inv;
            y += _cricket[c] * MathF.Sin((float)(_cricketPhase[c] % 1.0 * Math.Tau));
        }
        return 0.04f * y;
    }

    // Mains hum of the floodlights: 50 Hz and its odd partials, faint.
    private float Hum(float inv)
    {
        _hum += 50f * inv;
        float p = (float)(_hum % 1.0 * Math.Tau);
        return 0.02f * (MathF.Sin(p) + 0.5f * MathF.Sin(3f * p) + 0.25f * MathF.Sin(5f * p));
    }

    private void Prepare(int rate)
    {
        _rate = rate;
        _wind = Biquad.BandPass(400f, 0.9f, rate);
        _rumble = Biquad.LowPass(90f, 0.707f, rate);
        _gust = _gustTarget = 0.4f;
    }
}
