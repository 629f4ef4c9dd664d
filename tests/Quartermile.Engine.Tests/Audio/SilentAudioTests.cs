/*
 * Checks source playback, distance gain, filtering and loudness limiting without an audio device.
 * Timing tests advance the harness clock and read isPlaying and time, while signal tests call the
 * mixer's Render themselves and measure the buffer. Tone supplies clips of known length and
 * amplitude, so the expected times and peaks can be worked out by hand. Sources are created in the
 * harness callback, and a frame is run before they are used. Where a voice's state is inspected,
 * another frame follows each change so that the mixer has seen it.
 */
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Audio;

public class SilentAudioTests
{
    private static AudioClip Tone(float seconds, float hz = 440f, int rate = 44100)
    {
        // The cast drops a fractional sample; 0.5 s at 44100 Hz gives 22050 samples.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(MathF.Tau * hz * i / rate);
        return AudioClip.FromSamples("tone", s, rate);
    }

    private static (SceneHarness, AudioSource) Source()
    {
        AudioSource src = null!;
        var h = new SceneHarness(() =>
        {
            src = new GameObject("speaker").AddComponent<AudioSource>();
            src.playOnAwake = false;
        });
        h.Frames(1);
        return (h, src);
    }

    [Fact]
    public void Sources_first_played_mid_run_take_voices_without_allocating()
    {
        var (h, first) = Source();
        using var _ = h;
        var second = new GameObject("flame").AddComponent<AudioSource>();
        first.clip = second.clip = Tone(0.5f);
        h.Frames(2);
        // The counter covers this thread only, and the clip, sources and warm-up frames come
        // before it, so the difference is what the two Play calls allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        first.Play();
        second.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(first.isPlaying && second.isPlaying);
    }

    [Fact]
    public void A_one_shot_at_pitch_two_ends_after_half_its_length_and_overlaps_the_main_clip()
    {
        var (h, src) = Source();
        using var _ = h;
        Assert.False(h.Runtime.GetSystem<AudioSystem>().HasDevice);
        src.pitch = 2f;
        src.PlayOneShot(Tone(1f));
        src.PlayOneShot(Tone(1f));
        // At pitch 2 each 1 s clip lasts 0.5 s, so the source still plays at 0.45 s and has ended
        // by 0.55 s. Had the second one-shot queued behind the first, it would play until 1 s.
        h.Seconds(0.45);
        Assert.True(src.isPlaying);
        h.Seconds(0.1);
        Assert.False(src.isPlaying);
        // One-shots leave the main clip alone.
        src.clip = Tone(2f);
        src.Play();
        src.PlayOneShot(Tone(0.2f));
        h.Seconds(0.5);
        Assert.True(src.isPlaying);
        // Half a second at pitch 2 moves the main clip to 1 s; the 0.2 s one-shot ended after 0.1
        // s without stopping or moving it.
        Assert.Equal(1f, src.time, 1);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_its_position()
    {
        var (h, src) = Source();
        using var _ = h;
        src.clip = Tone(0.5f);
        src.loop = true;
        src.Play();
        h.Seconds(1.25);
        Assert.True(src.isPlaying);
        // 1.25 s is two full passes of the 0.5 s clip plus 0.25 s.
        Assert.Equal(0.25f, src.time, 2);
        // Clearing loop lets the current pass finish: 0.25 s remain, so 0.3 s is enough to reach
        // the end, where the position returns to 0.
        src.loop = false;
        h.Seconds(0.3);
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void Mute_keeps_the_play_position_moving_and_pause_holds_it()
    {
        var (h, src) = Source();
        using var _ = h;
        src.clip = Tone(3f);
        src.Play();
        h.Seconds(0.5);
        src.mute = true;
        h.Seconds(1.0);
        Assert.True(src.isPlaying);
        // 0.5 s audible plus 1.0 s muted gives 1.5 s, and the pause below must leave that
        // unchanged. The remaining 1.5 s then run out within the final 2 s.
        Assert.Equal(1.5f, src.time, 1);
        src.mute = false;
        src.Pause();
        h.Seconds(0.5);
        Assert.Equal(1.5f, src.time, 1);
        src.UnPause();
        h.Seconds(2.0);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Volume_fades_linearly_between_min_and_max_distance_from_the_listener()
    {
        AudioSource src = null!;
        using var h = new SceneHarness(() =>
        {
            new GameObject("ears").AddComponent<AudioListener>();
            src = new GameObject("speaker").AddComponent<AudioSource>();
            src.playOnAwake = false;
            // Distance affects the gain here because the source is fully 3D; the listener stays at
            // the origin, so z is the distance.
            src.spatialBlend = 1f;
            src.minDistance = 5f;
            src.maxDistance = 25f;
        });
        h.Frames(1);
        src.clip = Tone(5f);
        src.loop = true;
        src.Play();
        var mixer = h.Runtime.GetSystem<AudioSystem>().Mixer;
        float GainAt(float z)
        {
            src.transform.position = new System.Numerics.Vector3(0, 0, z);
            // The frame carries the new position into the voice's gain. Index 0 is enough because
            // only one source plays.
            h.Frames(1);
            return mixer.Voices[0].Gain;
        }
        Assert.Equal(1f, GainAt(3f), 3);
        // Between the limits the gain is (25 - 15) / (25 - 5) = 0.5; 3 lies inside the minimum
        // distance and 40 beyond the maximum.
        Assert.Equal(0.5f, GainAt(15f), 3);
        Assert.Equal(0f, GainAt(40f), 3);
    }

    [Fact]
    public void The_high_pass_filter_removes_low_frequencies_from_its_source_only()
    {
        AudioSource filtered = null!, plain = null!;
        using var h = new SceneHarness(() =>
        {
            filtered = new GameObject("turbo").AddComponent<AudioSource>();
            var f = filtered.gameObject.AddComponent<AudioHighPassFilter>();
            // The cutoff lies between the two test tones, 200 Hz and 12 kHz, so one should be
            // removed and the other pass.
            f.cutoffFrequency = 4000f;
            f.highpassResonanceQ = 1f;
            plain = new GameObject("engine").AddComponent<AudioSource>();
        });
        h.Frames(1);
        var mixer = h.Runtime.GetSystem<AudioSystem>().Mixer;
        double Energy(AudioSource s, float hz)
        {
            // Both sources are stopped first, so the mix holds only the one being measured.
            plain.Stop(); filtered.Stop();
            s.clip = Tone(1f, hz);
            s.loop = true;
            s.Play();
            var buffer = new float[8192 * 2];
            mixer.Render(buffer, 4096); // settle
            // This block fills the whole buffer, so the start-up samples from the settling block
            // do not count towards the energy.
            mixer.Render(buffer, 8192);
            double e = 0;
            foreach (var x in buffer) e += x * x;
            return e;
        }
        double lowPlain = Energy(plain, 200f), lowFiltered = Energy(filtered, 200f);
        double highPlain = Energy(plain, 12000f), highFiltered = Energy(filtered, 12000f);
        // Energy goes with the square of amplitude: keeping under 1% means under a tenth of the
        // amplitude, and keeping over 80% below means over about 0.89 of it.
        Assert.True(lowFiltered < lowPlain * 0.01, $"200 Hz through the filter kept {lowFiltered / lowPlain:P1}");
        Assert.True(highFiltered > highPlain * 0.8, $"12 kHz through the filter kept {highFiltered / highPlain:P1}");
    }

    [Fact]
    public void A_mix_louder_than_full_scale_is_turned_down_not_clipped_and_recovers()
    {
        AudioSource a = null!, b = null!;
        using var h = new SceneHarness(() =>
        {
            a = new GameObject("one").AddComponent<AudioSource>();
            b = new GameObject("two").AddComponent<AudioSource>();
        });
        h.Frames(1);
        var mixer = h.Runtime.GetSystem<AudioSystem>().Mixer;
        // At 100 Hz a cycle takes 441 of the clip's samples. Both sources share the clip and start
        // together, so their crests add up.
        var tone = Tone(2f, 100f);
        foreach (var s in new[] { a, b }) { s.clip = tone; s.loop = true; s.volume = 1f; s.Play(); }
        // Two 0.5 sines in phase at a master volume of 1.8: the sum would reach 1.8.
        var buffer = new float[4410 * 2];
        h.Frames(1);
        mixer.MasterVolume = 1.8f;
        mixer.Render(buffer, 4410);
        float peak = buffer.Max(MathF.Abs);
        // The lower bound catches a limiter that turns the mix down too far; the small margin
        // above the ceiling allows for rounding.
        Assert.InRange(peak, 0.85f, AudioMixer.Ceiling + 1e-4f);
        // Turned down, not flattened: only the first crest's rise is held at the ceiling (a clip would
        // hold every crest there, a third of the samples).
        int atCeiling = buffer.Count(x => MathF.Abs(x) >= AudioMixer.Ceiling - 1e-6f);
        // The buffer holds 8820 samples over both channels, so fewer than 352 may sit at the
        // ceiling.
        Assert.True(atCeiling < buffer.Length / 25, $"{atCeiling} of {buffer.Length} samples sit at the ceiling");

        // Once the loud part is gone, the gain comes back within a second.
        mixer.MasterVolume = 0.5f;
        for (int i = 0; i < 10; i++) mixer.Render(buffer, 4410);
        // At a master volume of 0.5 the two 0.5 sines peak at (0.5 + 0.5) * 0.5 = 0.5, which is
        // reached only if no gain reduction remains. The buffer holds the last of the ten blocks.
        Assert.Equal(0.5f, buffer.Max(MathF.Abs), 2);
    }

    [Fact]
    public void A_filter_added_disabled_or_removed_while_a_source_plays_is_followed()
    {
        var (h, src) = Source();
        using var _ = h;
        src.clip = Tone(5f);
        src.loop = true;
        src.Play();
        h.Frames(1);
        // The same voice object is read throughout, so each filter change must reach a voice that
        // is already playing, without a restart.
        var voice = h.Runtime.GetSystem<AudioSystem>().Mixer.Voices.Single(v => v.Owner == src);
        var steps = new List<bool> { voice.Filtered };
        var filter = src.gameObject.AddComponent<AudioHighPassFilter>();
        h.Frames(1);
        steps.Add(voice.Filtered);
        filter.enabled = false;
        h.Frames(1);
        steps.Add(voice.Filtered);
        filter.enabled = true;
        h.Frames(1);
        steps.Add(voice.Filtered);
        EngineObject.Destroy(filter); // gone at the end of the frame
        // The first frame completes the removal and the second lets the voice notice it.
        h.Frames(2);
        steps.Add(voice.Filtered);
        src.gameObject.AddComponent<AudioHighPassFilter>();
        h.Frames(1);
        steps.Add(voice.Filtered);
        Assert.Equal([false, true, false, true, false, true], steps);
    }
}
