using Quartermile.Engine.Audio;

namespace Quartermile.Content.Sounds;

/// <summary>
/// An engine layer made as it plays: a train of firing pulses at the firing frequency times the
/// source's pitch, ringing fixed exhaust and body resonances (so the colour stays put while the
/// revs move, as a real engine's does), with pulse-driven rasp noise, a little steady hiss and a
/// soft clip. One per playing voice.
/// </summary>
public sealed class EngineSound(EngineTone tone, uint seed) : AudioGenerator
{
    private readonly EngineTone _tone = tone;
    private NoiseSource _noise = new(seed);
    private int _rate;
    private Biquad _thump, _rasp, _hissBand, _top, _dc;
    private Biquad[] _bands = [];
    private float[] _bandGains = [];
    private float _thumpGain, _raspGain;
    private double _phase;
    private int _cylinder;
    private float _carry, _envelope, _envelopeDecay, _lope, _lopeTarget, _lopeRate, _gap = 1f;

    /// <inheritdoc />
    public override void Render(Span<float> output, int sampleRate, float pitchFrom, float pitchTo)
    {
        if (_rate != sampleRate) Prepare(sampleRate);
        var tone = _tone;
        int n = output.Length;
        if (n == 0) return;
        float firing = tone.FiringHz / sampleRate;
        float pitchStep = (pitchTo - pitchFrom) / n;
        float pitch = pitchFrom;
        int cylinders = tone.Cylinders;
        float drive = tone.Drive, level = tone.Level / SoftClip(drive);
        for (int i = 0; i < n; i++)
        {
            pitch += pitchStep;
            // Firing events per sample at this pitch, stretched by the coming cylinder's gap.
            double increment = MathF.Max(0f, pitch) * firing / _gap;
            float x = _carry;
            _carry = 0f;
            _phase += increment;
            if (_phase >= 1.0)
            {
                _phase -= 1.0;
                // The pulse fell between samples: share it so its timing is exact to a fraction of a sample.
                float late = increment > 0 ? (float)Math.Min(1.0, _phase / increment) : 0f;
                float amplitude = Pulse();
                x += amplitude * late;
                _carry = amplitude * (1f - late);
                _cylinder = (_cylinder + 1) % cylinders;
                _gap = tone.Intervals[_cylinder] * (1f + tone.Jitter * _noise.Next());
            }

            float y = _thumpGain * _thump.Process(x);
            for (int b = 0; b < _bands.Length; b++) y += _bandGains[b] * _bands[b].Process(x);
            _envelope *= _envelopeDecay;
            y += _raspGain * _envelope * _rasp.Process(_noise.Next());
            y += tone.Hiss * _hissBand.Process(_noise.Next());
            y = SoftClip(drive * y);
            y = _dc.Process(_top.Process(y));
            output[i] = level * y;
        }
    }

    // The strength of the next pulse: the cylinder's own, spread by roughness and the idle lope; now
    // and then a lean, weak firing or (off load) a crackle with a burst of noise.
    private float Pulse()
    {
        var tone = _tone;
        float amplitude = tone.CylinderGains[_cylinder] * (1f + tone.Roughness * _noise.Next());
        if (tone.Lope > 0f)
        {
            if (_noise.Next01() < _lopeRate) _lopeTarget = _noise.Next();
            _lope += (_lopeTarget - _lope) * 0.15f;
            amplitude *= 1f + tone.Lope * _lope;
        }
        float envelope = amplitude;
        float chance = _noise.Next01();
        if (chance < tone.Misfire) amplitude *= 0.3f;
        else if (chance > 1f - tone.Crackle)
        {
            amplitude *= 1.7f;
            envelope = 4f;
        }
        _envelope = MathF.Max(_envelope, envelope);
        return amplitude;
    }

    private void Prepare(int rate)
    {
        _rate = rate;
        var tone = _tone;
        _thump = Biquad.LowPass(tone.ThumpHz, 0.8f, rate);
        // An impulse through a two-pole low-pass peaks at about w / 2; scale it to ring at about 1.
        _thumpGain = tone.ThumpGain / (0.5f * MathF.Tau * tone.ThumpHz / rate);
        _bands = new Biquad[tone.Resonances.Length];
        _bandGains = new float[tone.Resonances.Length];
        for (int b = 0; b < _bands.Length; b++)
        {
            var r = tone.Resonances[b];
            _bands[b] = Biquad.BandPass(r.Hz, r.Q, rate);
            _bandGains[b] = r.Gain / Biquad.BandPassImpulsePeak(r.Hz, r.Q, rate);
        }
        _rasp = Biquad.BandPass(tone.RaspHz, 1.1f, rate);
        _raspGain = tone.Rasp;
        _hissBand = Biquad.BandPass(3500f, 0.5f, rate);
        _top = Biquad.LowPass(tone.TopHz, 0.707f, rate);
        _dc = Biquad.HighPass(25f, 0.707f, rate);
        // The rasp of a pulse dies in about 4 ms.
        _envelopeDecay = MathF.Exp(-1f / (0.004f * rate));
        _lopeRate = 0.08f;
    }

    private static float SoftClip(float x) => x / (1f + MathF.Abs(x));
}
