/*
 * Feeds RunRecorder with computed motion and compares its splits, trap speed, shifts and reaction
 * time with closed-form results. Drive builds most of the runs: it calls Green first, then Sample
 * at a fixed step, the order the recorder needs, since samples before the green are dropped. The
 * shift and early-sample tests call the recorder by hand to control single steps. The last test
 * carries a recorded run through LastRun and its file in a temporary folder.
 */
using Quartermile.Race;

namespace Quartermile.Tests.Race;

public sealed class RunRecorderTests
{
    // A car that waits `reaction` seconds after the green and then accelerates at `a` m/s².
    private static RunRecorder Drive(float a, float reaction, float step = 0.02f, float seconds = 30f, Func<float, int>? gearAt = null)
    {
        var run = new RunRecorder();
        const float green = 3f;
        run.Green(green);
        for (float t = green; t < green + seconds; t += step)
        {
            // Clamped at zero so that the car stands still until the reaction time has passed;
            // without it the square below would give distance before the launch.
            float moving = MathF.Max(0f, t - green - reaction);
            float d = 0.5f * a * moving * moving;
            // The speed a · moving is in m/s and the recorder takes km/h, hence 3.6: at 6 m/s²
            // after 2 s that is 43.2. With no gearAt the gear stays 0 and no shift arises.
            run.Sample(t, d, a * moving * 3.6f, 3000f + 100f * moving, gearAt?.Invoke(moving) ?? 0);
        }
        return run;
    }

    [Fact]
    public void Splits_trap_and_reaction_follow_the_motion_between_samples()
    {
        const float a = 6f, reaction = 0.25f;
        var run = Drive(a, reaction);

        // The clock starts at the rollout beam; a mark at distance m is passed at sqrt(2(m + rollout)/a).
        float launch = MathF.Sqrt(2f * Timeslip.RolloutDistance / a);
        // The measured reaction ends when the car has covered the rollout, not when it first
        // moves, so the launch time is added to the driver's delay.
        Assert.Equal(reaction + launch, run.ReactionTime, 2);
        for (int i = 0; i < Timeslip.MarkCount; i++)
        {
            float at = MathF.Sqrt(2f * (Timeslip.Marks[i] + Timeslip.RolloutDistance) / a) - launch;
            Assert.Equal(at, run.SplitTime(i), 2);
            Assert.Equal(a * (at + launch) * 3.6f, run.SplitSpeed(i), 0);
        }
        float end = MathF.Sqrt(2f * (Timeslip.Marks[^1] + Timeslip.RolloutDistance) / a);
        float entry = MathF.Sqrt(2f * (Timeslip.Marks[^1] - Timeslip.TrapLength + Timeslip.RolloutDistance) / a);
        // Trap speed is the average over the last TrapLength metres, length divided by time, and
        // not the speed at the finish.
        Assert.Equal(Timeslip.TrapLength / (end - entry) * 3.6f, run.TrapSpeedKmh, 1);
        Assert.Equal(reaction + end, run.FinishSinceGreen, 2);
    }

    [Fact]
    public void A_run_that_stops_short_has_no_later_marks_and_no_trap()
    {
        var run = Drive(2f, 0.3f, seconds: 12f); // 0.5·2·11.7² ≈ 137 m: past 330 ft, short of 1/8 mile
        Assert.False(float.IsNaN(run.SplitTime(1)));
        Assert.True(float.IsNaN(run.SplitTime(2)));
        Assert.True(float.IsNaN(run.TrapSpeedKmh));
        Assert.True(float.IsNaN(run.FinishSinceGreen));
    }

    [Fact]
    public void An_idle_car_has_no_reaction_time_and_samples_stop_at_capacity()
    {
        // With no acceleration the distance stays 0 and the rollout is not covered. 100 s at 0.02
        // s offers about 5000 samples, more than the recorder keeps.
        var run = Drive(0f, 0f, seconds: 100f);
        Assert.True(float.IsNaN(run.ReactionTime));
        Assert.Equal(RunRecorder.Capacity, run.SampleCount);
    }

    [Fact]
    public void Shifts_take_the_pending_judgement_once_and_number_gears_from_one()
    {
        var run = new RunRecorder();
        run.Green(0f);
        run.Sample(0.02f, 0f, 0f, 5000f, 0);
        // The judgement comes before the sample in which the gear changes. That shift then takes
        // the judged 5600 rpm rather than the sampled 5700, and gear index 1 is stored as gear 2.
        run.Judged(ShiftJudgement.Perfect, 5600f);
        run.Sample(0.04f, 1f, 10f, 5700f, 1);
        run.Sample(0.06f, 2f, 12f, 6500f, 1);
        run.Sample(0.08f, 3f, 14f, 4200f, 2); // no press judged: rpm of the step before, no judgement

        Assert.Equal(2, run.ShiftCount);
        Assert.Equal(new ShiftRecord(0.04f, 2, 5600f, ShiftJudgement.Perfect), run.Shift(0));
        Assert.Equal(3, run.Shift(1).Gear);
        Assert.Equal(6500f, run.Shift(1).Rpm);
        Assert.Equal(ShiftJudgement.None, run.Shift(1).Judgement);
    }

    [Fact]
    public void Samples_before_the_green_are_ignored()
    {
        var run = new RunRecorder();
        run.Sample(1f, 50f, 100f, 6000f, 3);
        Assert.Equal(0, run.SampleCount);
        run.Green(3f);
        run.Sample(3f, 0f, 0f, 1000f, 0);
        Assert.Equal(1, run.SampleCount);
    }

    [Fact]
    public void The_last_run_record_survives_a_round_trip_through_its_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qm-lastrun-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Gears 0, 1 and 2 in turn give the two shifts counted below. At 6 m/s² for 30 s the
            // car passes every mark, so no split is NaN, which the tolerance comparison would
            // reject.
            var run = Drive(6f, 0.2f, gearAt: m => m < 2f ? 0 : m < 4f ? 1 : 2);
            var record = LastRun.From(run, 5, "won");
            record.Save(folder);
            var back = LastRun.Load(folder);

            Assert.NotNull(back);
            Assert.Equal(5, back.Scene);
            Assert.Equal("won", back.Result);
            Assert.Equal(record.SplitTimes, back.SplitTimes, (x, y) => MathF.Abs(x - y) < 1e-3f);
            Assert.Equal(record.TrapSpeedKmh, back.TrapSpeedKmh, 2);
            Assert.Equal(2, back.Shifts.Length);
            Assert.Equal(record.Times.Length, back.Rpms.Length);

            // A file that does not parse must load as null instead of throwing.
            File.WriteAllText(Path.Combine(folder, LastRun.FileName), "{ not json");
            using var h = new Quartermile.Engine.Hosting.SceneHarness();
            Assert.Null(LastRun.Load(folder));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
