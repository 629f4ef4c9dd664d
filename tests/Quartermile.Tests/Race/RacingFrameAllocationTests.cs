using Quartermile.Engine.Core;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;

namespace Quartermile.Tests.Race;

/// <summary>
/// A racing frame allocates nothing: launch, every gear change of both cars, nitrous and the run to the line.
/// Garbage made while racing is collected while racing, and a collection is a dropped frame.
/// </summary>
public sealed class RacingFrameAllocationTests : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-race-bytes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(ShiftStyle.Perfect)]
    [InlineData(ShiftStyle.Late)]
    public void No_frame_of_a_headless_race_allocates_from_the_first_second_to_the_finish(ShiftStyle style)
    {
        // The first race loads the code's types and fills the process-wide caches; the second is the one measured.
        Race(style, measured: null);
        var frames = new List<string>();
        int raced = Race(style, frames);

        Assert.True(raced > 500, $"only {raced} racing frames");
        Assert.True(frames.Count == 0, $"{frames.Count} racing frames allocated:\n" + string.Join("\n", frames.Take(20)));
    }

    // One whole race on the day strip with the scripted player; each frame after the first second that allocated is listed with the hooks that allocated in it.
    private int Race(ShiftStyle style, List<string>? measured)
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _folder, Seed = 3, Headless = true, BackgroundLoading = false });
        GameSetup.Register(runtime);
        runtime.Profiler = new FrameProfiler();
        runtime.LoadScene(4);
        runtime.RunFrame(FrameTime);
        var controller = RaceStripScene.Last?.Controller ?? throw new InvalidOperationException("the strip built no race controller");
        var player = new RaceAutoplay(style, 3);
        double start = runtime.Clock.GameTime;
        int raced = 0;
        while (controller.Outcome == RaceOutcome.Undecided && runtime.Clock.GameTime - start < 60)
        {
            player.BeforeFrame(runtime);
            runtime.Profiler.ClearBytes();
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.RunFrame(FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame that decides the race builds the results: not a racing frame.
            if (runtime.Clock.GameTime - start < 1.0 || controller.Outcome != RaceOutcome.Undecided) continue;
            raced++;
            if (bytes > 0 && measured is not null)
                measured.Add($"t = {runtime.Clock.GameTime - start:F2} s, {bytes} B: " +
                    string.Join(", ", runtime.Profiler.Allocations().OrderByDescending(a => a.Bytes).Select(a => $"{a.Name} {a.Bytes}")));
        }
        Assert.NotEqual(RaceOutcome.Undecided, controller.Outcome);
        return raced;
    }
}
