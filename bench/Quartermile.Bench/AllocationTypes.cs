using System.Diagnostics.Tracing;

namespace Quartermile.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB allocated) by type, to find what allocates in a frame loop.</summary>
internal sealed class AllocationTypes : EventListener
{
    public readonly Dictionary<string, int> Samples = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var type = e.Payload[i]?.ToString() ?? "?";
        lock (Samples) Samples[type] = Samples.GetValueOrDefault(type) + 1;
    }
}
