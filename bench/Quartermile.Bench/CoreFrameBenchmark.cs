/*
 * Fills a scene with one player and 1,000 scripted objects, then times whole engine frames and
 * prints median, 99th percentile and allocation.
 */
using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Bench;

/// <summary>The engine's own per-frame cost: 1,000 objects whose scripts look up a tag and read a transform every Update.</summary>
internal static class CoreFrameBenchmark
{
    private sealed class Probe : Script
    {
        public float sum;
        protected override void Update()
        {
            var player = GameObject.FindWithTag("Player");
            if (player is not null) sum += transform.position.X + player.transform.position.Z;
        }
    }

    public static int Run(string[] args)
    {
        using var runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        runtime.Scenes.Register(0, "bench", () =>
        {
            new GameObject("player") { tag = "Player" };
            for (int i = 0; i < 1000; i++)
            {
                // Even i gives "Untagged" and odd i "Scenery", 500 of each, so only the player
                // matches the lookup in Update.
                var go = new GameObject("o" + i) { tag = i % 2 == 0 ? "Untagged" : "Scenery" };
                go.transform.position = new Vector3(i, 0, i * 0.5f);
                go.AddComponent<Probe>();
            }
        });
        // Needs scene 0 registered above, and must come before the timing so that the frames have
        // the objects to update.
        runtime.LoadScene(0);
        var (median, p99, bytes) = Measure.Repeat(() => runtime.RunFrame(1f / 60), warmup: 300, runs: 3000);
        // Times arrive in nanoseconds, so 250000 prints as 250.0 us.
        Console.WriteLine($"core-frame: 1000 objects, median {median / 1000:F1} us/frame, p99 {p99 / 1000:F1} us/frame, {bytes:F2} B allocated/frame");
        return 0;
    }
}
