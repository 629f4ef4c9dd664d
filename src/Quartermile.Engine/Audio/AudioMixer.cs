namespace Quartermile.Engine.Audio;

/// <summary>Mixes every voice into interleaved stereo at the output rate, or just advances them when there is no device.</summary>
internal sealed class AudioMixer
{
    public const int OutputRate = 44100;

    // Voices made up front: a source that first plays mid-race (a flame's pop, the nitrous hiss) takes one from
    // the pool instead of allocating in that frame.
    private const int PrimedVoices = 32;
    private readonly Stack<Voice> _pool = Primed();
    public readonly List<Voice> Voices = new(64);

    private static Stack<Voice> Primed()
    {
        var pool = new Stack<Voice>(PrimedVoices);
        for (int i = 0; i < PrimedVoices; i++) pool.Push(new Voice());
        return pool;
    }

    public float MasterVolume = 1f;
    public bool Paused;

    public Voice Acquire()
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        Voices.Add(v);
        return v;
    }

    /// <summary>Drops finished one-shots back into the pool.</summary>
    public void Collect()
    {
        for (int i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (v.OneShot && !v.Playing)
            {
                Voices.RemoveAt(i);
                v.Reset();
                _pool.Push(v);
            }
        }
    }

    public void Release(Voice v)
    {
        if (!Voices.Remove(v)) return;
        v.Reset();
        _pool.Push(v);
    }

    /// <summary>Advances every playing voice by real seconds (the silent backend's clock).</summary>
    public void Advance(double seconds)
    {
        if (Paused || seconds <= 0) return;
        for (int i = 0; i < Voices.Count; i++)
        {
            var v = Voices[i];
            if (v.Clip is null || !v.Playing || v.Paused) continue;
            v.Step(seconds * v.Pitch * v.Clip.frequency);
        }
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames into <paramref name="output"/> (interleaved), advancing the voices.</summary>
    public void Render(Span<float> output, int frames)
    {
        output[..(frames * 2)].Clear();
        if (Paused) return;
        for (int i = 0; i < Voices.Count; i++)
        {
            var v = Voices[i];
            if (v.Clip is null || !v.Playing || v.Paused) continue;
            MixVoice(v, output, frames);
        }
        Limit(output, frames);
    }

    /// <summary>Highest sample the mix is let reach; the limiter turns the whole mix down instead of clipping it.</summary>
    public const float Ceiling = 0.95f;

    private float _limiterGain = 1f;
    private int _limiterHold;
    // The gain holds for 30 ms after a peak (longer than a low note's cycle, so the next crest is not
    // flattened again), then comes back up over about 150 ms.
    private const int LimiterHoldFrames = (int)(0.03f * OutputRate);
    private static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.15f * OutputRate));

    /// <summary>
    /// A peak limiter over the summed mix: when many sounds meet at once the mix is turned down at once
    /// and eases back, so it is never clipped (a hard clip crackles).
    /// </summary>
    private void Limit(Span<float> output, int frames)
    {
        float g = _limiterGain;
        for (int f = 0; f < frames; f++)
        {
            float l = output[f * 2], r = output[f * 2 + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (_limiterHold > 0) _limiterHold--;
            else g += (1f - g) * LimiterRelease;
            if (peak * g > Ceiling)
            {
                g = Ceiling / peak;
                _limiterHold = LimiterHoldFrames;
            }
            output[f * 2] = Math.Clamp(l * g, -1f, 1f);
            output[f * 2 + 1] = Math.Clamp(r * g, -1f, 1f);
        }
        _limiterGain = g;
    }

    private void MixVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip!;
        double step = v.Pitch * clip.frequency / (double)OutputRate;
        float gain = v.Muted ? 0f : v.Gain * MasterVolume;
        float pan = Math.Clamp(v.Pan, -1f, 1f);
        float targetL = gain * MathF.Min(1f, 1f - pan), targetR = gain * MathF.Min(1f, 1f + pan);
        if (!v.Started) { v.CurrentLeft = targetL; v.CurrentRight = targetR; v.Started = true; }
        if (targetL == 0f && targetR == 0f && v.CurrentLeft == 0f && v.CurrentRight == 0f)
        {
            // Inaudible: the position moves on as if it were heard, nothing is read or generated.
            v.Step(frames * step);
            v.GeneratorPitch = v.Pitch;
            return;
        }
        if (clip.isProcedural) MixGenerated(v, clip, output, frames, step, targetL, targetR);
        else MixSamples(v, clip, output, frames, step, targetL, targetR);
        v.CurrentLeft = targetL;
        v.CurrentRight = targetR;
    }

    private static void MixSamples(Voice v, AudioClip clip, Span<float> output, int frames, double step, float targetL, float targetR)
    {
        var data = clip.Data;
        int n = clip.samples;
        bool stereo = clip.channels == 2;
        float rampL = (targetL - v.CurrentLeft) / frames, rampR = (targetR - v.CurrentRight) / frames;
        float gl = v.CurrentLeft, gr = v.CurrentRight;
        double pos = v.Position;
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = v.Loop ? 0 : n - 1;
            float l, r;
            if (stereo)
            {
                l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
            }
            else l = r = data[i0] + (data[i1] - data[i0]) * t;
            gl += rampL; gr += rampR;
            Accumulate(v, output, f, l, r, gl, gr);
            pos += step;
            if (pos >= n)
            {
                if (v.Loop) pos %= n;
                else
                {
                    v.Playing = false;
                    pos = 0;
                    break;
                }
            }
        }
        v.Position = pos;
    }

    private float[] _generated = new float[4096];

    private void MixGenerated(Voice v, AudioClip clip, Span<float> output, int frames, double step, float targetL, float targetR)
    {
        if (!ReferenceEquals(v.GeneratorOf, clip))
        {
            v.Generator = clip.CreateGenerator();
            v.GeneratorOf = clip;
            v.GeneratorPitch = v.Pitch;
        }
        var generator = v.Generator;
        if (generator is null) return;
        // A one-shot (or an unlooped source) ends at the clip's nominal length.
        int n = clip.samples;
        int count = frames;
        if (!v.Loop)
        {
            double left = (n - v.Position) / Math.Max(step, 1e-9);
            if (left < count) count = Math.Max(0, (int)Math.Ceiling(left));
        }
        if (_generated.Length < count) _generated = new float[count];
        var block = _generated.AsSpan(0, count);
        generator.Render(block, OutputRate, v.GeneratorPitch, v.Pitch);
        v.GeneratorPitch = v.Pitch;
        float rampL = (targetL - v.CurrentLeft) / frames, rampR = (targetR - v.CurrentRight) / frames;
        float gl = v.CurrentLeft, gr = v.CurrentRight;
        for (int f = 0; f < count; f++)
        {
            gl += rampL; gr += rampR;
            float s = block[f];
            Accumulate(v, output, f, s, s, gl, gr);
        }
        v.Step(frames * step);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Accumulate(Voice v, Span<float> output, int f, float l, float r, float gl, float gr)
    {
        if (v.Filtered)
        {
            float yl = v.B0 * l + v.B1 * v.X1L + v.B2 * v.X2L - v.A1 * v.Y1L - v.A2 * v.Y2L;
            v.X2L = v.X1L; v.X1L = l; v.Y2L = v.Y1L; v.Y1L = yl; l = yl;
            float yr = v.B0 * r + v.B1 * v.X1R + v.B2 * v.X2R - v.A1 * v.Y1R - v.A2 * v.Y2R;
            v.X2R = v.X1R; v.X1R = r; v.Y2R = v.Y1R; v.Y1R = yr; r = yr;
        }
        output[f * 2] += l * gl;
        output[f * 2 + 1] += r * gr;
    }
}
