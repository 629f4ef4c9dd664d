using System.Diagnostics;

namespace Quartermile.Bench;

/// <summary>Times repeated runs of an action after warm-up, reporting the median and p99 and the bytes allocated per run.</summary>
internal static class Measure
{
    public static (double MedianNs, double P99Ns, double BytesPerRun) Repeat(Action action, int warmup, int runs)
    {
        for (int i = 0; i < warmup; i++) action();
        var samples = new double[runs];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(samples);
        return (samples[runs / 2], samples[Math.Min(runs - 1, (int)(runs * 0.99))], bytes / (double)runs);
    }
}
