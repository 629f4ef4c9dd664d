namespace Quartermile.Engine.Audio;

/// <summary>Where mixed sound goes: a device, or nowhere (the silent backend, which only keeps time).</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>A real device.</summary>
    bool IsDevice { get; }

    /// <summary>Called once per frame after the voices are updated.</summary>
    void Pump(AudioMixer mixer, float unscaledDelta);
}
