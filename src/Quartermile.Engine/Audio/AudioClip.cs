namespace Quartermile.Engine.Audio;

/// <summary>Sound samples in memory (floats −1..1, channels interleaved).</summary>
public sealed class AudioClip
{
    private readonly float[] _data;
    private readonly Func<AudioGenerator>? _generator;

    private AudioClip(string name, int frames, int channels, int frequency, Func<AudioGenerator>? generator = null)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        _generator = generator;
        _data = generator is null ? new float[frames * channels] : [];
    }

    /// <summary>Creates a silent clip of <paramref name="lengthSamples"/> frames; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip needs at least one sample");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "sample rate out of range");
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>A mono clip holding the given samples.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> mono, int frequency)
    {
        var clip = Create(name, Math.Max(1, mono.Length), 1, frequency);
        mono.CopyTo(clip._data);
        return clip;
    }

    /// <summary>
    /// A mono clip made while it plays: every voice playing it gets its own generator from
    /// <paramref name="generator"/> the first time it is mixed. <paramref name="seconds"/> is the
    /// nominal length at pitch 1 (a looping source repeats it; a one-shot ends after it). Holds no
    /// samples, so <see cref="GetData"/> and <see cref="SetData"/> do nothing.
    /// </summary>
    public static AudioClip Procedural(string name, float seconds, Func<AudioGenerator> generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "a clip needs a length");
        int frames = Math.Max(1, (int)(seconds * AudioMixer.OutputRate));
        return new AudioClip(name, frames, 1, AudioMixer.OutputRate, generator);
    }

    /// <summary>True for a clip made while it plays (<see cref="Procedural"/>).</summary>
    public bool isProcedural => _generator is not null;

    /// <summary>A new generator of a procedural clip (null for a clip of samples).</summary>
    public AudioGenerator? CreateGenerator() => _generator?.Invoke();

    /// <summary>A name for logs.</summary>
    public string name { get; set; }

    /// <summary>Length in frames (samples per channel).</summary>
    public int samples { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels { get; }

    /// <summary>Sample rate, Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Always loaded (clips live in memory).</summary>
    public bool loadState => true;

    internal float[] Data => _data;

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetSamples"/>; values are clamped to −1..1.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0 || isProcedural) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, _data.Length - start);
        if (n <= 0) return false;
        for (int i = 0; i < n; i++) _data[start + i] = Math.Clamp(data[i], -1f, 1f);
        return true;
    }

    /// <summary>Reads interleaved samples starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0 || isProcedural) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, _data.Length - start);
        if (n <= 0) return false;
        Array.Copy(_data, start, data, 0, n);
        return true;
    }
}
