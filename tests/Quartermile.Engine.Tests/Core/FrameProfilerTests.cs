/*
 * Checks the call counts and allocated bytes that FrameProfiler reports, first on hand-made stages
 * and then on a running engine. Stages are bracketed by Begin and Add, and the tests read the
 * figures back out of the text of Summary. They therefore depend on its column layout: column 4
 * holds the calls and column 6 the bytes per frame.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Engine.Tests.Core;

public class FrameProfilerTests
{
    private sealed class Allocating : Script
    {
        /// <summary>
        /// Storing the array in a field keeps the allocation from being optimised away.
        /// </summary>
        public object? kept;
        protected override void Update() => kept = new byte[1000];
    }

    [Fact]
    public void Nested_stages_each_count_their_calls_and_the_bytes_allocated_inside_them()
    {
        // A first pass on a profiler of its own loads and compiles what the stages touch, so the
        // one-off costs (which land here or in whichever test ran first) stay out of the figures.
        Profile(new FrameProfiler());
        var p = new FrameProfiler();
        Profile(p);
        var lines = p.Summary(frames: 3).Split('\n');
        // Requires exactly one row for the stage, so a missing or doubled row fails here.
        string Line(string stage) => Assert.Single(lines, l => l.TrimEnd().EndsWith("FrameProfilerTests." + stage, StringComparison.Ordinal));
        foreach (var stage in new[] { "inner", "outer" })
        {
            var cols = Line(stage).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal("3", cols[4]); // calls
            // Parsed with the current culture, which must match the one Summary formats its
            // numbers with.
            double bytesPerFrame = double.Parse(cols[6], System.Globalization.CultureInfo.CurrentCulture);
            // Three 4000-byte arrays over three frames give 4000 bytes a frame, plus a small
            // object header on each.
            Assert.InRange(bytesPerFrame, 4000, 4200);
        }

        static void Profile(FrameProfiler p)
        {
            for (int i = 0; i < 3; i++)
            {
                // The inner stage opens after the outer one and closes before it, so the array
                // counts in both: the outer figure includes the inner one's bytes.
                long outer = p.Begin();
                long inner = p.Begin();
                GC.KeepAlive(new byte[4000]);
                p.Add(typeof(FrameProfilerTests), "inner", inner);
                p.Add(typeof(FrameProfilerTests), "outer", outer);
            }
        }
    }

    [Fact]
    public void A_profiled_engine_attributes_script_allocations_and_physics_sub_stages()
    {
        using var runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        runtime.Profiler = new FrameProfiler();
        runtime.GetSystem<PhysicsSystem>();
        new GameObject("Allocator").AddComponent<Allocating>();
        for (int i = 0; i < 10; i++) runtime.RunFrame(1f / 50f);
        var summary = runtime.Profiler.Summary(10, top: 100);
        var update = Assert.Single(summary.Split('\n'), l => l.TrimEnd().EndsWith("Allocating.Update", StringComparison.Ordinal));
        var cols = update.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("10", cols[4]);
        // Ten updates of 1000 bytes over ten frames average 1000 a frame, and the upper bound
        // leaves room for the array header.
        Assert.InRange(double.Parse(cols[6], System.Globalization.CultureInfo.CurrentCulture), 1000, 1100);
        foreach (var stage in new[] { "colliders", "bodies", "wheels", "joints", "world", "poses", "reports" })
            Assert.Contains("PhysicsSystem.step: " + stage, summary);
    }
}
