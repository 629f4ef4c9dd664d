/*
 * Runs races in the scene built by RaceFixture and checks the race controller from the held start
 * through countdown, pause and finish to the payout and the scene loaded next. RaceFixture.Start
 * takes the player's and the opponent's speed and returns the scene's objects with a harness,
 * which the test must dispose. A test moves time on by frames, by seconds or until a condition
 * holds, calls the controller inside a step, and then reads the outcome, the time scale, the cars'
 * constraints and the values in PrefStore.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Storage;
using Quartermile.Race;

namespace Quartermile.Tests.Race;

public sealed class RaceControllerTests
{
    /// <summary>
    /// Tells whether a car is held: FreezeAll means it cannot move, FreezeRotation means it has
    /// been let go.
    /// </summary>
    private static RigidbodyConstraints Constraints(GameObject car) => car.GetComponent<Rigidbody>()!.constraints;

    [Fact]
    public void Cars_are_held_for_3_s_of_race_time_and_a_pause_before_then_holds_the_countdown()
    {
        var (race, h) = RaceFixture.Start(30f, 20f);
        using (h)
        {
            h.Frames(1);
            Assert.Equal(RigidbodyConstraints.FreezeAll, Constraints(race.Player));
            Assert.Equal(RigidbodyConstraints.FreezeAll, Constraints(race.Opponent));
            h.Seconds(1.5);
            h.Step("pause at 1.5 s", () => race.Controller._gamePause());
            Assert.True(race.GamePause.activeSelf);
            Assert.False(race.Control.activeSelf);
            Assert.Equal(0f, Time.timeScale);
            // The clock and the text are noted once the pause is in force, so any later change
            // means the countdown ran on behind the panel.
            float clock = race.Controller.StartClock;
            string countdown = race.Countdown.text;
            // Well past 3 s of real time behind the pause panel: nothing moves on.
            h.Seconds(4.0);
            Assert.Equal(RigidbodyConstraints.FreezeAll, Constraints(race.Player));
            Assert.Equal(RigidbodyConstraints.FreezeAll, Constraints(race.Opponent));
            Assert.Equal(clock, race.Controller.StartClock);
            Assert.Equal(countdown, race.Countdown.text);
            // Resuming before the release time never releases the cars early.
            h.Step("resume", () => race.Controller.resume());
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(RigidbodyConstraints.FreezeAll, Constraints(race.Player));
            // Stops just short of the release, to show that the hold lasts to the end even after a
            // pause and a resume.
            h.RunUntil(() => race.Controller.StartClock >= StartLights.ReleaseAt - 0.05f, 5);
            Assert.Equal(RigidbodyConstraints.FreezeAll, Constraints(race.Player));
            h.RunUntil(() => race.Controller.Released, 1);
            // The clock moves in steps and may pass the release time slightly, so the range allows
            // 0.021 s after it but only a rounding error before it.
            Assert.InRange(race.Controller.StartClock, StartLights.ReleaseAt - 0.001f, StartLights.ReleaseAt + 0.021f);
            Assert.Equal(RigidbodyConstraints.FreezeRotation, Constraints(race.Player));
            Assert.Equal(RigidbodyConstraints.FreezeRotation, Constraints(race.Opponent));
        }
    }

    [Fact]
    public void A_pause_mid_race_stops_the_cars_where_they_are_and_resume_carries_on()
    {
        var (race, h) = RaceFixture.Start(30f, 20f);
        using (h)
        {
            // At 3.5 s the cars have been released and are moving.
            h.RunUntil(() => race.Controller.StartClock >= 3.5f, 10);
            h.Step("pause", () => race.Controller._gamePause());
            var at = race.Player.transform.position;
            h.Seconds(2.0);
            Assert.Equal(at, race.Player.transform.position);
            // A pause in mid-race leaves the constraints alone; the cars stand still because time
            // does.
            Assert.Equal(RigidbodyConstraints.FreezeRotation, Constraints(race.Player));
            h.Step("resume", () => race.Controller.resume());
            h.Seconds(0.5);
            // At a speed of 30 the car covers about 15 m in half a second, so 10 m shows that it
            // kept its speed through the pause.
            Assert.True(race.Player.transform.position.Z > at.Z + 10f);
        }
    }

    // A timeslip run that leaves the line at once and crosses the quarter mile at a given time (NaN: not yet).
    private static void Run(RunRecorder run, float crossesAt)
    {
        run.Green(0f);
        run.Sample(0f, 0f, 0f, 0f, 0);
        run.Sample(0.02f, 1f, 10f, 3000f, 0);
        if (float.IsNaN(crossesAt)) return;
        // Distance counts from the starting position, so the rollout has to be added to the last
        // mark to find the line.
        float line = Timeslip.Marks[^1] + Timeslip.RolloutDistance;
        // The two samples lie evenly about the line in both time and distance, so interpolation
        // lands on the given time: for 9.912 they are at 9.902 and 9.922.
        run.Sample(crossesAt - 0.01f, line - 0.5f, 250f, 6000f, 6);
        run.Sample(crossesAt + 0.01f, line + 0.5f, 250f, 6000f, 6);
    }

    /// <summary>
    /// In the first row the player reports first but crosses 0.001 s later, and so loses. The rows
    /// with NaN cover a rival that has not crossed yet, which leaves the win to the only car with a
    /// time.
    /// </summary>
    [Theory]
    // The photo finish: the interpolated crossing times decide, not which finish report arrives first in a step.
    [InlineData(9.913f, 9.912f, true, RaceOutcome.Lost)]
    [InlineData(9.912f, 9.913f, false, RaceOutcome.Won)]
    [InlineData(9.912f, float.NaN, true, RaceOutcome.Won)]
    [InlineData(float.NaN, 9.950f, false, RaceOutcome.Lost)]
    public void The_race_goes_to_the_earlier_crossing_on_the_timeslip(float player, float opponent, bool playerReportsFirst, RaceOutcome outcome)
    {
        // Both cars have zero speed and never reach the line themselves, so the result rests on
        // the samples fed in below.
        var (race, h) = RaceFixture.Start(0f, 0f);
        using (h)
        {
            h.Step("timeslips", () =>
            {
                var log = RaceLog.For(h.Runtime);
                Run(log.Player, player);
                Run(log.Opponent, opponent);
                // _gameComplete reports the player at the finish and _gameOver reports the
                // opponent.
                if (playerReportsFirst) race.Controller._gameComplete(); else race.Controller._gameOver();
            });
            Assert.Equal(outcome, race.Controller.Outcome);
        }
    }

    [Fact]
    public void Sliders_start_full_and_follow_each_cars_distance_to_the_finish()
    {
        var (race, h) = RaceFixture.Start(30f, 20f);
        using (h)
        {
            // The cars are still held at 1.1 s, so the distance left is the whole strip and the
            // bar's value equals its maximum.
            h.Seconds(1.1);
            float full = race.PlayerSlider.maxValue;
            Assert.Equal(System.Numerics.Vector3.Distance(race.Player.transform.position, race.Controller.finishpoint!.transform.position), full, 3);
            Assert.Equal(full, race.PlayerSlider.value, 3);
            // By 4.5 s the cars have been moving for about 1.5 s, long enough for their distances
            // to differ clearly.
            h.RunUntil(() => Time.time >= 4.5f, 5);
            float Distance(GameObject car) => System.Numerics.Vector3.Distance(car.transform.position, race.Controller.finishpoint!.transform.position);
            Assert.Equal(Distance(race.Player), race.PlayerSlider.value, 2);
            Assert.Equal(Distance(race.Opponent), race.OpponentSlider.value, 2);
            // The value is the distance still to go, so the faster car has the smaller one.
            Assert.True(race.PlayerSlider.value < race.OpponentSlider.value);
        }
    }

    /// <summary>
    /// A full bar means a remaining distance of 0. Past the line the straight distance would grow
    /// again, to 40 m and more in the last row, and the bar must not follow it.
    /// </summary>
    [Theory]
    // Metres down the strip from the finish point (negative: still before it), and the bar's remaining distance.
    [InlineData(-10f, false)]
    [InlineData(0.5f, true)]
    [InlineData(40f, true)]
    public void A_car_past_the_finish_keeps_its_bar_full_while_it_rolls_out(float pastFinish, bool full)
    {
        var (race, h) = RaceFixture.Start(30f, 20f);
        using (h)
        {
            h.Seconds(1.1);
            // The rival is moved while the cars are still held, so it stays where it is put for
            // the frame that updates the bar.
            h.Step("the rival rolls on", () => race.Opponent.transform.position = new System.Numerics.Vector3(2.5f, 1f, RaceFixture.FinishZ + pastFinish));
            h.Frames(1);
            // The car is not exactly in line with the finish point, so the expected value is
            // measured rather than taken as 10.
            float straight = System.Numerics.Vector3.Distance(race.Opponent.transform.position, race.Controller.finishpoint!.transform.position);
            Assert.Equal(full ? 0f : straight, race.OpponentSlider.value, 3);
        }
    }

    [Fact]
    public void A_win_pays_once_advances_level_slows_at_the_line_and_loads_results_2_s_later()
    {
        var (race, h) = RaceFixture.Start(30f, 20f);
        using (h)
        {
            // Known starting values make the payout exact: cash must become 500 plus the prize,
            // and the level must go from 2 to 3.
            h.Step("stored progress", () => { PrefStore.SetInt("cash", 500); PrefStore.SetInt("level", 2); });
            // Time slows before the outcome is known, so this wait ends with the player near the
            // line but the race still undecided. The win then sets the scale back to 1.
            Assert.True(h.RunUntil(() => Time.timeScale < 1f, 20));
            Assert.Equal(0.4f, Time.timeScale);
            Assert.True(race.NewCam.GetComponent<Quartermile.Engine.Rendering.Camera>()!.enabled);

            Assert.True(h.RunUntil(() => race.Controller.Outcome != RaceOutcome.Undecided, 20));
            Assert.Equal(RaceOutcome.Won, race.Controller.Outcome);
            Assert.Equal(1f, Time.timeScale);
            int prize = race.Controller.Prize;
            Assert.InRange(prize, 10000, 19999);
            Assert.Equal(500 + prize, PrefStore.GetInt("cash"));
            Assert.Equal(3, PrefStore.GetInt("level"));
            Assert.Equal("YOU WON", PrefStore.GetString("WinStat"));
            Assert.Equal(prize, PrefStore.GetInt("score"));
            Assert.True(race.GameComplete.activeSelf);
            Assert.False(race.Control.activeSelf);
            Assert.Equal(RigidbodyConstraints.FreezeAll, Constraints(race.Player));

            float wonAt = Time.time;
            // Once the race is decided, further reports must change nothing. A second payout would
            // raise the cash again, and the opponent's report would overwrite the stored result
            // and open the loss panel.
            h.Step("later reports: the player again, then the opponent", () =>
            {
                race.Controller._gameComplete();
                race.Controller._gameOver();
            });
            Assert.Equal(500 + prize, PrefStore.GetInt("cash"));
            Assert.Equal(3, PrefStore.GetInt("level"));
            Assert.Equal("YOU WON", PrefStore.GetString("WinStat"));
            Assert.False(race.GameOver.activeSelf);

            // The checks at 1.9 s and 2.1 s bracket the delay: the race scene, index 0, is still
            // active at the first and the results scene has replaced it by the second.
            h.RunUntil(() => Time.time >= wonAt + 1.9f, 5);
            Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
            h.RunUntil(() => Time.time >= wonAt + 2.1f, 5);
            Assert.Equal(startingscript.ResultsScene, SceneManager.GetActiveScene().buildIndex);
        }
    }

    [Fact]
    public void A_loss_keeps_cash_and_level_stores_0_shows_the_loss_panel_and_loads_nothing()
    {
        // The speeds are swapped, so the opponent gets there first.
        var (race, h) = RaceFixture.Start(20f, 30f);
        using (h)
        {
            // The score starts at a value other than 0, so that the loss storing 0 can be seen.
            h.Step("stored progress", () => { PrefStore.SetInt("cash", 700); PrefStore.SetInt("level", 4); PrefStore.SetInt("score", 12345); });
            Assert.True(h.RunUntil(() => race.Controller.Outcome != RaceOutcome.Undecided, 20));
            Assert.Equal(RaceOutcome.Lost, race.Controller.Outcome);
            Assert.Equal(700, PrefStore.GetInt("cash"));
            Assert.Equal(4, PrefStore.GetInt("level"));
            Assert.Equal("YOU LOST", PrefStore.GetString("WinStat"));
            Assert.Equal(0, PrefStore.GetInt("score"));
            Assert.True(race.GameOver.activeSelf);
            Assert.False(race.Control.activeSelf);
            Assert.Equal(1f, Time.timeScale); // the opponent passing the slow-motion trigger changes nothing

            h.Step("the player's report arrives later", () => race.Controller._gameComplete());
            Assert.Equal(700, PrefStore.GetInt("cash"));
            Assert.Equal("YOU LOST", PrefStore.GetString("WinStat"));
            // Five seconds is well past the 2 s after which a win loads the results, so a scene
            // still at index 0 means that a loss loads none.
            h.Seconds(5);
            Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
            Assert.True(race.GameOver.activeSelf);
        }
    }

    /// <summary>
    /// The smallest prize, 10000, is far more than the 5 left below int.MaxValue, so plain addition
    /// would wrap to a negative amount, as would adding 1 to the level. Both must stop at the
    /// maximum.
    /// </summary>
    [Fact]
    public void A_win_at_the_top_of_the_range_holds_cash_and_level_there_instead_of_wrapping()
    {
        var (race, h) = RaceFixture.Start(30f, 20f);
        using (h)
        {
            h.Step("stored progress", () => { PrefStore.SetInt("cash", int.MaxValue - 5); PrefStore.SetInt("level", int.MaxValue); });
            Assert.True(h.RunUntil(() => race.Controller.Outcome != RaceOutcome.Undecided, 20));
            Assert.Equal(RaceOutcome.Won, race.Controller.Outcome);
            Assert.Equal(int.MaxValue, PrefStore.GetInt("cash"));
            Assert.Equal(int.MaxValue, PrefStore.GetInt("level"));
        }
    }

    /// <summary>
    /// Each row names a controller method, called by reflection, and the scene it must lead to; 0
    /// is the race scene itself.
    /// </summary>
    [Theory]
    [InlineData("restart", 0)]
    [InlineData("restart1", 0)]
    [InlineData("homePress", startingscript.MenuScene)]
    [InlineData("homePress1", startingscript.MenuScene)]
    public void Leaving_a_race_restores_normal_speed(string button, int scene)
    {
        var (race, h) = RaceFixture.Start(20f, 30f);
        using (h)
        {
            h.Seconds(1);
            h.Step("slow motion, then " + button, () =>
            {
                // Starts from slow motion, since a scale left at 0.4 would carry over into the
                // next scene.
                Time.timeScale = 0.4f;
                typeof(startingscript).GetMethod(button)!.Invoke(race.Controller, null);
            });
            h.Frames(2);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex);
            // Two visits, the race and the scene loaded after it, show that the button caused a
            // single load.
            Assert.Equal(2, h.Runtime.ScenesVisited.Count);
        }
    }

    /// <summary>
    /// Finds the lowest seed whose first draw is the given prize. The search has no upper limit, so
    /// it must be asked only for a prize that the range can produce; 20000 is excluded and would
    /// never be found.
    /// </summary>
    private static int SeedGiving(int prize)
    {
        for (int seed = 0; ; seed++)
            if (new RandomSource(seed).Range(10000, 20000) == prize) return seed;
    }

    [Fact]
    public void The_prize_stays_within_10000_and_19999_and_reaches_both_ends()
    {
        // The seeds were found from a generator's first draw, so the race gives the expected prize
        // only if nothing else draws from its generator beforehand.
        foreach (var (seed, expected) in new[] { (SeedGiving(10000), 10000), (SeedGiving(19999), 19999) })
        {
            var (race, h) = RaceFixture.Start(0f, 0f, seed);
            using (h)
            {
                h.Frames(1);
                h.Step("win", () => race.Controller._gameComplete());
                Assert.Equal(expected, race.Controller.Prize);
                // No cash was stored before the win, so the balance equals the prize.
                Assert.Equal(expected, PrefStore.GetInt("cash"));
            }
        }
        // Samples the range directly, without a race, which makes thousands of seeds affordable.
        for (int seed = 0; seed < 3000; seed++)
        {
            int prize = new RandomSource(seed).Range(10000, 20000);
            Assert.InRange(prize, 10000, 19999);
        }
    }

    [Fact]
    public void The_countdown_reads_3_2_1_GO_with_the_lamps_and_hides_after_the_release_while_the_cameras_cut()
    {
        var (race, h) = RaceFixture.Start(0f, 0f);
        using (h)
        {
            var seen = new List<string>();
            while (Time.time < 3.5f)
            {
                h.Frames(1);
                // A hidden label may still hold text, so it is recorded as empty.
                string shown = race.Countdown.enabled ? race.Countdown.text : "";
                // Only changes are added, so the list ends up as the order of the texts shown,
                // however many frames each one lasted.
                if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
                // The windows leave a gap around 1.5 s, where the cameras change over, so the
                // exact frame of the cut does not matter.
                if (Time.time is > 0.95f and < 1.45f) Assert.True(race.Cameras[1].activeSelf && !race.Cameras[0].activeSelf && !race.Cameras[2].activeSelf);
                if (Time.time is > 1.55f and < 2.45f) Assert.True(race.Cameras[2].activeSelf && !race.Cameras[1].activeSelf);
            }
            Assert.Equal(["", "3", "2", "1", "GO"], seen);
            // The extra 0.05 s lets the frame that hides the label run before it is checked.
            h.RunUntil(() => Time.time >= StartLights.ReleaseAt + StartLights.GoShownFor + 0.05f, 2);
            Assert.False(race.Countdown.gameObject.activeSelf);
            Assert.False(race.Cameras[3].activeSelf);
            Assert.All(race.Cameras[..3], c => Assert.False(c.activeSelf));
        }
    }

    /// <summary>
    /// The rows at 2.99 and 3.0 sit on either side of the release: all three ambers go out at the
    /// moment the green comes on.
    /// </summary>
    [Theory]
    // Seconds into the sequence, and the lamps lit: pre-stage, stage, amber 1-3, green.
    [InlineData(0.0f, "000000")]
    [InlineData(0.6f, "110000")]
    [InlineData(0.8f, "111000")]
    [InlineData(1.6f, "111100")]
    [InlineData(2.3f, "111110")]
    [InlineData(2.99f, "111110")]
    [InlineData(3.0f, "110001")]
    public void The_tower_lights_its_lamps_in_step_with_the_countdown_and_the_green_at_the_release(float t, string lit)
    {
        // Bit i of the mask stands for lamp i, and lamp 0 is the leftmost character. The text
        // "110001" therefore means bits 0, 1 and 5, a mask of 1 + 2 + 32 = 35.
        int mask = StartTower.LitMask(t);
        var shown = new string([.. Enumerable.Range(0, StartLights.LampCount).Select(i => (mask & (1 << i)) != 0 ? '1' : '0')]);
        Assert.Equal(lit, shown);
    }
}
