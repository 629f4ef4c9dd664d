using Quartermile.Engine.Core;

namespace Quartermile.Race.Replay;

/// <summary>The tape of an engine's last finished race, for the results screen's coach and SHARE.</summary>
public sealed class RunHistory
{
    /// <summary>The last race's tape, null before the first.</summary>
    public RunTape? Last { get; set; }

    /// <summary>True when the last race became the best run of its car on its strip.</summary>
    public bool LastWasBest { get; set; }

    /// <summary>The history of the running engine.</summary>
    public static RunHistory Current => (EngineRuntime.Current ?? throw new InvalidOperationException("no engine on this thread")).Services.GetOrAdd<RunHistory>();
}
