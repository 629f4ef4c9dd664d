using System.Diagnostics;
using System.Text;

namespace Quartermile.Engine.Core;

/// <summary>Wall time spent in each script type's hooks and each system's stages (on with --profile; off costs one null test).</summary>
public sealed class FrameProfiler
{
    private readonly Dictionary<(Type Type, string Stage), (long Ticks, long Calls)> _entries = new();

    /// <summary>Records one call that began at <paramref name="startTimestamp"/>.</summary>
    public void Add(Type type, string stage, long startTimestamp)
    {
        long elapsed = Stopwatch.GetTimestamp() - startTimestamp;
        var key = (type, stage);
        _entries.TryGetValue(key, out var e);
        _entries[key] = (e.Ticks + elapsed, e.Calls + 1);
    }

    /// <summary>The busiest entries, as text lines: total ms, µs per frame, calls.</summary>
    public string Summary(int frames, int top = 25)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"profile over {frames} frames (wall time inside each hook or stage):");
        foreach (var ((type, stage), (ticks, calls)) in _entries.OrderByDescending(e => e.Value.Ticks).Take(top))
        {
            double ms = ticks * 1000.0 / Stopwatch.Frequency;
            sb.AppendLine($"  {ms,9:F1} ms  {ms * 1000 / Math.Max(1, frames),8:F1} us/frame  {calls,8} calls  {type.Name}.{stage}");
        }
        return sb.ToString();
    }
}
