using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;

namespace Quartermile.Vehicle;

// The three looping engine layers and the start sound.
public abstract partial class CarControllerBase
{
    /// <summary>Creates the on-load, off-load and idle layers (silent until the engine sound update).</summary>
    protected virtual void CreateEngineSounds()
    {
        engineSoundOn = Zeph_CreateAudioSource.NewAudioSource(gameObject, "Engine Sound On AudioSource", 5f, 100f, 0f, engineClipOn, true, true, false);
        engineSoundOff = Zeph_CreateAudioSource.NewAudioSource(gameObject, "Engine Sound Off AudioSource", 5f, 100f, 0f, engineClipOff, true, true, false);
        engineSoundIdle = Zeph_CreateAudioSource.NewAudioSource(gameObject, "Engine Sound Idle AudioSource", 5f, 100f, 0f, engineClipIdle, true, true, false);
    }

    private void PlayStartSound()
    {
        engineStartSound = Zeph_CreateAudioSource.NewAudioSource(gameObject, "Engine Start AudioSource", 5f, 10f, 1f, engineStartClip, false, true, true);
    }

    /// <summary>Volume and pitch of the engine layers from throttle and engine speed.</summary>
    internal void EngineSounds(float dt)
    {
        if (engineSoundOn is null || engineSoundOff is null || engineSoundIdle is null) return;
        float t = Mathf.Clamp01(dt * 50f);
        if (engineRunning)
        {
            if (!engineSoundOn.isPlaying) engineSoundOn.Play();
            if (!engineSoundOff.isPlaying) engineSoundOff.Play();
            if (!engineSoundIdle.isPlaying) engineSoundIdle.Play();
        }
        else
        {
            engineSoundOn.pitch *= 1f - t;
            engineSoundOff.pitch *= 1f - t;
            engineSoundIdle.pitch *= 1f - t;
            if (engineSoundOn.pitch <= 0.1f && engineSoundOff.pitch <= 0.1f && engineSoundIdle.pitch <= 0.1f)
            {
                engineSoundOn.Stop();
                engineSoundOff.Stop();
                engineSoundIdle.Stop();
                return;
            }
        }

        // The layers sound the engine at engineSoundRPM at pitch 1, so the pitch is the engine speed over it:
        // the note sits on the real firing frequency of the engine's cylinders at every rpm.
        float target = engineSoundRPM > 0f ? Mathf.Max(0f, engineRPM) / engineSoundRPM : 0f;
        float load = EngineLoad;
        engineSoundOn.volume = load;
        engineSoundOn.pitch += (target - engineSoundOn.pitch) * t;
        engineSoundOff.volume = 1f - load - engineSoundIdle.volume;
        engineSoundOff.pitch += (target - engineSoundOff.pitch) * t;
        engineSoundIdle.volume = 1f - Mathf.Clamp01(engineRPM / (0.5f * maxEngineRPM));
        engineSoundIdle.pitch += (target - engineSoundIdle.pitch) * t;
    }

    /// <summary>
    /// How hard the engine is pulling, 0..1, for the on-load and off-load balance: the throttle, eased
    /// off while a gear change has the clutch open on the move, so a shift is heard as a lift.
    /// </summary>
    internal float EngineLoad => changingGear && speed > 10f ? _gasInput * ShiftLoad : _gasInput;

    /// <summary>Share of the throttle the engine note keeps during a gear change on the move.</summary>
    private const float ShiftLoad = 0.35f;

    /// <summary>A random clip of a list, or null for an empty list.</summary>
    protected static AudioClip? RandomClip(AudioClip[] clips) => clips.Length == 0 ? null : clips[Random.Range(0, clips.Length)];
}
