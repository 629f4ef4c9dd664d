using Quartermile.Engine.Core;

namespace Quartermile.Race.Replay;

/// <summary>
/// What the next race scene of an engine is for: played, a challenge against a shared run, a replay or
/// a simulation. Lives in the engine's services; no session means an ordinary race.
/// </summary>
public sealed class RaceSession
{
    /// <summary>How the race is driven.</summary>
    public RaceMode Mode { get; init; }

    /// <summary>The tape driven (replay, simulation) or raced as the ghost (challenge).</summary>
    public RunTape? Tape { get; init; }

    /// <summary>Changes to the tape's choices a simulation tries (null: as recorded).</summary>
    public TapePlan? Plan { get; init; }

    /// <summary>The session of the running engine (an ordinary race when none).</summary>
    public static RaceSession Current =>
        EngineRuntime.Current?.Services.Find<RaceSession>() ?? Ordinary;

    private static readonly RaceSession Ordinary = new() { Mode = RaceMode.Play };

    /// <summary>Sets the session of an engine's next races.</summary>
    public static void Set(EngineRuntime runtime, RaceSession session)
    {
        runtime.Services.Remove<RaceSession>();
        runtime.Services.Register(session);
    }

    /// <summary>Back to ordinary races.</summary>
    public static void Clear(EngineRuntime runtime) => runtime.Services.Remove<RaceSession>();

    /// <summary>True when the player's inputs come from a tape, not from the controls.</summary>
    public bool Driven => Mode is RaceMode.Replay or RaceMode.Simulate;
}
