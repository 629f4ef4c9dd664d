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
    private float _chirpLevel, _chirpHz, _chirpGlide, _cricket, _cricketTimer;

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

    // Now and then a short falling whistle.
    private float Bird(float inv)
    {
        if (_chirpLevel < 0.001f && _noise.Next01() < 0.7f * inv)
        {
            _chirpLevel = 0.12f + 0.1f * _noise.Next01();
            _chirpHz = 3200f + 1800f * _noise.Next01();
            _chirpGlide = 1f - (2f + 4f * _noise.Next01()) * inv;
        }
        if (_chirpLevel < 0.001f) return 0f;
        _chirpHz *= _chirpGlide;
        _chirp += _chirpHz * inv;
        _chirpLevel *= 1f - 12f * inv;
        return _chirpLevel * MathF.Sin((float)(_chirp % 1.0 * Math.Tau));
    }

    // A field of crickets: a high tone pulsed in short trains.
    private float Crickets(float inv)
    {
        _cricketTimer += inv;
        if (_cricketTimer > 0.55f) _cricketTimer -= 0.55f;
        bool train = _cricketTimer < 0.12f;
        float pulse = train && (_cricketTimer * 33f % 1f) < 0.5f ? 1f : 0f;
        _cricket += (pulse - _cricket) * 0.02f;
        _chirp += 4600f * inv;
        return 0.06f * _cricket * MathF.Sin((float)(_chirp % 1.0 * Math.Tau));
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
