using Quartermile.Engine.Audio;

namespace Quartermile.Content.Sounds;

/// <summary>The beds a strip plays under the engines: its crowd and its air, both made while they play.</summary>
public static class StripSounds
{
    /// <summary>The grandstand crowd.</summary>
    public static AudioClip Crowd(uint seed = 11) => AudioClip.Procedural("Crowd", 10f, () => new CrowdBed(seed));

    /// <summary>The strip's air for its mood.</summary>
    public static AudioClip Ambience(AmbienceBed.Mood mood, uint seed = 23) =>
        AudioClip.Procedural($"Ambience {mood}", 10f, () => new AmbienceBed(mood, seed));
}
