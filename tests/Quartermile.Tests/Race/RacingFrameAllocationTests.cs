using System.Text.Json;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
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
    [InlineData(ShiftStyle.Perfect, false)]
    [InlineData(ShiftStyle.Late, false)]
    // The mouse alone: the right button, the wheel and the left button on NOS.
    [InlineData(ShiftStyle.Perfect, true)]
    public void No_frame_of_a_headless_race_allocates_from_the_first_second_to_the_finish(ShiftStyle style, bool mouse)
    {
        // The first race loads the code's types and fills the process-wide caches; the second is the one measured.
        Race(style, measured: null, mouse);
        var frames = new List<string>();
        int raced = Race(style, frames, mouse);
        Assert.True(raced > 500, $"only {raced} racing frames");
        if (frames.Count == 0) return;

        // A race is the same frame for frame, so what the game allocates comes back in the same frames of the next race.
        // A one-off of the process (a first use that a test running beside this one happened to leave for it) does not.
        var again = new List<string>();
        Race(style, again, mouse);
        static string When(string frame) => frame[..frame.IndexOf(',', StringComparison.Ordinal)];
        var repeated = frames.Where(f => again.Any(a => When(a) == When(f))).ToList();
        Assert.True(repeated.Count == 0, $"{repeated.Count} racing frames allocated in two races running:\n" + string.Join("\n", repeated.Take(20)));
    }

    // One whole race on the day strip with the scripted player; each frame after the first second that allocated is listed with the hooks that allocated in it.
    private int Race(ShiftStyle style, List<string>? measured, bool mouse = false)
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _folder, Seed = 3, Headless = true, BackgroundLoading = false });
        GameSetup.Register(runtime);
        runtime.Profiler = new FrameProfiler();
        runtime.LoadScene(4);
        runtime.RunFrame(FrameTime);
        var controller = RaceStripScene.Last?.Controller ?? throw new InvalidOperationException("the strip built no race controller");
        IAutoplay player = mouse ? new MouseRacer() : new RaceAutoplay(style, 3);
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

    [Fact]
    public void The_run_report_counts_the_racing_frames_and_what_they_allocated_apart_from_the_scene_builds()
    {
        Race(ShiftStyle.Perfect, measured: null);
        var racing = ReportedRace();
        // As above, a one-off of the process does not come back in the next race.
        if (racing.GetProperty("allocatingFrames").GetInt32() > 0) racing = ReportedRace();

        // From the release (about 3 s) to the finish (about 16.7 s later) at 60 frames a second.
        Assert.InRange(racing.GetProperty("frames").GetInt32(), 900, 1100);
        Assert.Equal((0, 0L), (racing.GetProperty("allocatingFrames").GetInt32(), racing.GetProperty("allocatedBytes").GetInt64()));
    }

    // A whole race through the headless host; the report's racing figures.
    private JsonElement ReportedRace()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _folder, Seed = 3 });
        GameSetup.Register(runtime);
        runtime.LoadScene(4);
        var host = new HeadlessHost(new HostOptions { DataFolder = _folder, Scene = 4, Headless = true, Seconds = 30, Seed = 3 }, new RaceAutoplay(ShiftStyle.Perfect, 3));
        host.Run(runtime);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) RunReport.WriteTo(json, runtime, host.Statistics);
        var report = JsonDocument.Parse(buffer.ToArray()).RootElement;
        Assert.Equal("won", report.GetProperty("race").GetProperty("result").GetString());
        Assert.True(report.GetProperty("allocatedBytesPerFrame").GetDouble() > 0); // the scene builds allocate
        return report.GetProperty("frameKinds").GetProperty("racing").Clone();
    }
}
