/*
 * Steps races frame by frame, without a host, to check that timed inputs give the same run at
 * different frame rates and that launch revs decide the first 60 ft. Race builds a fresh folder
 * and runtime, lets a scripted driver act before each frame, and stops once the player has the
 * wanted split or game time reaches 30 s. It returns the figures as a Run, in which NaN stands for
 * a split not reached.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Race;

/// <summary>Whole runs on strip 4 in a stock car 4: the launch, and the same inputs at different frame rates.</summary>
public sealed class RaceFeelTests : IDisposable
{
    /// <summary>
    /// One folder per call of Race, so that no race starts from prefs saved by another; a test may
    /// add several.
    /// </summary>
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        foreach (var f in _folders)
            if (Directory.Exists(f)) Directory.Delete(f, recursive: true);
    }

    /// <summary>
    /// A race stopped at an early mark has no full time: with untilMark 0, Et is NaN and only the
    /// launch figures are of use.
    /// </summary>
    private readonly record struct Run(float Et, float Reaction, float SixtyFoot, float Trap, float LaunchRpm);

    // One race at a frame rate driven by a scripted player, until the player's timeslip reaches a mark.
    private Run Race(int fps, Func<float, IAutoplay> driverFor, int untilMark = Timeslip.MarkCount - 1)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-feel-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 3 });
        runtime.MakeCurrent();
        GameSetup.Register(runtime);
        // PrefStore is static, hence MakeCurrent above. The car is stored before LoadScene so the
        // choice is there when the strip is built.
        PrefStore.SetInt("menuSelectedCar", 4);
        runtime.LoadScene(4);
        float dt = 1f / fps;
        var driver = driverFor(dt);
        var log = RaceLog.For(runtime);
        float launchRpm = float.NaN;
        // A split is NaN until the car passes its mark. The 30 s limit ends a run that never gets
        // there.
        while (runtime.Clock.GameTime < 30 && float.IsNaN(log.Player.SplitTime(untilMark)))
        {
            driver.BeforeFrame(runtime);
            runtime.RunFrame(dt);
            var car = GameObject.FindWithTag("Player")?.GetComponent<Zeph_CarControllerV3>();
            // Keeps the first launch figure that is a number; while the car still reports NaN, the
            // next frame tries again.
            if (car is not null && float.IsNaN(launchRpm)) launchRpm = car.LaunchRpm;
        }
        var p = log.Player;
        return new Run(p.SplitTime(Timeslip.MarkCount - 1), p.ReactionTime, p.SplitTime(0), p.TrapSpeedKmh, launchRpm);
    }

    [Fact]
    public void The_same_inputs_give_the_same_run_at_30_and_144_frames_a_second()
    {
        IAutoplay Timeline(float dt) => TimelineAutoplay.Run(dt, gasFrom: 2.5f, shiftEvery: 1.5f, shifts: 5, nitrousFrom: 5f);
        var slow = Race(30, Timeline);
        var fast = Race(144, Timeline);
        // Two unfinished runs would both hold NaN and could compare as equal, so a real time is
        // required first.
        Assert.False(float.IsNaN(slow.Et));
        Assert.Equal(slow.LaunchRpm, fast.LaunchRpm, 1f);
        // The 5 ms tolerance is shorter than a frame at either rate (33.3 ms at 30, 6.9 ms at
        // 144), so times rounded to whole frames could fail here.
        Assert.Equal(slow.Reaction, fast.Reaction, 0.005f);
        Assert.Equal(slow.Et, fast.Et, 0.005f);
        Assert.Equal(slow.Trap, fast.Trap, 0.5f);
    }

    [Fact]
    public void A_launch_in_the_band_reaches_60_ft_quickest_and_a_bog_or_a_spin_costs_at_least_0_15_s()
    {
        Run Launch(LaunchStyle style) => Race(60, _ => new RaceAutoplay(ShiftStyle.Perfect, 1, style, NitrousHabit.None), untilMark: 0);
        // Counts from the green light: the split alone would leave out the time spent waiting on
        // the line.
        float FromGreen(Run r) => r.Reaction + r.SixtyFoot;
        var band = Launch(LaunchStyle.Band);
        var bog = Launch(LaunchStyle.OnGreen);
        var spin = Launch(LaunchStyle.Floored);
        Assert.True(LaunchControl.InBand(band.LaunchRpm), $"band launch at {band.LaunchRpm} rpm");
        // Confirms that the two poor launches really fell on either side of the band before their
        // cost is compared.
        Assert.True(bog.LaunchRpm < LaunchControl.BandLow && spin.LaunchRpm > LaunchControl.BandHigh);
        Assert.True(FromGreen(bog) - FromGreen(band) >= 0.15f, $"bog costs {FromGreen(bog) - FromGreen(band):0.000} s");
        Assert.True(FromGreen(spin) - FromGreen(band) >= 0.15f, $"spin costs {FromGreen(spin) - FromGreen(band):0.000} s");
    }
}
