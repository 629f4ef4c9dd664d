/*
 * Checks clips whose samples are produced on demand: procedural ones, where a voice pulls blocks
 * from a generator, and deferred ones, whose maker returns the whole array at the first read.
 * Speaker sets up a scene with one source and a clip whose factory records the generators it
 * makes, so a test can tell from that list and their counters whether anything was synthesised.
 * The harness moves playback time by frames or seconds, while samples come only from the tests'
 * own calls to Render or GetData. After changing a source, the tests step a frame before
 * rendering, so its voice picks the change up.
 */
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Audio;

public class ProceduralClipTests
{
    /// <summary>A sine whose frequency is its base times the pitch; counts what it was asked for.</summary>
    private sealed class Sine(float hz) : AudioGenerator
    {
        /// <summary>
        /// Total samples requested; a block the mixer skips leaves it unchanged, which is how the
        /// mute test detects skipping.
        /// </summary>
        public int Rendered;
        public float LastFrom, LastTo;
        private double _phase;

        public override void Render(Span<float> output, int sampleRate, float pitchFrom, float pitchTo)
        {
            Rendered += output.Length;
            LastFrom = pitchFrom;
            LastTo = pitchTo;
            for (int i = 0; i < output.Length; i++)
            {
                // Using i + 1 makes the last sample land exactly on pitchTo, where the next
                // block's ramp begins: from 1 to 1.5 over 1024 samples, the first gets 1 +
                // 0.5/1024 and the last 1.5.
                float pitch = pitchFrom + (pitchTo - pitchFrom) * (i + 1) / output.Length;
                // The phase, in cycles, is accumulated across samples and blocks, so a pitch
                // change bends the tone without a jump.
                _phase += hz * pitch / sampleRate;
                output[i] = 0.5f * MathF.Sin((float)(_phase * Math.Tau));
            }
        }
    }

    private static (SceneHarness, AudioSource, List<Sine>, AudioClip) Speaker(float seconds = 1f)
    {
        var made = new List<Sine>();
        // The list grows only when the factory runs, so an empty list proves that no generator was
        // needed.
        var clip = AudioClip.Procedural("sine", seconds, () => { var s = new Sine(220f); made.Add(s); return s; });
        AudioSource src = null!;
        var h = new SceneHarness(() =>
        {
            src = new GameObject("speaker").AddComponent<AudioSource>();
            src.playOnAwake = false;
        });
        h.Frames(1);
        return (h, src, made, clip);
    }

    [Fact]
    public void A_silent_output_generates_nothing_but_keeps_time()
    {
        var (h, src, made, clip) = Speaker();
        using var _ = h;
        Assert.True(clip.isProcedural);
        Assert.False(clip.GetData(new float[16], 0));
        src.clip = clip;
        src.loop = true;
        src.Play();
        h.Seconds(1.5);
        Assert.True(src.isPlaying);
        // 1.5 s into a looping 1 s clip wraps to 0.5 s.
        Assert.Equal(0.5f, src.time, 1);
        Assert.Empty(made);
        // A one-shot lasts the clip's nominal second, at pitch 2 half of it.
        src.Stop();
        src.pitch = 2f;
        src.PlayOneShot(clip);
        h.Seconds(0.4);
        Assert.True(src.isPlaying);
        h.Seconds(0.2);
        Assert.False(src.isPlaying);
        Assert.Empty(made);
    }

    [Fact]
    public void Each_voice_gets_its_own_generator_which_follows_the_pitch_and_is_skipped_while_inaudible()
    {
        var (h, src, made, clip) = Speaker();
        using var _ = h;
        var other = new GameObject("second").AddComponent<AudioSource>();
        src.clip = other.clip = clip;
        src.loop = other.loop = true;
        src.Play();
        other.Play();
        h.Frames(1);
        var mixer = h.Runtime.GetSystem<AudioSystem>().Mixer;
        var buffer = new float[1024 * 2];
        mixer.Render(buffer, 1024);
        Assert.Equal(2, made.Count);
        Assert.NotSame(made[0], made[1]);
        Assert.Contains(buffer, x => MathF.Abs(x) > 0.4f);

        // The pitch ramps from where the last block ended to the source's new pitch.
        src.pitch = 1.5f;
        h.Frames(1);
        mixer.Render(buffer, 1024);
        // Only one source changed pitch, so exactly one generator may end its block at 1.5; Single
        // throws on none or two.
        var first = made.Single(g => g.LastTo == 1.5f);
        Assert.Equal(1f, first.LastFrom);

        // A muted voice is not generated, and its play position still moves.
        int before = first.Rendered;
        double position = mixer.Voices.First(v => v.Owner == src).Position;
        src.mute = true;
        h.Frames(1);
        mixer.Render(buffer, 1024); // fades out
        mixer.Render(buffer, 1024);
        mixer.Render(buffer, 1024);
        // Three blocks were rendered after muting, but only the fade-out block reached the
        // generator: 1024 more samples, not 3072.
        Assert.Equal(before + 1024, first.Rendered);
        Assert.True(mixer.Voices.First(v => v.Owner == src).Position > position + 2 * 1024);
    }

    [Fact]
    public void A_deferred_clip_keeps_time_on_a_silent_output_and_is_made_once_when_first_mixed()
    {
        var (h, src, _, _) = Speaker();
        using var _h = h;
        int makes = 0;
        var clip = AudioClip.Deferred("burst", 22050, 44100, () => { makes++; return Enumerable.Repeat(0.5f, 22050).ToArray(); });
        // The length comes from the stated 22050 frames at 44100 Hz, without running the maker.
        Assert.Equal(0.5f, clip.length);
        src.PlayOneShot(clip);
        h.Seconds(0.4);
        Assert.True(src.isPlaying);
        h.Seconds(0.2);
        Assert.False(src.isPlaying);
        Assert.Equal(0, makes);
        Assert.True(clip.isDeferred);

        // An audible mix reads it: made then, and only then.
        src.PlayOneShot(clip);
        h.Frames(1);
        var mixer = h.Runtime.GetSystem<AudioSystem>().Mixer;
        var buffer = new float[512 * 2];
        mixer.Render(buffer, 512);
        // The second block shows that the samples are kept after the first mix rather than made
        // again.
        mixer.Render(buffer, 512);
        Assert.Equal(1, makes);
        Assert.False(clip.isDeferred);
        Assert.Contains(buffer, x => MathF.Abs(x) > 0.1f);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(100, 150)]
    [InlineData(100, 40)]
    public void A_deferred_clip_holds_its_stated_length_whatever_its_maker_returns(int frames, int made)
    {
        var clip = AudioClip.Deferred("fit", frames, 16000, () => Enumerable.Range(1, made).Select(i => i / 1000f).ToArray());
        var read = new float[frames];
        Assert.True(clip.GetData(read, 0));
        Assert.Equal(frames, clip.samples);
        // A short result is padded with silence and a long one cut: with 100 frames and 40 made,
        // index 39 holds 0.04 and index 40 onwards holds 0.
        for (int i = 0; i < frames; i++) Assert.Equal(i < made ? (i + 1) / 1000f : 0f, read[i]);
    }
}
