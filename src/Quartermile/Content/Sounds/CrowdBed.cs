using Quartermile.Engine.Audio;

namespace Quartermile.Content.Sounds;

/// <summary>
/// A grandstand heard from the strip, made as it plays: a murmur of voices (noise through speech-like
/// bands, each rising and falling at syllable pace), a low roar under it, and now and then a swell of
/// cheering with scattered claps. Never repeats.
/// </summary>
public sealed class CrowdBed(uint seed) : AudioGenerator
{
    private const int Talkers = 6;
    private NoiseSource _noise = new(seed);
    private int _rate;
    private readonly Biquad[] _voices = new Biquad[Talkers];
    private readonly float[] _level = new float[Talkers], _target = new float[Talkers];
    private Biquad _roar, _clapBand;
    private float _swell, _swellTarget, _clap, _clapDecay, _follow;

    /// <inheritdoc />
    public override void Render(Span<float> output, int sampleRate, float pitchFrom, float pitchTo)
    {
        if (_rate != sampleRate) Prepare(sampleRate);
        float syllable = 5f / sampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            // A new cheer, or its end, about every eight seconds.
            if (_noise.Next01() < 1f / (8f * sampleRate)) _swellTarget = _swellTarget > 0.5f ? 0f : 0.6f + 0.4f * _noise.Next01();
            _swell += (_swellTarget - _swell) * (0.5f / sampleRate);
            float murmur = 0f;
            for (int t = 0; t < Talkers; t++)
            {
                if (_noise.Next01() < syllable) _target[t] = _noise.Next01() * _noise.Next01();
                _level[t] += (_target[t] - _level[t]) * _follow;
                murmur += _level[t] * _voices[t].Process(_noise.Next());
            }
            float roar = _roar.Process(_noise.Next()) * (0.35f + 0.9f * _swell);
            if (_noise.Next01() < _swell * 12f / sampleRate) _clap = 0.6f + 0.4f * _noise.Next01();
            _clap *= _clapDecay;
            float clap = _clap * _clapBand.Process(_noise.Next());
            output[i] = 0.55f * (murmur * (1f + _swell) + roar + clap);
        }
    }

    private void Prepare(int rate)
    {
        _rate = rate;
        for (int t = 0; t < Talkers; t++)
        {
            float centre = 350f + 1700f * _noise.Next01();
            _voices[t] = Biquad.BandPass(centre, 2.5f + 2f * _noise.Next01(), rate);
            _target[t] = _noise.Next01();
        }
        _roar = Biquad.BandPass(420f, 0.8f, rate);
        _clapBand = Biquad.BandPass(1800f, 1.2f, rate);
        _clapDecay = MathF.Exp(-1f / (0.012f * rate));
        _follow = 1f - MathF.Exp(-1f / (0.04f * rate));
    }
}
