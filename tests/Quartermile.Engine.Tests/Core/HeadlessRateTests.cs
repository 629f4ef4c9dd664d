/*
 * Runs an empty scene headless for 12 seconds of game time at several frame rates and checks that
 * the number of physics steps stays the same.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Core;

public sealed class HeadlessRateTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(60)]
    [InlineData(240)]
    public void Every_physics_step_of_a_long_frame_runs_so_game_time_does_not_depend_on_the_rate(int fps)
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = null, Seed = 1 });
        runtime.Clock.FixedDeltaTime = 0.02f;
        runtime.Scenes.Register(0, "empty", () => { });
        runtime.LoadScene(0);
        new HeadlessHost(new HostOptions { DataFolder = "", Headless = true, Fps = fps, Seconds = 12 }).Run(runtime);
        // 12 / 0.02 = 600 steps, give or take one for rounding. At 1 frame a second, each frame
        // has to run 50 of them.
        Assert.InRange(runtime.Clock.FixedSteps, 599, 601);
    }
}
