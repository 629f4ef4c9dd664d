using Quartermile.Engine.Core;

namespace Quartermile.Engine.Audio;

/// <summary>Plays clips: one main voice (<see cref="Play"/>) plus overlapping one-shots; 2D or 3D (faded between min and max distance from the listener).</summary>
public sealed class AudioSource : Behaviour
{
    private Voice? _main;
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _pendingTime;
    internal int OneShotsPlaying;
    private AudioHighPassFilter? _filter;
    private int _filterLookedUp = -1;

    /// <summary>The object's high-pass filter, looked up again only when its components change.</summary>
    internal AudioHighPassFilter? Filter
    {
        get
        {
            var go = gameObject;
            if (_filterLookedUp != go.ComponentsVersion || (_filter is not null && _filter._destroyed))
            {
                _filter = go.GetComponent<AudioHighPassFilter>();
                _filterLookedUp = go.ComponentsVersion;
            }
            return _filter;
        }
    }

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip;

    /// <summary>Start playing when the source becomes active (if it has a clip).</summary>
    public bool playOnAwake = true;

    /// <summary>Repeat the clip.</summary>
    public bool loop;

    /// <summary>Silence the source; the play position keeps moving.</summary>
    public bool mute;

    /// <summary>0 = plain 2D sound, 1 = fully 3D (faded and panned by the listener).</summary>
    public float spatialBlend;

    /// <summary>Full volume within this distance, metres.</summary>
    public float minDistance = 1f;

    /// <summary>Silent beyond this distance; the volume falls linearly from min to max distance.</summary>
    public float maxDistance = 500f;

    /// <summary>Left/right balance of a 2D sound, −1..1.</summary>
    public float panStereo;

    /// <summary>Volume 0..1.</summary>
    public float volume { get => _volume; set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>Playback speed and pitch, 0..3 (1 = as recorded).</summary>
    public float pitch { get => _pitch; set => _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 3f); }

    /// <summary>True while the clip or a one-shot is sounding (muted sounds count).</summary>
    public bool isPlaying => (_main is { Playing: true, Paused: false }) || OneShotsPlaying > 0;

    /// <summary>Play position of the main clip in seconds.</summary>
    public float time
    {
        get
        {
            if (_main is { Clip: { } c }) return (float)(_main.Position / c.frequency);
            return (float)_pendingTime;
        }
        set
        {
            if (_main is { Clip: { } c }) _main.Position = Math.Clamp(value, 0f, c.length) * c.frequency % Math.Max(1, c.samples);
            else _pendingTime = Math.Max(0f, value);
        }
    }

    private AudioSystem System => Runtime.GetSystem<AudioSystem>();

    /// <summary>Plays <see cref="clip"/> from the start (or from <see cref="time"/> if it was set while stopped).</summary>
    public void Play()
    {
        if (clip is null)
        {
            Debug.LogWarning($"AudioSource on '{name}': Play with no clip");
            return;
        }
        if (!isActiveAndEnabled) return;
        var v = _main ??= System.Mixer.Acquire();
        v.Owner = this;
        v.Clip = clip;
        v.Position = Math.Clamp(_pendingTime * clip.frequency, 0, clip.samples - 1);
        _pendingTime = 0;
        v.Playing = true;
        v.Paused = false;
        v.Started = false;
        v.ClearFilter();
        System.Apply(this, v);
    }

    /// <summary>Stops the clip and every one-shot; the position returns to the start.</summary>
    public void Stop()
    {
        if (_main is not null) { _main.Playing = false; _main.Position = 0; }
        _pendingTime = 0;
        System.StopOneShots(this);
    }

    /// <summary>Holds the clip at its position.</summary>
    public void Pause() { if (_main is not null) _main.Paused = true; }

    /// <summary>Continues a paused clip.</summary>
    public void UnPause() { if (_main is not null) _main.Paused = false; }

    /// <summary>Plays a clip once on top of whatever the source plays; one-shots overlap and never cut each other.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        var v = System.Mixer.Acquire();
        v.Owner = this;
        v.OneShot = true;
        v.Clip = oneShot;
        v.VolumeScale = Math.Max(0f, volumeScale);
        v.Playing = true;
        OneShotsPlaying++;
        System.Apply(this, v);
    }

    /// <inheritdoc />
    protected internal override void OnActivated()
    {
        System.Sources.Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDeactivated()
    {
        var system = System;
        system.Sources.Remove(this);
        system.StopOneShots(this);
        if (_main is not null)
        {
            system.Mixer.Release(_main);
            _main = null;
        }
    }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneContext context)
    {
        var s = (AudioSource)source;
        context.CopyFields(source, this);
        _volume = s._volume;
        _pitch = s._pitch;
    }
}
