using Quartermile.Engine.Core;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Engine.Audio;

/// <summary>The sound device through one raylib stream fed from the game loop. Every raylib audio call is behind a check of the device and the stream.</summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BlockFrames = 2048;
    private readonly float[] _block = new float[BlockFrames * 2];
    private RL.AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(RL.AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public bool IsDevice => true;

    /// <summary>Opens the default device; null (and one log line) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(DeveloperLog log)
    {
        if (!LooksPresent())
        {
            log.Write(LogLevel.Info, "audio: no sound device found; sounds are silent");
            return null;
        }
        Ray.InitAudioDevice();
        if (!Ray.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Info, "audio: the sound device could not be opened; sounds are silent");
            return null;
        }
        Ray.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = Ray.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Ray.IsAudioStreamValid(stream))
        {
            Ray.CloseAudioDevice();
            log.Write(LogLevel.Info, "audio: no output stream on the sound device; sounds are silent");
            return null;
        }
        Ray.PlayAudioStream(stream);
        log.Write(LogLevel.Info, "audio: sound device open");
        return new RaylibAudioOutput(stream);
    }

    /// <summary>Avoids a device probe (and the sound library's noise on standard error) where there is plainly no sound system.</summary>
    private static bool LooksPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return File.Exists(Path.Combine(home, ".asoundrc")) || File.Exists("/etc/asound.conf");
    }

    public void Pump(AudioMixer mixer, float unscaledDelta)
    {
        if (!_open || !Ray.IsAudioDeviceReady() || !Ray.IsAudioStreamValid(_stream)) return;
        // Both halves of the stream buffer may be free after a long frame.
        for (int i = 0; i < 2 && Ray.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_block, BlockFrames);
            fixed (float* p = _block) Ray.UpdateAudioStream(_stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (Ray.IsAudioDeviceReady())
        {
            if (Ray.IsAudioStreamValid(_stream)) Ray.UnloadAudioStream(_stream);
            Ray.CloseAudioDevice();
        }
    }
}
