/*
 * Runs the same scripted race at two frame rates and requires nearly equal results, which guards
 * the simulation against depending on frame length. Race builds a fresh runtime with a fixed seed,
 * lets a timeline press the controls, and returns the player's figures from the race log.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;

namespace Quartermile.Tests.Race;

public sealed class FrameRateTests : IDisposable
{
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        foreach (var f in _folders)
            if (Directory.Exists(f)) Directory.Delete(f, recursive: true);
    }

    // One race on strip 4 in a stock car 4 at a frame rate, driven by the same timeline: the player's timeslip.
    private (float Et, float Reaction, float Trap, float LaunchRpm, string? Result) Race(int fps)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-fps-" + Guid.NewGuid().ToString("N"));
        // Each run gets its own data folder, so no saved prefs carry over; Dispose deletes them.
        _folders.Add(folder);
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 3 });
        runtime.MakeCurrent();
        GameSetup.Register(runtime);
        PrefStore.SetInt("menuSelectedCar", 4);
        runtime.LoadScene(4);
        float dt = 1f / fps;
        var driver = TimelineAutoplay.Run(dt, gasFrom: 2.5f, shiftEvery: 1.5f, shifts: 5, nitrousFrom: 5f);
        var log = RaceLog.For(runtime);
        float launchRpm = float.NaN;
        // Ends when the trap speed is recorded, or after 30 seconds of game time if the car never
        // finishes.
        while (runtime.Clock.GameTime < 30 && float.IsNaN(log.Player.TrapSpeedKmh))
        {
            // Inputs must be set before the frame that is to read them.
            driver.BeforeFrame(runtime);
            runtime.RunFrame(dt);
            var car = GameObject.FindWithTag("Player")?.GetComponent<Quartermile.Vehicle.Zeph_CarControllerV3>();
            if (car is not null && float.IsNaN(launchRpm)) launchRpm = car.LaunchRpm;
        }
        return (log.Player.SplitTime(Timeslip.MarkCount - 1), log.Player.ReactionTime, log.Player.TrapSpeedKmh, launchRpm, log.Result);
    }

    [Fact]
    public void The_same_inputs_give_the_same_run_at_30_and_144_frames_a_second()
    {
        var slow = Race(30);
        var fast = Race(144);
        // A missing time is NaN, so an unfinished run fails here before the two are compared.
        Assert.False(float.IsNaN(slow.Et));
        Assert.InRange(slow.LaunchRpm, 1500f, 7500f);
        Assert.Equal(slow.LaunchRpm, fast.LaunchRpm, 1f);
        Assert.Equal(slow.Reaction, fast.Reaction, 0.005f);
        Assert.Equal(slow.Et, fast.Et, 0.005f);
        Assert.Equal(slow.Trap, fast.Trap, 0.5f);
    }
}
