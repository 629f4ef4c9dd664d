using Quartermile.Engine.Core;

namespace Quartermile.Engine.Storage;

/// <summary>
/// Fault injection for the stores, registered with an engine's services by tests: makes a write point fail as a
/// full disk or a locked file would, or "kills" the game there, after which nothing more reaches the disk.
/// </summary>
public sealed class StorageFaults
{
    private readonly Dictionary<WritePoint, int> _hits = new();

    /// <summary>The point at which the game dies, or null.</summary>
    public WritePoint? KillAt { get; set; }

    /// <summary>How many passes of <see cref="KillAt"/> to let through before the kill.</summary>
    public int KillAfter { get; set; }

    /// <summary>Points that fail with an I/O error, as long as they are in this set.</summary>
    public HashSet<WritePoint> Failing { get; } = new();

    /// <summary>True once the kill happened: every later write fails too.</summary>
    public bool Killed { get; private set; }

    /// <summary>Passes of each point so far.</summary>
    public int Hits(WritePoint point) => _hits.GetValueOrDefault(point);

    /// <summary>Called by the stores just before <paramref name="point"/>; throws the injected fault.</summary>
    public void Pass(WritePoint point)
    {
        int n = _hits.GetValueOrDefault(point);
        _hits[point] = n + 1;
        if (!Killed && KillAt == point && n >= KillAfter) Killed = true;
        if (Killed) throw new StorageFaultException($"killed before {point}");
        if (Failing.Contains(point)) throw new StorageFaultException($"injected failure at {point}");
    }

    /// <summary>Passes <paramref name="point"/> on the running engine's faults, when a test registered them.</summary>
    public static void At(WritePoint point) => EngineRuntime.Current?.Services.Find<StorageFaults>()?.Pass(point);
}

/// <summary>The I/O error an injected fault raises (handled wherever a real one is).</summary>
public sealed class StorageFaultException(string message) : IOException(message);
