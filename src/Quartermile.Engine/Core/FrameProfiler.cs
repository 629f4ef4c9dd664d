using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Quartermile.Engine.Core;

/// <summary>
/// Wall time and managed bytes allocated in each script type's hooks and each system's stages (on with
/// --profile; off costs one null test). Stages nest: every <see cref="Begin"/> is closed by one <see cref="Add"/>.
/// Stage names are told apart by reference (pass string literals), which keeps a measured call's own cost
/// to a few tens of nanoseconds.
/// </summary>
public sealed class FrameProfiler
{
    private readonly Dictionary<(Type Type, string Stage), Entry> _entries = new(new ReferenceKeys());

    private struct Entry
    {
        public long Ticks, Calls, Bytes;
    }

    private sealed class ReferenceKeys : IEqualityComparer<(Type Type, string Stage)>
    {
        public bool Equals((Type Type, string Stage) a, (Type Type, string Stage) b) =>
            ReferenceEquals(a.Type, b.Type) && ReferenceEquals(a.Stage, b.Stage);

        public int GetHashCode((Type Type, string Stage) k) =>
            RuntimeHelpers.GetHashCode(k.Type) * 31 + RuntimeHelpers.GetHashCode(k.Stage);
    }
    private long[] _bytesAtBegin = new long[16];
    private int _depth;

    /// <summary>Opens a measured call; returns its start timestamp for <see cref="Add"/>.</summary>
    public long Begin()
    {
        if (_depth == _bytesAtBegin.Length) Array.Resize(ref _bytesAtBegin, _depth * 2);
        _bytesAtBegin[_depth++] = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Closes the call opened last, which began at <paramref name="startTimestamp"/>.</summary>
    public void Add(Type type, string stage, long startTimestamp)
    {
        long elapsed = Stopwatch.GetTimestamp() - startTimestamp;
        long bytes = _depth > 0 ? GC.GetAllocatedBytesForCurrentThread() - _bytesAtBegin[--_depth] : 0;
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, (type, stage), out _);
        e.Ticks += elapsed;
        e.Calls++;
        e.Bytes += bytes;
    }

    /// <summary>Sets every entry's byte count back to zero (no allocation), so <see cref="Allocations"/> tells one frame's.</summary>
    public void ClearBytes()
    {
        foreach (var key in _entries.Keys) CollectionsMarshal.GetValueRefOrNullRef(_entries, key).Bytes = 0;
    }

    /// <summary>The entries that allocated, as "Type.Stage" and bytes (nested stages count in their parents too).</summary>
    public IEnumerable<(string Name, long Bytes)> Allocations() =>
        _entries.Where(e => e.Value.Bytes > 0).Select(e => (e.Key.Type.Name + "." + e.Key.Stage, e.Value.Bytes));

    /// <summary>The busiest entries, as text lines: total ms, µs per frame, calls, bytes per frame.</summary>
    public string Summary(int frames, int top = 25)
    {
        var sb = new StringBuilder();
        sb.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"profile over {frames} frames (wall time and managed bytes inside each hook or stage):");
        foreach (var ((type, stage), e) in _entries.OrderByDescending(e => e.Value.Ticks).Take(top))
        {
            var (ticks, calls, bytes) = (e.Ticks, e.Calls, e.Bytes);
            double ms = ticks * 1000.0 / Stopwatch.Frequency;
            int n = Math.Max(1, frames);
            sb.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"  {ms,9:F1} ms  {ms * 1000 / n,8:F1} us/frame  {calls,8} calls  {bytes / (double)n,8:F1} B/frame  {type.Name}.{stage}");
        }
        return sb.ToString();
    }
}
