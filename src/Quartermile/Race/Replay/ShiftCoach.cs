using System.Collections.Immutable;
using System.Globalization;

namespace Quartermile.Race.Replay;

/// <summary>
/// Weighs the launch and every shift of a run: for each, the run is raced again from that choice with
/// other throttle onsets or shift points (the later shifts at the player's own engine speeds), and the
/// cost is the time lost against the best of them; a last run makes every choice its best. The runs go
/// to the simulator's workers, each with an engine of its own.
/// </summary>
public static class ShiftCoach
{
    /// <summary>Throttle onsets tried for the launch, in steps from the green.</summary>
    public static readonly ImmutableArray<int> LaunchOnsets = [-100, -50, -25, -10, 0, 5];

    /// <summary>Shift points tried, as shares of the red line.</summary>
    public static readonly ImmutableArray<float> ShiftShares = [0.60f, 0.66f, 0.72f, 0.78f, 0.84f, 0.90f, 0.96f, 1.02f];

    // The launch plan covers the first second after the green.
    private const int LaunchSteps = 50;

    /// <summary>
    /// Analyses a run on the simulator's workers; <paramref name="progress"/> gets the share of runs done (from
    /// other threads). Stopped by <paramref name="cancel"/>, the runs not yet started are dropped.
    /// </summary>
    public static async Task<CoachReport> AnalyseAsync(RunTape tape, IRunSimulator simulator, Action<float>? progress = null, CancellationToken cancel = default)
    {
        // The run as it was gives the reference and the engine speeds of the player's own shifts. Waited for with
        // the token: a simulator that never answers must not hold this analysis (and the screen it serves) for good.
        var baseline = await simulator.Run(tape, null, cancel).WaitAsync(cancel).ConfigureAwait(false);
        int green = tape.GreenStep;
        var shifts = Shifts(tape, baseline, green);
        var rpms = new float[baseline.Presses.Length];
        for (int i = 0; i < rpms.Length; i++) rpms[i] = baseline.Presses[i].Rpm;

        var jobs = new List<(int Decision, float Choice, Task<SimulatedRun> Run)>();
        Task<SimulatedRun> Run(TapePlan plan) => simulator.Run(tape, plan, cancel);
        // Decision −1 is the launch; its reference keeps the recorded throttle with the shifts at the player's speeds.
        var laterByRpm = new TapePlan { FirstPlannedShift = 0, ShiftRpm = rpms };
        jobs.Add((-1, float.NaN, Run(laterByRpm)));
        foreach (int onset in LaunchOnsets)
            jobs.Add((-1, onset, Run(new TapePlan { ThrottleOnset = Math.Max(0, green + onset), LaunchEnd = green + LaunchSteps, FirstPlannedShift = 0, ShiftRpm = rpms })));
        foreach (int s in shifts)
        {
            jobs.Add((s, float.NaN, Run(new TapePlan { FirstPlannedShift = s, ShiftRpm = rpms })));
            foreach (float share in ShiftShares)
            {
                var plan = (float[])rpms.Clone();
                plan[s] = share * baseline.RedLine;
                jobs.Add((s, plan[s], Run(new TapePlan { FirstPlannedShift = s, ShiftRpm = plan })));
            }
        }
        int total = jobs.Count + 2, done = 1;
        foreach (var job in jobs) _ = job.Run.ContinueWith(_ => progress?.Invoke(Interlocked.Increment(ref done) / (float)total), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        await Task.WhenAll(jobs.Select(j => j.Run)).WaitAsync(cancel).ConfigureAwait(false);

        var lines = new List<CoachLine>();
        var bestRpms = (float[])rpms.Clone();
        int bestOnset = int.MinValue;
        foreach (int decision in new[] { -1 }.Concat(shifts))
        {
            var mine = jobs.First(j => j.Decision == decision && float.IsNaN(j.Choice)).Run.Result.Et;
            float best = mine, choice = float.NaN;
            foreach (var j in jobs)
            {
                if (j.Decision != decision || float.IsNaN(j.Choice)) continue;
                float et = j.Run.Result.Et;
                if (float.IsFinite(et) && (!float.IsFinite(best) || et < best - 0.0005f)) { best = et; choice = j.Choice; }
            }
            float cost = float.IsFinite(mine) && float.IsFinite(best) ? MathF.Max(0f, mine - best) : 0f;
            if (decision < 0)
            {
                if (!float.IsNaN(choice)) bestOnset = (int)choice;
                lines.Add(new CoachLine(LaunchLine(cost, float.IsNaN(choice) ? null : (int)choice, tape.StepSeconds), cost, -1, float.NaN, float.NaN));
            }
            else
            {
                if (!float.IsNaN(choice)) bestRpms[decision] = choice;
                var press = baseline.Presses[decision];
                lines.Add(new CoachLine(ShiftLine(press.Gear, press.Rpm, cost, float.IsNaN(choice) ? press.Rpm : choice), cost, decision, press.Rpm,
                    float.IsNaN(choice) ? press.Rpm : choice));
            }
        }
        var allBest = bestOnset == int.MinValue
            ? new TapePlan { FirstPlannedShift = 0, ShiftRpm = bestRpms }
            : new TapePlan { ThrottleOnset = Math.Max(0, green + bestOnset), LaunchEnd = green + LaunchSteps, FirstPlannedShift = 0, ShiftRpm = bestRpms };
        float combined = (await simulator.Run(tape, allBest, cancel).WaitAsync(cancel).ConfigureAwait(false)).Et;
        progress?.Invoke(1f);
        float et0 = baseline.Et;
        float bestEt = float.IsFinite(combined) && (!float.IsFinite(et0) || combined < et0) ? combined : et0;
        return new CoachReport(et0, bestEt, lines.ToArray());
    }

    // The presses after the green that change gear below the top one.
    private static List<int> Shifts(RunTape tape, SimulatedRun baseline, int green)
    {
        var list = new List<int>();
        for (int i = 0; i < baseline.Presses.Length; i++)
        {
            var p = baseline.Presses[i];
            if (p.Step >= green && p.Gear < tape.Car.Gears - 1) list.Add(i);
        }
        return list;
    }

    /// <summary>The launch line: "Launch: 0.21 s; best: gas 1.00 s before green" (the throttle's onset).</summary>
    public static string LaunchLine(float cost, int? bestOnset, float step)
    {
        if (bestOnset is null || cost < 0.005f) return "Launch: 0.00 s; the best moment for the gas";
        float s = bestOnset.Value * step;
        string when = s < 0 ? Seconds(-s) + " before green" : s == 0 ? "on the green" : Seconds(s) + " after green";
        return $"Launch: {Seconds(cost)}; best: gas {when}";
    }

    /// <summary>A shift line: "2nd → 3rd at 5200 rpm: 0.08 s; best at 5900".</summary>
    public static string ShiftLine(int gearBefore, float rpm, float cost, float bestRpm)
    {
        string head = $"{Ordinal(gearBefore + 1)} → {Ordinal(gearBefore + 2)} at {Rpm(rpm)} rpm: {Seconds(cost)}";
        return cost < 0.005f ? head + "; the best point" : head + "; best at " + Rpm(bestRpm);
    }

    private static string Seconds(float s) => s.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    private static string Rpm(float rpm) => ((int)MathF.Round(rpm / 50f) * 50).ToString(CultureInfo.InvariantCulture);

    private static string Ordinal(int n) => n + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });
}
