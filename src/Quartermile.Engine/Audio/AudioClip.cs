namespace Quartermile.Engine.Audio;

/// <summary>Sound samples in memory (floats −1..1, channels interleaved).</summary>
public sealed class AudioClip
{
    private float[] _data;

    private AudioClip(string name, int frames, int channels, int frequency)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        _data = new float[frames * channels];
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
        if (data is null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, _data.Length - start);
        if (n <= 0) return false;
        for (int i = 0; i < n; i++) _data[start + i] = Math.Clamp(data[i], -1f, 1f);
        return true;
    }

    /// <summary>Reads interleaved samples starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, _data.Length - start);
        if (n <= 0) return false;
        Array.Copy(_data, start, data, 0, n);
        return true;
    }
}
