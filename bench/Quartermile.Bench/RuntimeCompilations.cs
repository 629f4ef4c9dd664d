using System.Diagnostics.Tracing;

namespace Quartermile.Bench;

/// <summary>
/// Records the methods the runtime compiles and the threads it starts, with their times, so the frames of a loop
/// that allocate can be matched to the runtime work in them (a recompile that restarts the compiler's thread
/// allocates on the thread that triggered it).
/// </summary>
internal sealed class RuntimeCompilations : EventListener
{
    private readonly List<(DateTime When, string What)> _events = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Compilation (0x10) and threading (0x10000) events.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10010);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        string? what = e.EventName switch
        {
            "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2" or "MethodLoadVerbose" =>
                $"compiled {Field(e, "MethodNamespace")}.{Field(e, "MethodName")} (flags {Field(e, "MethodFlags")})",
            { } name when name.StartsWith("ThreadCreated", StringComparison.Ordinal) || name.StartsWith("ThreadCreating", StringComparison.Ordinal) => name,
            _ => null,
        };
        if (what is null) return;
        lock (_events) _events.Add((e.TimeStamp.ToUniversalTime(), what));
    }

    private static string Field(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i < 0 || e.Payload is null ? "?" : e.Payload[i]?.ToString() ?? "?";
    }

    /// <summary>The events between two times, oldest first.</summary>
    public List<(DateTime When, string What)> Between(DateTime from, DateTime to)
    {
        lock (_events) return _events.Where(x => x.When >= from && x.When <= to).OrderBy(x => x.When).ToList();
    }
}
