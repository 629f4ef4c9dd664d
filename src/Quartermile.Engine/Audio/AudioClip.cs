namespace Quartermile.Engine.Audio;

/// <summary>Sound samples in memory (floats −1..1, channels interleaved).</summary>
public sealed class AudioClip
{
    private float[]? _data;
    private readonly Func<AudioGenerator>? _generator;
    private Func<float[]>? _make;

    private AudioClip(string name, int frames, int channels, int frequency, Func<AudioGenerator>? generator = null, Func<float[]>? make = null)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        _generator = generator;
        _make = make;
        _data = generator is not null ? [] : make is null ? new float[frames * channels] : null;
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
        mono.CopyTo(clip.Data);
        return clip;
    }

    /// <summary>
    /// A mono clip of <paramref name="frames"/> samples that <paramref name="make"/> works out the first time they are
    /// read: mixed by an audible output, read with <see cref="GetData"/>, or asked for with <see cref="MakeSamples"/>.
    /// A silent output only moves play positions, so it never makes them. Samples past the length are dropped, missing
    /// ones are silence.
    /// </summary>
    public static AudioClip Deferred(string name, int frames, int frequency, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames), "a clip needs at least one sample");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "sample rate out of range");
        return new AudioClip(name, frames, 1, frequency, make: make);
    }

    /// <summary>True while a deferred clip's samples are not made yet.</summary>
    public bool isDeferred => _data is null;

    /// <summary>Makes a deferred clip's samples now (nothing for any other clip), so its first playing costs nothing.</summary>
    public void MakeSamples() => _ = Data;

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

    internal float[] Data => _data ?? Make();

    private float[] Make()
    {
        var made = _make!();
        var data = made.Length == samples ? made : new float[samples];
        if (!ReferenceEquals(data, made)) made.AsSpan(0, Math.Min(made.Length, samples)).CopyTo(data);
        _make = null;
        return _data = data;
    }

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetSamples"/>; values are clamped to −1..1.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0 || isProcedural) return false;
        int start = offsetSamples * channels;
        var stored = Data;
        int n = Math.Min(data.Length, stored.Length - start);
        if (n <= 0) return false;
        for (int i = 0; i < n; i++) stored[start + i] = Math.Clamp(data[i], -1f, 1f);
        return true;
    }

    /// <summary>Reads interleaved samples starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0 || isProcedural) return false;
        int start = offsetSamples * channels;
        var stored = Data;
        int n = Math.Min(data.Length, stored.Length - start);
        if (n <= 0) return false;
        Array.Copy(stored, start, data, 0, n);
        return true;
    }
}
