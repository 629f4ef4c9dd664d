/*
 * Checks how a run report counts frames and allocated bytes for named frame kinds. Run plays the
 * host: it sets the frame number, brackets RunFrame with FrameBegins and FrameDone, then writes
 * the report as JSON and hands it back for the assertions. An Allocator script creates 1000-byte
 * arrays in chosen frames, so the totals are known beforehand.
 */
using System.Text.Json;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Hosting;

public class RunStatisticsTests
{
    /// <summary>Allocates a set number of bytes in the frames it is told to.</summary>
    private sealed class Allocator : Script
    {
        public readonly HashSet<int> Frames = new();
        public int Frame;
        public object? Kept;

        protected override void Update()
        {
            if (Frames.Contains(Frame)) Kept = new byte[1000];
            Frame++;
        }
    }

    // Runs frames the way a host does, with a scripted player that allocates before each frame (not the game's).
    private static JsonElement Run(SceneHarness h, RunStatistics stats, int frames, Action<int> before)
    {
        for (int i = 0; i < frames; i++)
        {
            before(i);
            // Allocated before FrameBegins, so it must stay out of the totals; nine such arrays
            // would add over 4500 bytes and break the upper bound.
            GC.KeepAlive(new byte[500]);
            stats.FrameBegins();
            h.Runtime.RunFrame(1f / 60f);
            stats.FrameDone(h.Runtime);
        }
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, which flushes the JSON into it.
        using (var json = new Utf8JsonWriter(buffer)) RunReport.WriteTo(json, h.Runtime, stats);
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    [Fact]
    public void A_frame_kind_counts_its_frames_after_the_first_and_only_what_the_frames_allocated()
    {
        Allocator allocator = null!;
        using var h = new SceneHarness(() => allocator = new GameObject("allocator").AddComponent<Allocator>()) { ExpectErrors = true };
        h.Frames(1);
        // The warm-up frame already advanced the counter; resetting it lines it up with Run's
        // index.
        allocator.Frame = 0;
        allocator.Frames.UnionWith([2, 6, 9, 30]);
        var stats = new RunStatistics();
        int frame = -1;
        var kinds = RunReport.FrameKindsOf(h.Runtime);
        // Frames 5..14 are "busy": the first of them (5) is where it starts and is not counted.
        kinds.Set("busy", () => frame is >= 5 and < 15);
        kinds.Set("broken", () => throw new InvalidOperationException("no state"));
        var report = Run(h, stats, 40, i => frame = i);

        var busy = report.GetProperty("frameKinds").GetProperty("busy");
        Assert.Equal(9, busy.GetProperty("frames").GetInt32());
        // Of 2, 6, 9 and 30, only 6 and 9 lie in the counted frames 6 to 14.
        Assert.Equal(2, busy.GetProperty("allocatingFrames").GetInt32());
        Assert.InRange(busy.GetProperty("allocatedBytes").GetInt64(), 2 * 1000, 2 * 1100);
        var broken = report.GetProperty("frameKinds").GetProperty("broken");
        // A predicate that throws counts no frame and is logged, while the run goes on.
        Assert.Equal(0, broken.GetProperty("frames").GetInt32());
        Assert.Contains(h.Runtime.Log.Errors, e => e.Contains("report frame kind broken", StringComparison.Ordinal));
    }
}
