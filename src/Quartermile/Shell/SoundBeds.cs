using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>Background beds of a scene (crowd, ambience) that go quiet with the sound board's effects.</summary>
public sealed class SoundBeds : Script
{
    /// <summary>The scene's sound board; the beds follow its effects source's mute.</summary>
    public GameSounds? board;
    public AudioSource?[] beds = [];

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        bool mute = board?.sfx is { } sfx && sfx.mute;
        foreach (var bed in beds)
            if (bed is not null) bed.mute = mute;
    }
}
