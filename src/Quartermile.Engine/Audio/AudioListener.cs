using Quartermile.Engine.Core;

namespace Quartermile.Engine.Audio;

/// <summary>The ears of the scene (normally on the active camera): 3D sources fade with their distance from it.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioSystem System => EngineRuntime.Require().GetSystem<AudioSystem>();

    /// <summary>Master volume 0..1 of the running engine.</summary>
    public static float volume { get => System.MasterVolume; set => System.MasterVolume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Pauses every source of the running engine (positions hold).</summary>
    public static bool pause { get => System.Paused; set => System.Paused = value; }

    /// <inheritdoc />
    protected internal override void OnActivated() => Runtime.GetSystem<AudioSystem>().Listeners.Add(this);

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<AudioSystem>().Listeners.Remove(this);
}
