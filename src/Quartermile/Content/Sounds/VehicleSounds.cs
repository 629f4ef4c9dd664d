using Quartermile.Engine.Audio;

namespace Quartermile.Content.Sounds;

/// <summary>
/// The car sounds as clips, made once per engine. The engine layers are made while they play; the other sounds
/// are worked out up front for an engine that is heard, and only when first read for one that is not (a silent
/// output never reads them).
/// </summary>
public sealed class VehicleSounds
{
    /// <summary>The engine voices: a four, a six, a V8, a V10 and a V12.</summary>
    public enum EngineVoice { Four = 0, Six = 1, V8 = 2, V12 = 3, V10 = 4 }

    private readonly AudioClip[][] _engines = new AudioClip[5][];

    public readonly AudioClip Starter, Nitrous, Turbo, SkidAsphalt, SkidLoose;
    public readonly AudioClip[] BlowOffs, Crashes, Pops;

    /// <summary>Makes every clip; the engine layers cost nothing until they are heard, the other sounds nothing until read unless <paramref name="audible"/>.</summary>
    public VehicleSounds(bool audible = true)
    {
        uint seed = 1;
        for (int v = 0; v < _engines.Length; v++)
        {
            var voice = (EngineVoice)v;
            _engines[v] =
            [
                EngineClip($"Engine {voice} on", Tone(voice, SoundSynth.EngineLayer.OnLoad), ref seed),
                EngineClip($"Engine {voice} off", Tone(voice, SoundSynth.EngineLayer.OffLoad), ref seed),
                EngineClip($"Engine {voice} idle", Tone(voice, SoundSynth.EngineLayer.Idle), ref seed),
            ];
        }
        Starter = Clip("Starter", SoundSynth.StarterSeconds, _ => SoundSynth.Starter(1));
        Nitrous = Clip("Nitrous", 1f, s => SoundSynth.Hiss(2, s));
        Turbo = Clip("Turbo", 0.5f, s => SoundSynth.Whistle(3, s));
        SkidAsphalt = Clip("Skid asphalt", 1f, s => SoundSynth.Skid(4, loose: false, s));
        SkidLoose = Clip("Skid loose", 1f, s => SoundSynth.Skid(5, loose: true, s));
        BlowOffs = [Clip("Blow-off 0", 0.35f, s => SoundSynth.BlowOff(6, s)), Clip("Blow-off 1", 0.5f, s => SoundSynth.BlowOff(7, s)), Clip("Blow-off 2", 0.6f, s => SoundSynth.BlowOff(8, s))];
        Crashes = [Clip("Crash 0", 0.9f, s => SoundSynth.Crash(9, s)), Clip("Crash 1", 1.1f, s => SoundSynth.Crash(10, s)), Clip("Crash 2", 0.7f, s => SoundSynth.Crash(11, s))];
        Pops = [Clip("Pop 0", 0.18f, s => SoundSynth.Pop(12, s)), Clip("Pop 1", 0.22f, s => SoundSynth.Pop(13, s)), Clip("Pop 2", 0.15f, s => SoundSynth.Pop(14, s))];
        if (!audible) return;
        AudioClip[] stored = [Starter, Nitrous, Turbo, SkidAsphalt, SkidLoose, .. BlowOffs, .. Crashes, .. Pops];
        foreach (var clip in stored) clip.MakeSamples();
    }

    /// <summary>On-load, off-load and idle layers of a voice; each sounds its engine at <see cref="EngineTone.BaseRpm"/> at pitch 1.</summary>
    public AudioClip[] Engine(EngineVoice voice) => _engines[(int)voice];

    /// <summary>Cylinder count of a voice.</summary>
    public static int Cylinders(EngineVoice voice) => voice switch
    {
        EngineVoice.Four => 4,
        EngineVoice.Six => 6,
        EngineVoice.V8 => 8,
        EngineVoice.V10 => 10,
        _ => 12,
    };

    /// <summary>
    /// The voicing of a layer. On load: sharp pulses, bright, rasp and grit. Off load: softer, darker,
    /// rougher, with lean misfires and crackle (the burble). Idle: dark, loping, rough.
    /// </summary>
    public static EngineTone Tone(EngineVoice voice, SoundSynth.EngineLayer layer)
    {
        var body = Body(voice);
        int cylinders = Cylinders(voice);
        return layer switch
        {
            SoundSynth.EngineLayer.OnLoad => body with
            {
                Rasp = body.Rasp, Roughness = 0.12f, Jitter = 0.008f, Drive = 2.4f, TopHz = 7500f, Hiss = 0.05f, Level = 0.42f,
            },
            SoundSynth.EngineLayer.OffLoad => body with
            {
                ThumpGain = body.ThumpGain * 1.2f,
                Resonances = Scale(body.Resonances, 1f, 0.7f, 0.25f),
                Rasp = body.Rasp * 0.3f, Roughness = 0.25f, Jitter = 0.012f, Misfire = 0.06f, Crackle = cylinders >= 8 ? 0.035f : 0.025f,
                Drive = 1.3f, TopHz = 2000f, Hiss = 0.03f, Level = 0.38f,
            },
            _ => body with
            {
                Resonances = Scale(body.Resonances, 1f, 0.5f, 0.2f),
                Rasp = body.Rasp * 0.15f, Roughness = 0.22f, Jitter = 0.012f, Misfire = 0.03f, Lope = cylinders >= 8 ? 0.35f : 0.2f,
                Drive = 1.1f, TopHz = 1800f, Hiss = 0.02f, Level = 0.38f,
            },
        };
    }

    // The colour of each engine at full load; the layers adjust it.
    private static EngineTone Body(EngineVoice voice) => voice switch
    {
        EngineVoice.Four => new EngineTone
        {
            Cylinders = 4, Intervals = [1f, 1f, 1f, 1f], CylinderGains = [1f, 0.93f, 1.05f, 0.97f],
            ThumpHz = 190f, ThumpGain = 0.8f, Resonances = [new(430f, 2.2f, 0.7f), new(1150f, 3f, 0.45f), new(2600f, 4f, 0.3f)],
            RaspHz = 2300f, Rasp = 0.8f, Roughness = 0f, Drive = 1f, TopHz = 8000f, Hiss = 0f, Level = 1f,
        },
        EngineVoice.Six => new EngineTone
        {
            Cylinders = 6, Intervals = [1f, 1f, 1f, 1f, 1f, 1f], CylinderGains = [1f, 0.96f, 1.03f, 0.98f, 1.02f, 0.95f],
            ThumpHz = 170f, ThumpGain = 0.8f, Resonances = [new(340f, 2f, 0.7f), new(920f, 2.6f, 0.45f), new(2100f, 3.5f, 0.25f)],
            RaspHz = 1900f, Rasp = 0.7f, Roughness = 0f, Drive = 1f, TopHz = 8000f, Hiss = 0f, Level = 1f,
        },
        // A cross-plane V8: the pulses come a little unevenly and unequally, which gives the lumpy burble.
        EngineVoice.V8 => new EngineTone
        {
            Cylinders = 8, Intervals = [1.025f, 0.99f, 0.98f, 1.01f, 1.02f, 0.975f, 1.005f, 0.995f], CylinderGains = [1.08f, 0.97f, 0.94f, 1.03f, 1.06f, 0.92f, 1.02f, 0.98f],
            ThumpHz = 120f, ThumpGain = 1f, Resonances = [new(200f, 1.6f, 0.8f), new(540f, 2.2f, 0.5f), new(1400f, 3f, 0.25f)],
            RaspHz = 1500f, Rasp = 0.75f, Roughness = 0f, Drive = 1f, TopHz = 8000f, Hiss = 0f, Level = 1f,
        },
        // An even-firing V10: hard and bright, between the V8's weight and the V12's scream.
        EngineVoice.V10 => new EngineTone
        {
            Cylinders = 10, Intervals = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f], CylinderGains = [1.03f, 0.96f, 1.01f, 0.98f, 1.04f, 0.97f, 1f, 0.95f, 1.02f, 0.99f],
            ThumpHz = 200f, ThumpGain = 0.7f, Resonances = [new(380f, 1.8f, 0.7f), new(1100f, 2.8f, 0.55f), new(2700f, 4f, 0.35f)],
            RaspHz = 2500f, Rasp = 0.65f, Roughness = 0f, Drive = 1f, TopHz = 8500f, Hiss = 0f, Level = 1f,
        },
        _ => new EngineTone
        {
            Cylinders = 12, Intervals = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f], CylinderGains = [1f, 0.97f, 1.02f, 0.99f, 1.01f, 0.96f, 1.03f, 0.98f, 1f, 0.97f, 1.02f, 0.99f],
            ThumpHz = 240f, ThumpGain = 0.6f, Resonances = [new(520f, 2f, 0.6f), new(1350f, 3f, 0.5f), new(3200f, 4f, 0.35f)],
            RaspHz = 3000f, Rasp = 0.6f, Roughness = 0f, Drive = 1f, TopHz = 9000f, Hiss = 0f, Level = 1f,
        },
    };

    private static Resonance[] Scale(Resonance[] bands, params float[] gains)
    {
        var scaled = new Resonance[bands.Length];
        for (int i = 0; i < bands.Length; i++) scaled[i] = bands[i] with { Gain = bands[i].Gain * (i < gains.Length ? gains[i] : 1f) };
        return scaled;
    }

    // Every voice that plays a layer gets a generator of its own seed, so two cars of a kind never sound in lockstep.
    private static AudioClip EngineClip(string name, EngineTone tone, ref uint seed)
    {
        uint next = seed * 2654435761u;
        seed++;
        return AudioClip.Procedural(name, 1f, () => new EngineSound(tone, next++));
    }

    // A sound of a set length whose samples are worked out when first read.
    private static AudioClip Clip(string name, float seconds, Func<float, float[]> make) =>
        AudioClip.Deferred(name, SoundSynth.Frames(seconds), SoundSynth.Rate, () => make(seconds));
}
