using Quartermile.Engine.Hosting;
using Quartermile.Race.Autoplay;

namespace Quartermile;

/// <summary>The scripted players the command line can name.</summary>
internal static class AutoplayModes
{
    /// <summary>The modes <see cref="Create"/> knows, for the command line's message.</summary>
    public const string Names = "perfect, early, late, random, idle, career";

    /// <summary>The player for a mode, or null when the mode is unknown in this build.</summary>
    public static IAutoplay? Create(string mode, int seed = 1) => mode switch
    {
        "perfect" => new RaceAutoplay(ShiftStyle.Perfect, seed),
        "early" => new RaceAutoplay(ShiftStyle.Early, seed),
        "late" => new RaceAutoplay(ShiftStyle.Late, seed),
        "random" => new RaceAutoplay(ShiftStyle.Random, seed),
        "idle" => new RaceAutoplay(ShiftStyle.Idle, seed),
        "career" => new CareerAutoplay(new RaceAutoplay(ShiftStyle.Perfect, seed)),
        _ => null,
    };
}
