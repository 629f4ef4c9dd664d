/*
 * Checks the results screen shown after a race: the car, level, result and cash, the timeslip with
 * both lanes, the best time, and the ways out to the menu or another race. Results loads the real
 * screen in a harness, with stub scenes as the places to go, and runs the test's setup first so
 * that the stored keys and the last run are there when the screen loads. Race makes a finished
 * two-car run by formula for the tests of margins and bests. The texts are then read from the live
 * StatsClass and TimeslipBoard objects.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Race;
using Quartermile.Scenes;

namespace Quartermile.Tests.Race;

public sealed class ResultsScreenTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-results-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The caller must dispose the harness. Anything the screen reads on loading has to be stored
    /// in the before step, which runs after the scenes are registered and ahead of the load.
    /// </summary>
    private SceneHarness Results(Action<SceneHarness>? before = null)
    {
        var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 1 });
        h.Runtime.Scenes.Register(ResultsScene.BuildIndex, "results", new ResultsScene());
        // The real menu isn't needed: an empty object is enough to see which scene became active.
        h.Runtime.Scenes.Register(StatsClass.MenuScene, "menu", () => new GameObject("menu"));
        before?.Invoke(h);
        h.Step("load", () => SceneManager.LoadScene(ResultsScene.BuildIndex));
        h.Frames(2);
        return h;
    }

    private static StatsClass Stats() => EngineObject.FindObjectOfType<StatsClass>()!;

    [Fact]
    public void After_a_win_the_screen_shows_the_stored_result_and_follows_the_cash()
    {
        using var h = Results(h => h.Step("a won race", () =>
        {
            PrefStore.SetString("carName", "Tamber Hatch");
            PrefStore.SetInt("level", 1);
            PrefStore.SetString("WinStat", "YOU WON");
            PrefStore.SetInt("score", 15123);
            PrefStore.SetInt("cash", 20123);
        }));
        var s = Stats();
        Assert.Equal(("Tamber Hatch", "1", "YOU WON", "15123", "20123"),
            (s.Car_Name!.text, s.Level_Name!.text, s.Status!.text, s.Cash_Earned!.text, s.Total_Cash!.text));
        // The cash is changed after the screen has loaded, so the new text shows that the total is
        // read again while the screen is up.
        h.Step("a reward elsewhere", () => PrefStore.SetInt("cash", 25123));
        h.Frames(1);
        Assert.Equal("25123", s.Total_Cash.text);
    }

    /// <summary>
    /// Strip 4 is level 1 and strip 6 is level 3, whatever the win count says: the first row has 0
    /// wins but shows 1. Scene 99 is no strip, so there the stored level is shown instead.
    /// </summary>
    [Theory]
    [InlineData(4, 0, "1")]
    [InlineData(6, 3, "3")]
    [InlineData(99, 2, "2")]
    public void The_level_shown_is_the_strip_just_raced(int scene, int wins, string shown)
    {
        using var h = Results(h => h.Step("a lost race", () =>
        {
            PrefStore.SetInt("level", wins);
            new LastRun { Scene = scene, Result = "YOU LOST" }.Save();
        }));
        Assert.Equal(shown, Stats().Level_Name!.text);
    }

    [Fact]
    public void Fresh_keys_show_the_starter_car_empty_texts_and_zeros_and_no_timeslip()
    {
        using var h = Results();
        var s = Stats();
        // No car was chosen in the showroom (a race started directly): the car raced is the catalogue's car 0.
        Assert.Equal(("Tamber Hatch", "0", "", "0", "0"), (s.Car_Name!.text, s.Level_Name!.text, s.Status!.text, s.Cash_Earned!.text, s.Total_Cash!.text));
        // With no saved run the board shows its notice for a missing run.
        Assert.True(EngineObject.FindObjectOfType<TimeslipBoard>()!.noRun!.activeSelf);
    }

    /// <summary>
    /// A stored name wins even when the car number has a name of its own; car 42 is not in the
    /// catalogue, so its text stays empty rather than failing.
    /// </summary>
    [Theory]
    [InlineData("", 3, "Kestrane RS")]
    [InlineData("My Pick", 3, "My Pick")]
    [InlineData("", 42, "")]
    public void The_car_shown_is_the_stored_name_else_the_catalogue_name_of_the_car_raced(string stored, int car, string shown)
    {
        using var h = Results(h => h.Step("keys", () =>
        {
            PrefStore.SetString("carName", stored);
            PrefStore.SetInt("menuSelectedCar", car);
        }));
        Assert.Equal(shown, Stats().Car_Name!.text);
    }

    [Fact]
    public void Main_menu_shows_the_popup_and_loads_the_garage_half_a_second_later()
    {
        using var h = Results();
        var s = Stats();
        h.Step("press", () => s.MainMenu());
        Assert.True(s.popup!.activeSelf);
        // Checks at 0.4 s and again at 0.6 s bracket the half-second delay without depending on
        // the exact frame.
        h.Seconds(0.4);
        Assert.Equal(ResultsScene.BuildIndex, SceneManager.GetActiveScene().buildIndex);
        h.Seconds(0.2);
        Assert.Equal(StatsClass.MenuScene, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_timeslip_shows_the_recorded_run()
    {
        using var h = Results(h => h.Step("a recorded run", () =>
        {
            var run = new RunRecorder();
            run.Green(0f);
            // A steady 8 m/s²: distance is half of 8t² and speed 8t, times 3.6 for km/h. In 20 s
            // that is about 1600 m, well past the quarter mile, so all the splits get a time. The
            // gear changes once, at 4 s.
            for (float t = 0f; t < 20f; t += 0.02f) run.Sample(t, 0.5f * 8f * t * t, 8f * t * 3.6f, 4000f, t < 4f ? 0 : 1);
            LastRun.From(run, 4, "won").Save();
        }));
        var slip = EngineObject.FindObjectOfType<TimeslipBoard>()!;
        Assert.False(slip.noRun!.activeSelf);
        Assert.EndsWith(" s", slip.reaction!.text);
        Assert.Contains(" km/h", slip.splits[4]!.text);
        Assert.Matches(@"^\d+\.\d km/h$", slip.trap!.text);
        Assert.NotNull(slip.chart!.texture);
    }

    /// <summary>
    /// Both cars start on the same green at constant acceleration, and elapsed is the player's time
    /// to the quarter. On a loss it is only the time the player would have needed, since the run
    /// ends before that.
    /// </summary>
    private static LastRun Race(string result, float elapsed, int car = 2, int scene = 5)
    {
        var run = new RunRecorder();
        var rival = new RunRecorder();
        run.Green(0f);
        rival.Green(0f);
        // Constant accelerations: a car at a reaches the quarter in sqrt(2 d / a).
        float a = 2f * Timeslip.Marks[^1] / (elapsed * elapsed), b = result == "won" ? a * 0.8f : a * 1.25f;
        for (float t = 0f; t < 30f; t += 0.01f)
        {
            float d = 0.5f * a * t * t, e = 0.5f * b * t * t;
            run.Sample(t, d, a * t * 3.6f, 5000f, 0);
            rival.Sample(t, e, b * t * 3.6f, 5000f, 0);
            // Both cars are held where they stand once the first is past the quarter.
            if (Math.Max(d, e) > Timeslip.Marks[^1] + 1f) break;
        }
        return LastRun.From(run, rival, scene, result, car);
    }

    [Fact]
    public void After_a_loss_the_screen_shows_both_lanes_the_margin_and_races_the_same_strip_again()
    {
        using var h = Results(h =>
        {
            // Scene 5 is the strip Race saves by default, so racing again needs something
            // registered there to load.
            h.Runtime.Scenes.Register(5, "strip", () => new GameObject("strip"));
            h.Step("a lost race", () =>
            {
                PrefStore.SetString("WinStat", "YOU LOST");
                Race("lost", 14f).Save();
            });
        });
        var slip = EngineObject.FindObjectOfType<TimeslipBoard>()!;
        Assert.Equal("YOU LOST", Stats().Status!.text);
        // The player was stopped short of the last mark, so that split is a dash while the rival's
        // has a time.
        Assert.Equal("—", slip.splits[4]!.text);
        Assert.Matches(@"^\d+\.\d{3} s$", slip.rivalSplits[4]!.text);
        Assert.Matches(@"^LOST BY \d+\.\d m$", slip.margin!.text);
        // A lost race never reached the quarter: there is no best to show.
        Assert.Equal("—", slip.best!.text);
        h.Step("race again", () => EngineObject.FindObjectOfType<RaceAgain>()!.Race());
        // The scene change takes effect with the next frame.
        h.Frames(1);
        Assert.Equal(5, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    // The best stored before, as seconds against this run's elapsed time (NaN: none), and whether this run becomes the best.
    [InlineData(float.NaN, true)]
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    public void A_won_run_offers_its_time_to_the_best_for_that_car_and_strip(float before, bool improves)
    {
        var race = Race("won", 13f);
        // The recorded split is used instead of the nominal 13 s, as the run is sampled in steps
        // of 0.01 s and the two need not match exactly.
        float elapsed = race.SplitTimes[^1];
        using var h = Results(h => h.Step("a won race", () =>
        {
            // Must use the car and strip that Race saves by default, 2 and 5. With -1 the stored
            // best is a second quicker, about 12 s against 13 s, and has to stand; with 1 it is
            // slower and gets replaced.
            if (!float.IsNaN(before)) RaceBests.Offer(_folder, 2, 5, elapsed + before);
            // Another car on the same strip keeps its own best.
            RaceBests.Offer(_folder, 3, 5, 9f);
            race.Save();
        }));
        var slip = EngineObject.FindObjectOfType<TimeslipBoard>()!;
        float best = improves ? elapsed : elapsed + before;
        Assert.Equal((improves ? "NEW BEST  " : "") + TimeslipBoard.Seconds(best), slip.best!.text);
        Assert.Equal(best, RaceBests.Best(_folder, 2, 5), 0.002f);
        // Car 3's 9 s would beat either time, so it would show up above if bests were not kept
        // apart by car.
        Assert.Equal(9f, RaceBests.Best(_folder, 3, 5));
        Assert.Matches(@"^WON BY \d+\.\d m$", slip.margin!.text);
    }
}
