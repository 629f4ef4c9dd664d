using System.Diagnostics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Hosting;

/// <summary>Counts a run's frames, time and allocations for the report.</summary>
public sealed class RunStatistics
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private long _allocatedAtOneSecond = -1;
    private int _framesAtOneSecond;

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

    /// <summary>Call after every frame on the frame loop's thread.</summary>
    public void FrameDone(EngineRuntime runtime)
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
