using Quartermile.Content.Sounds;
using Quartermile.Engine.Audio;

namespace Quartermile.Bench;

/// <summary>
/// The mixing path of a race, one second of sound in the device's 2048-frame blocks: both cars' engine
/// layers (made as they play) with the crowd and the air, beside the anchor of as many stored loops.
/// </summary>
internal static class AudioMixBenchmark
{
    private const int Block = 2048;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 5;
        var sounds = new VehicleSounds();
        var race = new List<AudioClip>();
        race.AddRange(sounds.Engine(VehicleSounds.EngineVoice.Six));
        race.AddRange(sounds.Engine(VehicleSounds.EngineVoice.V8));
        race.Add(StripSounds.Crowd());
        race.Add(StripSounds.Ambience(AmbienceBed.Mood.Night));
        var loops = new List<AudioClip>();
        for (int i = 0; i < race.Count; i++)
        {
            var s = new float[AudioMixer.OutputRate];
            for (int k = 0; k < s.Length; k++) s[k] = 0.3f * MathF.Sin(MathF.Tau * (110f + 40f * i) * k / AudioMixer.OutputRate);
            loops.Add(AudioClip.FromSamples("loop " + i, s, AudioMixer.OutputRate));
        }
        var anchor = Mixer(loops);
        var generated = Mixer(race);
        var buffer = new float[Block * 2];
        int blocks = AudioMixer.OutputRate / Block;
        void Second(AudioMixer m)
        {
            for (int b = 0; b < blocks; b++) m.Render(buffer, Block);
        }
        for (int round = 0; round < rounds; round++)
        {
            var a = Measure.Repeat(() => Second(anchor), 3, 15);
            var g = Measure.Repeat(() => Second(generated), 3, 15);
            Console.WriteLine($"audio-mix: one second of {race.Count} voices: stored loops (anchor) {a.MedianNs / 1e6:F2} ms (p99 {a.P99Ns / 1e6:F2}), " +
                $"race layers made as they play {g.MedianNs / 1e6:F2} ms (p99 {g.P99Ns / 1e6:F2}), {g.BytesPerRun:F0} B allocated per second");
        }
        return 0;
    }

    // A mixer playing every clip on a looping voice at a moving pitch (the engines rev through it).
    private static AudioMixer Mixer(List<AudioClip> clips)
    {
        var mixer = new AudioMixer();
        for (int i = 0; i < clips.Count; i++)
        {
            var v = mixer.Acquire();
            v.Clip = clips[i];
            v.Playing = true;
            v.Loop = true;
            v.Gain = 0.3f;
            v.Pitch = 1.5f;
        }
        var warm = new float[Block * 2];
        mixer.Render(warm, Block);
        return mixer;
    }
}
