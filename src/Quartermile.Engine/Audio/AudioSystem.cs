using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Audio;

/// <summary>The engine's sources, listeners and mixer; brings every voice up to date after LateUpdate and feeds the output.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the engine ends its systems with Shutdown, which disposes the output")]
public sealed class AudioSystem : EngineSystem
{
    internal readonly List<AudioSource> Sources = new();
    internal readonly List<AudioListener> Listeners = new();
    internal readonly AudioMixer Mixer = new();
    private IAudioOutput _output = new SilentAudioOutput();

    /// <inheritdoc />
    public override int Order => 200;

    /// <summary>True when sound goes to a device; false for the silent backend.</summary>
    public bool HasDevice => _output.IsDevice;

    internal float MasterVolume { get => Mixer.MasterVolume; set => Mixer.MasterVolume = value; }

    internal bool Paused { get => Mixer.Paused; set => Mixer.Paused = value; }

    /// <summary>Opens the sound device if there is one (window host); otherwise stays silent, with one log line.</summary>
    public void UseDevice()
    {
        if (_output.IsDevice) return;
        var device = RaylibAudioOutput.TryOpen(Runtime.Log);
        if (device is null) return;
        _output.Dispose();
        _output = device;
    }

    /// <summary>Closes the device and goes silent (the window is closing).</summary>
    public void CloseDevice()
    {
        if (!_output.IsDevice) return;
        _output.Dispose();
        _output = new SilentAudioOutput();
    }

    /// <inheritdoc />
    protected internal override void AfterLateUpdate(float dt)
    {
        var voices = Mixer.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Owner is { } owner && !owner._destroyed) Apply(owner, v);
        }
        _output.Pump(Mixer, Runtime.Clock.UnscaledDeltaTime);
        CountOneShots();
        Mixer.Collect();
    }

    private void CountOneShots()
    {
        for (int i = 0; i < Sources.Count; i++) Sources[i].OneShotsPlaying = 0;
        var voices = Mixer.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.OneShot && v.Playing && v.Owner is { } o) o.OneShotsPlaying++;
        }
    }

    /// <summary>Copies the source's live settings (volume, pitch, loop, mute, distance fade, pan, filter) into a voice.</summary>
    internal void Apply(AudioSource s, Voice v)
    {
        v.Pitch = s.pitch;
        v.Muted = s.mute;
        if (!v.OneShot) v.Loop = s.loop;
        float gain = s.volume * v.VolumeScale;
        float pan = s.panStereo;
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        if (blend > 0f && Listeners.Count > 0)
        {
            var listener = Listeners[^1].transform;
            var offset = s.transform.position - listener.position;
            float d = offset.Length();
            float lo = MathF.Max(0f, s.minDistance), hi = MathF.Max(lo + 1e-3f, s.maxDistance);
            float fade = d <= lo ? 1f : d >= hi ? 0f : 1f - (d - lo) / (hi - lo);
            gain *= 1f + (fade - 1f) * blend;
            float side = d > 1e-4f ? Vector3.Dot(offset / d, listener.right) : 0f;
            pan = pan * (1f - blend) + side * 0.8f * blend;
        }
        v.Gain = gain;
        v.Pan = pan;
        var filter = s.Filter;
        if (filter is not null && filter.isActiveAndEnabled)
        {
            // The coefficients are a pure function of cutoff and Q: work them out again only when either changes.
            if (!v.Filtered || v.FilterCutoff != filter.cutoffFrequency || v.FilterQ != filter.highpassResonanceQ)
            {
                AudioHighPassFilter.Coefficients(filter.cutoffFrequency, filter.highpassResonanceQ, AudioMixer.OutputRate, out v.B0, out v.B1, out v.B2, out v.A1, out v.A2);
                v.FilterCutoff = filter.cutoffFrequency;
                v.FilterQ = filter.highpassResonanceQ;
            }
            v.Filtered = true;
        }
        else v.Filtered = false;
    }

    internal void StopOneShots(AudioSource s)
    {
        var voices = Mixer.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.OneShot && ReferenceEquals(v.Owner, s)) v.Playing = false;
        }
        s.OneShotsPlaying = 0;
    }

    /// <inheritdoc />
    protected internal override void Shutdown()
    {
        _output.Dispose();
        _output = new SilentAudioOutput();
    }
}
