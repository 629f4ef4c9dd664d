using System.Diagnostics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Hosting;

/// <summary>Counts a run's frames, time and allocations for the report.</summary>
public sealed class RunStatistics
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private long _allocatedAtOneSecond = -1;
    private int _framesAtOneSecond;
    private long _bytesAfterLastFrame = -1;
    private FrameKindTally[] _tallies = [];
    private bool[] _wasKind = [];

    /// <summary>Frames of one kind (see <see cref="FrameKinds"/>) and the managed bytes they allocated.</summary>
    public readonly record struct FrameKindTally(int Frames, int AllocatingFrames, long AllocatedBytes);

    /// <summary>The tally of the kind at <paramref name="index"/> in <see cref="FrameKinds.All"/> (zero before it was first counted).</summary>
    public FrameKindTally Tally(int index) => (uint)index < (uint)_tallies.Length ? _tallies[index] : default;

    /// <summary>Frames run.</summary>
    public int Frames { get; private set; }

    /// <summary>Wall-clock seconds since the run began.</summary>
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    /// <summary>Managed bytes allocated per frame after the first second of unscaled time (−1 before there is a figure).</summary>
    public double AllocatedBytesPerFrame { get; private set; } = -1;

    /// <summary>Resident memory in bytes once a minute of unscaled time had passed (−1 before).</summary>
    public long ResidentBytesAtOneMinute { get; private set; } = -1;

    /// <summary>Live managed bytes (after a full collection) once a minute of unscaled time had passed (−1 before).</summary>
    public long ManagedBytesAtOneMinute { get; private set; } = -1;

    /// <summary>Call just before each frame runs, after the host's own work for it (input, a scripted player): what a frame kind allocated is counted from here.</summary>
    public void FrameBegins() => _bytesAfterLastFrame = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Call after every frame on the frame loop's thread.</summary>
    public void FrameDone(EngineRuntime runtime)
    {
        if (runtime.Services.Find<FrameKinds>() is { All.Count: > 0 } kinds) CountKinds(runtime, kinds.All, GC.GetAllocatedBytesForCurrentThread());
        FrameFigures(runtime);
        _bytesAfterLastFrame = GC.GetAllocatedBytesForCurrentThread();
    }

    private void CountKinds(EngineRuntime runtime, IReadOnlyList<(string Name, Func<bool> Now)> kinds, long bytes)
    {
        if (_tallies.Length < kinds.Count)
        {
            Array.Resize(ref _tallies, kinds.Count);
            Array.Resize(ref _wasKind, kinds.Count);
        }
        long allocated = _bytesAfterLastFrame < 0 ? 0 : bytes - _bytesAfterLastFrame;
        for (int i = 0; i < kinds.Count; i++)
        {
            bool now;
            try { now = kinds[i].Now(); }
            catch (Exception e)
            {
                runtime.Log.Write(LogLevel.Error, $"report frame kind {kinds[i].Name}: {e.Message}");
                now = false;
            }
            if (now && _wasKind[i])
            {
                var t = _tallies[i];
                _tallies[i] = allocated > 0
                    ? new FrameKindTally(t.Frames + 1, t.AllocatingFrames + 1, t.AllocatedBytes + allocated)
                    : t with { Frames = t.Frames + 1 };
            }
            _wasKind[i] = now;
        }
    }

    private void FrameFigures(EngineRuntime runtime)
    {
        Frames++;
        if (ResidentBytesAtOneMinute < 0 && runtime.Clock.UnscaledTime >= 60.0)
        {
            ResidentBytesAtOneMinute = Environment.WorkingSet;
            ManagedBytesAtOneMinute = GC.GetTotalMemory(forceFullCollection: true);
        }
        if (_allocatedAtOneSecond < 0)
        {
            if (runtime.Clock.UnscaledTime >= 1.0)
            {
                _allocatedAtOneSecond = GC.GetAllocatedBytesForCurrentThread();
                _framesAtOneSecond = Frames;
            }
            return;
        }
        int frames = Frames - _framesAtOneSecond;
        if (frames > 0)
            AllocatedBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtOneSecond) / (double)frames;
    }
}
