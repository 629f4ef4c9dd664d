// Temporary stand-ins for engine audio types that are not on main yet (state only, no sound).
// Delete this file when the audio layer lands.
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Audio;

public sealed class AudioClip
{
    private AudioClip(string name, int samples, int frequency) { this.name = name; this.samples = samples; this.frequency = frequency; }
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> mono, int frequency) => new(name, mono.Length, frequency);
    public string name { get; set; }
    public int samples { get; }
    public int frequency { get; }
    public float length => samples / (float)frequency;
}

public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f;
    public bool loop, mute, playOnAwake;
    public bool isPlaying { get; private set; }
    public void Play() => isPlaying = clip is not null;
    public void Stop() => isPlaying = false;
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { }
}

public sealed class AudioHighPassFilter : Behaviour
{
    public float cutoffFrequency = 5000f, highpassResonanceQ = 1f;
}
