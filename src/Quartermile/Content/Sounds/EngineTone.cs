namespace Quartermile.Content.Sounds;

/// <summary>A resonance of the exhaust and body: centre, sharpness and how strongly the firing pulses ring it.</summary>
public readonly record struct Resonance(float Hz, float Q, float Gain);

/// <summary>
/// The voicing of one engine layer: the cylinder count and firing pattern set the pitch (firing
/// frequency = rpm / 60 × cylinders / 2), the resonances and the rasp set the colour, the layer's
/// roughness, crackle and drive set how it sounds on and off load. Read-only tuning for <see cref="EngineSound"/>.
/// </summary>
public sealed record EngineTone
{
    /// <summary>Engine speed a layer sounds at pitch 1, rpm: pitch = rpm / this.</summary>
    public const float BaseRpm = 3000f;

    public required int Cylinders { get; init; }
    /// <summary>Gap before each cylinder's pulse relative to an even interval (mean 1); uneven gaps give the burble.</summary>
    public required float[] Intervals { get; init; }
    /// <summary>Each cylinder's pulse strength (mean 1).</summary>
    public required float[] CylinderGains { get; init; }
    /// <summary>Low-pass corner of the direct pressure pulse, Hz: the weight of the note.</summary>
    public required float ThumpHz { get; init; }
    public required float ThumpGain { get; init; }
    public required Resonance[] Resonances { get; init; }
    /// <summary>Centre of the pulse-driven noise (combustion rasp), Hz.</summary>
    public required float RaspHz { get; init; }
    /// <summary>Rasp level relative to the pulse.</summary>
    public required float Rasp { get; init; }
    /// <summary>Random spread of each pulse's strength, 0..1.</summary>
    public required float Roughness { get; init; }
    /// <summary>Random spread of each gap between pulses (a fraction of it): smears the upper harmonics into a roar.</summary>
    public float Jitter { get; init; }
    /// <summary>Chance per pulse of a weak (lean) firing.</summary>
    public float Misfire { get; init; }
    /// <summary>Chance per pulse of an overrun crackle: a strong pulse with a burst of noise.</summary>
    public float Crackle { get; init; }
    /// <summary>Depth of the slow lope of the pulse strength (idle), 0..1.</summary>
    public float Lope { get; init; }
    /// <summary>Soft-clip drive: above 1 the note grows gritty.</summary>
    public required float Drive { get; init; }
    /// <summary>Final low-pass corner, Hz: the brightness.</summary>
    public required float TopHz { get; init; }
    /// <summary>Steady intake and mechanical noise under the note.</summary>
    public required float Hiss { get; init; }
    /// <summary>Output gain.</summary>
    public required float Level { get; init; }

    /// <summary>Firing frequency at pitch 1, Hz.</summary>
    public float FiringHz => BaseRpm / 60f * Cylinders / 2f;
}
