using Quartermile.Engine.Audio;

namespace Quartermile.Content.Sounds;

/// <summary>The synthesised car sounds as clips, made once per engine.</summary>
public sealed class VehicleSounds
{
    /// <summary>The engine voices: a four, a six, a V8 and a V10/V12.</summary>
    public enum EngineVoice { Four = 0, Six = 1, V8 = 2, V12 = 3 }

    private readonly AudioClip[][] _engines = new AudioClip[4][];

    public readonly AudioClip Starter, Nitrous, Turbo, SkidAsphalt, SkidLoose;
    public readonly AudioClip[] BlowOffs, Crashes, Pops;

    /// <summary>Synthesises every clip.</summary>
    public VehicleSounds()
    {
        // Firing frequency at the middle of the pitch range (pitch 1.25 ≈ 3500 rpm): rpm / 60 × cylinders / 2, over 1.25.
        (int cylinders, float resonance)[] voices = [(4, 600f), (6, 520f), (8, 300f), (12, 700f)];
        for (int v = 0; v < voices.Length; v++)
        {
            int firing = (int)(3500f / 60f * voices[v].cylinders / 2f / 1.25f);
            _engines[v] =
            [
                Clip($"Engine {v} on", SoundSynth.EngineLoop(firing, voices[v].resonance, SoundSynth.EngineLayer.OnLoad, 10 + v)),
                Clip($"Engine {v} off", SoundSynth.EngineLoop(firing, voices[v].resonance, SoundSynth.EngineLayer.OffLoad, 20 + v)),
                Clip($"Engine {v} idle", SoundSynth.EngineLoop(firing, voices[v].resonance * 0.8f, SoundSynth.EngineLayer.Idle, 30 + v)),
            ];
        }
        Starter = Clip("Starter", SoundSynth.Starter(1));
        Nitrous = Clip("Nitrous", SoundSynth.Hiss(2));
        Turbo = Clip("Turbo", SoundSynth.Whistle(3));
        SkidAsphalt = Clip("Skid asphalt", SoundSynth.Skid(4, loose: false));
        SkidLoose = Clip("Skid loose", SoundSynth.Skid(5, loose: true));
        BlowOffs = [Clip("Blow-off 0", SoundSynth.BlowOff(6, 0.35f)), Clip("Blow-off 1", SoundSynth.BlowOff(7, 0.5f)), Clip("Blow-off 2", SoundSynth.BlowOff(8, 0.6f))];
        Crashes = [Clip("Crash 0", SoundSynth.Crash(9)), Clip("Crash 1", SoundSynth.Crash(10, 1.1f)), Clip("Crash 2", SoundSynth.Crash(11, 0.7f))];
        Pops = [Clip("Pop 0", SoundSynth.Pop(12)), Clip("Pop 1", SoundSynth.Pop(13, 0.22f)), Clip("Pop 2", SoundSynth.Pop(14, 0.15f))];
    }

    /// <summary>On-load, off-load and idle loops of a voice.</summary>
    public AudioClip[] Engine(EngineVoice voice) => _engines[(int)voice];

    private static AudioClip Clip(string name, float[] samples) => AudioClip.FromSamples(name, samples, SoundSynth.Rate);
}
