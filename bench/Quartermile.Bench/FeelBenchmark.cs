using System.Collections.Concurrent;
using System.Globalization;
using Quartermile.Content.Cars;
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;

namespace Quartermile.Bench;

/// <summary>
/// How the races feel, measured on the game's own race scene with scripted drivers pressing the
/// controls: every player car at every build stage, shifting style and nitrous habit (ET, trap, 60 ft,
/// 0-100 km/h, reaction, and wins against each opponent model at the levels the set-up is meant for),
/// the opponent ladder on every model, the launch, the frame rate, and the checks of the race feel.
///
///   feel [--cars 0,1,..] [--threads N] [--levels FROM-TO] [--skip-table]
/// </summary>
internal static class FeelBenchmark
{
    private const int Strip = 4;

    /// <summary>Build stages: engine and gearbox stage (0 = stock).</summary>
    private static readonly (int Engine, int Gearbox, string Name)[] Stages = [(0, 0, "stock"), (1, 1, "E1/G1"), (2, 1, "E2/G1"), (3, 2, "E3/G2")];

    private static readonly ShiftStyle[] Styles = [ShiftStyle.Perfect, ShiftStyle.Early, ShiftStyle.Late];
    private static readonly NitrousHabit[] Habits = [NitrousHabit.None, NitrousHabit.FromSecondGear, NitrousHabit.EighthMile, NitrousHabit.TopGear];

    /// <summary>The opponent's torque scale in runs that measure the player: it crawls and never ends the race first.</summary>
    private const float Crawl = 0.05f;

    /// <summary>The nitrous habit the balance intends: the bottle from the eighth mile on.</summary>
    internal const NitrousHabit IntendedHabit = NitrousHabit.EighthMile;

    /// <summary>The set-up the balance intends for each level (car, engine stage, gearbox stage), levels 0..40.</summary>
    internal static readonly (int Car, int Engine, int Gearbox)[] Intended = BuildIntended();

    private static (int, int, int)[] BuildIntended()
    {
        var stretches = new (int From, int Car, int Engine, int Gearbox)[]
        {
            (0, 0, 0, 0), (3, 0, 1, 1), (6, 0, 2, 1), (8, 0, 3, 2), (10, 1, 3, 2), (12, 2, 3, 2), (15, 3, 3, 2), (18, 4, 3, 2),
            (22, 5, 3, 2), (26, 6, 3, 2), (29, 7, 0, 0), (31, 7, 1, 1), (33, 7, 2, 1), (36, 7, 3, 2), (40, 8, 3, 2),
        };
        var result = new (int, int, int)[41];
        for (int level = 0; level <= 40; level++)
        {
            var s = stretches.Last(x => x.From <= level);
            result[level] = (s.Car, s.Engine, s.Gearbox);
        }
        return result;
    }

    /// <summary>One measured run.</summary>
    internal readonly record struct RunFigures(float Et, float Trap, float SixtyFoot, float ZeroToHundred, float Reaction, float FinishSinceGreen,
        float LaunchRpm, float MaxSpinAbove2nd, float MaxGAbove200, float Plateau, float NitrousLeft)
    {
        public bool Finished => !float.IsNaN(Et);
    }

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        if (args.Length > 0 && args[0] == "fit") return Fit(args[1..]);
        if (args.Length > 0 && args[0] == "ladder-probe") return LadderProbe(int.Parse(args[1], inv), float.Parse(args[2], inv));
        if (args.Length > 0 && args[0] == "fit-ladder") return FitLadder(args[1..]);
        if (args.Length > 0 && args[0] == "trace") return Trace(args[1..]);
        string? Opt(string flag) => Array.IndexOf(args, flag) is int i && i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        int threads = int.TryParse(Opt("--threads"), out var t) ? t : Math.Max(1, Environment.ProcessorCount / 3);
        int[] cars = Opt("--cars") is { } c ? c.Split(',').Select(x => int.Parse(x, inv)).ToArray() : Enumerable.Range(0, CarProfile.PlayerCars.Length).ToArray();
        var (levelFrom, levelTo) = Opt("--levels") is { } l ? (int.Parse(l.Split('-')[0], inv), int.Parse(l.Split('-')[^1], inv)) : (0, 40);
        bool skipTable = Array.IndexOf(args, "--skip-table") >= 0;
        var failures = new List<string>();
        var wall = System.Diagnostics.Stopwatch.StartNew();

        // Opponents alone, every model at every level: the draw the player meets.
        var opponents = new float[41, CarProfile.OpponentCars.Length];
        var opponentEt = new float[41, CarProfile.OpponentCars.Length];
        var jobs = new List<(int Level, int Model)>();
        for (int level = levelFrom; level <= levelTo; level++)
            for (int m = 0; m < CarProfile.OpponentCars.Length; m++) jobs.Add((level, m));
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = threads }, job =>
        {
            var r = Race(job.Level, job.Model, 0, 0, 0, null, 60, out var opponent);
            opponents[job.Level, job.Model] = opponent.FinishSinceGreen;
            opponentEt[job.Level, job.Model] = opponent.Et;
        });
        Console.WriteLine("Opponents (alone; finish = from the green to the line, s), by model:");
        Console.WriteLine("level | " + string.Join(" | ", Enumerable.Range(0, CarProfile.OpponentCars.Length).Select(m => m.ToString(inv))) + " | spread");
        for (int level = levelFrom; level <= levelTo; level++)
        {
            var row = Enumerable.Range(0, CarProfile.OpponentCars.Length).Select(m => opponents[level, m]).ToArray();
            float median = Median(row);
            float spread = row.Max(x => MathF.Abs(x / median - 1f));
            Console.WriteLine(string.Create(inv, $"{level,5} | {string.Join(" | ", row.Select(x => x.ToString("0.00", inv)))} | ±{spread * 100f:0.0}%"));
            if (spread > 0.015f) failures.Add(string.Create(inv, $"level {level}: opponent models spread ±{spread * 100f:0.0}% around the median {median:0.00} s"));
        }

        // The player table.
        var table = new ConcurrentDictionary<(int Car, int Stage, ShiftStyle Style, NitrousHabit Habit), RunFigures>();
        if (!skipTable)
        {
            var playerJobs = new List<(int Car, int Stage, ShiftStyle Style, NitrousHabit Habit)>();
            foreach (int car in cars)
                for (int s = 0; s < Stages.Length; s++)
                    foreach (var style in Styles)
                        foreach (var habit in Habits) playerJobs.Add((car, s, style, habit));
            Parallel.ForEach(playerJobs, new ParallelOptions { MaxDegreeOfParallelism = threads }, job =>
            {
                var driver = new RaceAutoplay(job.Style, 1, LaunchStyle.Band, job.Habit);
                table[job] = Race(0, 2, job.Car, Stages[job.Stage].Engine, Stages[job.Stage].Gearbox, driver, 60, out _, 0, Crawl);
            });
            Console.WriteLine();
            Console.WriteLine("Player cars (ET and 60 ft from leaving the line, 0-100 from leaving the line, RT from the green; wins = opponent models beaten at each level the set-up is meant for):");
            Console.WriteLine("car | stage | style | nitrous | ET s | trap km/h | 60 ft s | 0-100 s | RT s | finish s | bottle left | wins");
            foreach (int car in cars)
                for (int s = 0; s < Stages.Length; s++)
                    foreach (var style in Styles)
                        foreach (var habit in Habits)
                        {
                            var r = table[(car, s, style, habit)];
                            string wins = Wins(car, s, r, opponents, levelFrom, levelTo);
                            Console.WriteLine(string.Create(inv, $"{car} | {Stages[s].Name} | {style} | {habit} | {r.Et:0.00} | {r.Trap:0.0} | {r.SixtyFoot:0.00} | {r.ZeroToHundred:0.00} | {r.Reaction:0.00} | {r.FinishSinceGreen:0.00} | {r.NitrousLeft:0} | {wins}"));
                        }

            // Checks over the table.
            foreach (int car in cars)
                for (int s = 0; s < Stages.Length; s++)
                    foreach (var habit in Habits)
                    {
                        var p = table[(car, s, ShiftStyle.Perfect, habit)];
                        var e = table[(car, s, ShiftStyle.Early, habit)];
                        var late = table[(car, s, ShiftStyle.Late, habit)];
                        string at = $"car {car} {Stages[s].Name} nitrous {habit}";
                        // A late shifter that never gets there (it cannot rev to its shift point, loses and stops) is slower.
                        if (!(late.Et >= p.Et * 1.03f || (float.IsNaN(late.Et) && !float.IsNaN(p.Et)))) failures.Add(string.Create(inv, $"{at}: late {late.Et:0.00} s is not 3% slower than perfect {p.Et:0.00} s"));
                        if (!(e.Et >= p.Et * 1.05f)) failures.Add(string.Create(inv, $"{at}: early {e.Et:0.00} s is not 5% slower than perfect {p.Et:0.00} s"));
                        // The bottle's worth, where the habit burns it (a car that never reaches top gear never uses it there).
                        if (habit != NitrousHabit.None && p.NitrousLeft <= 10f)
                        {
                            var none = table[(car, s, ShiftStyle.Perfect, NitrousHabit.None)];
                            float gain = 1f - p.Et / none.Et;
                            if (gain < 0.04f || gain > 0.08f) failures.Add(string.Create(inv, $"{at}: a bottle is worth {gain * 100f:0.0}% of ET (want 4-8%)"));
                        }
                    }
            foreach (int car in cars)
                foreach (int s in new[] { 0, 3 })
                {
                    var r = table[(car, s, ShiftStyle.Perfect, NitrousHabit.None)];
                    var band = CarClass.Of(car);
                    string at = $"car {car} {Stages[s].Name}";
                    if (r.Et < band.EtLow || r.Et > band.EtHigh) failures.Add(string.Create(inv, $"{at}: ET {r.Et:0.00} s outside the {band.Name} band {band.EtLow}-{band.EtHigh}"));
                    if (r.Trap < band.TrapLow || r.Trap > band.TrapHigh) failures.Add(string.Create(inv, $"{at}: trap {r.Trap:0.0} km/h outside the {band.Name} band {band.TrapLow}-{band.TrapHigh}"));
                    if (r.ZeroToHundred < band.ZeroLow || r.ZeroToHundred > band.ZeroHigh) failures.Add(string.Create(inv, $"{at}: 0-100 {r.ZeroToHundred:0.00} s outside the {band.Name} band {band.ZeroLow}-{band.ZeroHigh}"));
                    float hale = HaleRatio(r.Et, r.Trap);
                    if (hale < 0.85f || hale > 1.2f) failures.Add(string.Create(inv, $"{at}: trap-implied power is {hale:0.00}x the ET-implied power"));
                    if (r.MaxSpinAbove2nd > 0.25f) failures.Add(string.Create(inv, $"{at}: driven wheels spin (slip {r.MaxSpinAbove2nd:0.00}) above 2nd gear"));
                    if (r.MaxGAbove200 > 0.6f) failures.Add(string.Create(inv, $"{at}: {r.MaxGAbove200:0.00} g above 200 km/h"));
                    if (r.Plateau > 40f) failures.Add(string.Create(inv, $"{at}: speed flat for {r.Plateau:0} m before the line"));
                }

            // The intended set-up with a perfect driver against the level's draws; early and late against them.
            Console.WriteLine();
            Console.WriteLine("Intended set-up by level (perfect, nitrous from the eighth mile): margin over the quickest and the slowest model, s; draws lost by early and late shifting:");
            for (int level = levelFrom; level <= levelTo; level++)
            {
                var (car, engine, gearbox) = Intended[level];
                int stage = Array.FindIndex(Stages, x => x.Engine == engine && x.Gearbox == gearbox);
                if (Array.IndexOf(cars, car) < 0 || stage < 0) continue;
                var p = table[(car, stage, ShiftStyle.Perfect, IntendedHabit)];
                var row = Enumerable.Range(0, CarProfile.OpponentCars.Length).Select(m => opponents[level, m]).ToArray();
                float closest = row.Min() - p.FinishSinceGreen, widest = row.Max() - p.FinishSinceGreen;
                int earlyWins = row.Count(o => table[(car, stage, ShiftStyle.Early, IntendedHabit)].FinishSinceGreen < o);
                int lateWins = row.Count(o => table[(car, stage, ShiftStyle.Late, IntendedHabit)].FinishSinceGreen < o);
                Console.WriteLine(string.Create(inv, $"{level,5} car {car} {Stages[stage].Name}: perfect {p.FinishSinceGreen:0.00}, margin {closest:0.00}..{widest:0.00}; early beats {earlyWins}/9, late beats {lateWins}/9"));
                if (closest < 0.05f || widest > 0.4f) failures.Add(string.Create(inv, $"level {level}: perfect margin {closest:0.00}..{widest:0.00} s (want 0.05-0.4 over every draw)"));
                if (earlyWins > 4 || lateWins > 4) failures.Add(string.Create(inv, $"level {level}: early beats {earlyWins}/9 and late {lateWins}/9 draws"));
            }
        }

        // The launch: the same car and driver, three launches.
        Console.WriteLine();
        Console.WriteLine("Launch (perfect shifts, no nitrous): 60 ft / RT / ET by launch, s:");
        foreach (int car in cars)
        {
            var runs = new Dictionary<LaunchStyle, RunFigures>();
            foreach (var launch in new[] { LaunchStyle.Band, LaunchStyle.OnGreen, LaunchStyle.Floored })
                runs[launch] = Race(0, 2, car, 0, 0, new RaceAutoplay(ShiftStyle.Perfect, 1, launch, NitrousHabit.None), 60, out _, 0, Crawl);
            Console.WriteLine($"car {car}: " + string.Join("; ", runs.Select(kv => string.Create(inv, $"{kv.Key} at {kv.Value.LaunchRpm:0} rpm {kv.Value.SixtyFoot:0.00} / {kv.Value.Reaction:0.00} / {kv.Value.Et:0.00}"))));
            // Judged where the player feels it: reaching 60 ft, counted from the green.
            float Green60(RunFigures r) => r.Reaction + r.SixtyFoot;
            foreach (var bad in new[] { LaunchStyle.OnGreen, LaunchStyle.Floored })
                if (!(Green60(runs[bad]) - Green60(runs[LaunchStyle.Band]) >= 0.15f))
                    failures.Add(string.Create(inv, $"car {car}: a {bad} launch costs only {Green60(runs[bad]) - Green60(runs[LaunchStyle.Band]):0.00} s to 60 ft from the green"));
        }

        // Frame rate: the same driver at 30, 60 and 144 frames a second.
        Console.WriteLine();
        Console.WriteLine("Frame rate (the same timeline of inputs: gas from 2.5 s, a shift every 1.5 s, nitrous from 5 s; fully built): ET at 30 / 60 / 144 fps, s:");
        foreach (int car in cars)
        {
            var ets = new[] { 30, 60, 144 }.Select(fps => Race(0, 2, car, 3, 2, TimelineAutoplay.Run(1f / fps, 2.5f, 1.5f, 6, 5f), fps, out _, 0, Crawl).Et).ToArray();
            float spread = ets.Max() - ets.Min();
            Console.WriteLine(string.Create(inv, $"car {car}: {ets[0]:0.000} / {ets[1]:0.000} / {ets[2]:0.000} (spread {spread * 1000f:0} ms)"));
            if (!(spread <= 0.005f)) failures.Add(string.Create(inv, $"car {car}: ET moves {spread * 1000f:0} ms between 30, 60 and 144 fps"));
        }

        Console.WriteLine();
        Console.WriteLine(string.Create(inv, $"checks: {failures.Count} failed ({wall.Elapsed.TotalSeconds:0} s wall)"));
        foreach (var f in failures) Console.WriteLine("  FAIL " + f);
        return 0;
    }

    /// <summary>
    /// fit CAR:ENGINE:GEARBOX:TARGET[:et] ...: the engine torque that gives each set-up the target finish (from the green,
    /// perfect shifts, nitrous from the eighth mile), or with ":et" the target ET (perfect shifts, no nitrous), by bisection.
    /// </summary>
    private static int Fit(string[] setups)
    {
        var inv = CultureInfo.InvariantCulture;
        Parallel.ForEach(setups, new ParallelOptions { MaxDegreeOfParallelism = 6 }, setup =>
        {
            var p = setup.Split(':');
            int car = int.Parse(p[0], inv), engine = int.Parse(p[1], inv), gearbox = int.Parse(p[2], inv);
            float target = float.Parse(p[3], inv);
            bool et = p.Length > 4 && p[4] == "et";
            int lo = 300, hi = 20000;
            float at = float.NaN;
            while (hi - lo > 10)
            {
                int mid = (lo + hi) / 2;
                var r = Race(0, 2, car, engine, gearbox, new RaceAutoplay(ShiftStyle.Perfect, 1, LaunchStyle.Band, et ? NitrousHabit.None : IntendedHabit), 60, out _, mid, Crawl);
                at = et ? r.Et : r.FinishSinceGreen;
                if (float.IsNaN(at) || at > target) lo = mid; else hi = mid;
            }
            Console.WriteLine(string.Create(inv, $"fit {setup}: torque {hi} (finish {at:0.00})"));
        });
        return 0;
    }

    /// <summary>trace CAR:ENGINE:GEARBOX[:HABIT]: one perfect run, the car's speed, gear, engine speed and slip every tenth of a second.</summary>
    private static int Trace(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var p = args[0].Split(':');
        var habit = p.Length > 3 ? Enum.Parse<NitrousHabit>(p[3]) : NitrousHabit.None;
        var driver = new TracingDriver(new RaceAutoplay(ShiftStyle.Perfect, 1, LaunchStyle.Band, habit));
        var r = Race(0, 2, int.Parse(p[0], inv), int.Parse(p[1], inv), int.Parse(p[2], inv), driver, 60, out _, 0, Crawl);
        Console.WriteLine(string.Create(inv, $"ET {r.Et:0.00} trap {r.Trap:0.0} plateau {r.Plateau:0} m"));
        return 0;
    }

    /// <summary>Drives as the inner driver does and prints the player's car every six frames.</summary>
    private sealed class TracingDriver(IAutoplay inner) : IAutoplay
    {
        private int _frame;

        public void BeforeFrame(EngineRuntime runtime)
        {
            inner.BeforeFrame(runtime);
            var car = GameObject.FindWithTag("Player")?.GetComponent<Vehicle.Zeph_CarControllerV3>();
            var log = RaceLog.For(runtime);
            if (car is null || !log.Player.Started || !float.IsNaN(log.Player.TrapSpeedKmh) || _frame++ % 6 != 0) return;
            float slip = 0f;
            foreach (var wheel in car.allWheelColliders)
                if (wheel.wheelCollider is { } wc && wc.motorTorque != 0f && wc.GetGroundHit(out var hit)) slip = MathF.Max(slip, hit.forwardSlip);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"t {Time.fixedTime:0.00} d {log.Player.Distance:0} v {car.speed:0.0} gear {car.currentGear + 1} rpm {car.engineRPM:0} slip {slip:0.00} nos {car.NoS:0} shift {car.changingGear}"));
        }
    }

    /// <summary>ladder-probe LEVEL SCALE: every model alone at a level with its torque scaled (finish from the green).</summary>
    private static int LadderProbe(int level, float scale)
    {
        var inv = CultureInfo.InvariantCulture;
        var finish = new float[CarProfile.OpponentCars.Length];
        Parallel.For(0, finish.Length, m => { Race(level, m, 0, 0, 0, null, 60, out var o, 0, scale); finish[m] = o.FinishSinceGreen; });
        Console.WriteLine(string.Create(inv, $"level {level} x{scale}: {string.Join(" ", finish.Select(f => f.ToString("0.00", inv)))}"));
        return 0;
    }

    /// <summary>
    /// fit-ladder [--threads N]: for every level the target (0.32 s behind the intended set-up's perfect finish at the first
    /// level of its stretch, closing to 0.10 s at the last, never slower than the level before), and for every model the
    /// torque scale that runs it, by bisection; prints the table for the opponent ladder.
    /// </summary>
    private static int FitLadder(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int threads = Array.IndexOf(args, "--threads") is int t && t >= 0 ? int.Parse(args[t + 1], inv) : 14;
        int models = CarProfile.OpponentCars.Length;
        // The intended set-ups' perfect finishes.
        var perfect = new ConcurrentDictionary<(int, int, int), float>();
        Parallel.ForEach(Intended.Distinct(), new ParallelOptions { MaxDegreeOfParallelism = threads }, s =>
            perfect[s] = Race(0, 2, s.Car, s.Engine, s.Gearbox, new RaceAutoplay(ShiftStyle.Perfect, 1, LaunchStyle.Band, IntendedHabit), 60, out _, 0, Crawl).FinishSinceGreen);
        // The target: 0.32 s behind the set-up's perfect finish at the first level of its stretch, closing to 0.10 s at the last.
        var jobs = Enumerable.Range(0, 41).SelectMany(l => Enumerable.Range(0, models).Select(m => (l, m))).ToList();
        var target = new float[41];
        for (int l = 0; l <= 40; l++)
        {
            int first = l, last = l;
            while (first > 0 && Intended[first - 1] == Intended[l]) first--;
            while (last < 40 && Intended[last + 1] == Intended[l]) last++;
            float along = last == first ? 0.5f : (float)(l - first) / (last - first);
            target[l] = perfect[Intended[l]] + 0.32f - 0.22f * along;
        }
        // The draws never get slower from one level to the next (the stages of a car can be closer than the margin),
        // while the intended set-up keeps at least 0.10 s in hand.
        for (int l = 1; l <= 40; l++) target[l] = MathF.Max(MathF.Min(target[l], target[l - 1]), perfect[Intended[l]] + 0.10f);
        var scale = new float[41, models];
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = threads }, j =>
        {
            float lo = 0.2f, hi = 6f, at = float.NaN;
            for (int i = 0; i < 10; i++)
            {
                float mid = MathF.Sqrt(lo * hi);
                Race(j.l, j.m, 0, 0, 0, null, 60, out var o, 0, mid);
                at = o.FinishSinceGreen;
                if (float.IsNaN(at) || at > target[j.l]) lo = mid; else hi = mid;
            }
            scale[j.l, j.m] = hi;
        });
        Console.WriteLine("level | target | perfect | scale by model");
        for (int l = 0; l <= 40; l++)
            Console.WriteLine(string.Create(inv, $"{l} | {target[l]:0.00} | {perfect[Intended[l]]:0.00} | {string.Join(" ", Enumerable.Range(0, models).Select(m => scale[l, m].ToString("0.000", inv)))}"));
        Console.WriteLine("    internal static readonly float[][] TorqueScale =");
        Console.WriteLine("    [");
        for (int l = 0; l <= 40; l++)
            Console.WriteLine("        [" + string.Join(", ", Enumerable.Range(0, models).Select(m => scale[l, m].ToString("0.000", inv) + "f")) + "],");
        Console.WriteLine("    ];");
        return 0;
    }

    private static string Wins(int car, int stage, RunFigures r, float[,] opponents, int from, int to)
    {
        var parts = new List<string>();
        for (int level = from; level <= to; level++)
        {
            var (c, e, g) = Intended[level];
            if (c != car || e != Stages[stage].Engine || g != Stages[stage].Gearbox) continue;
            int wins = 0;
            for (int m = 0; m < opponents.GetLength(1); m++) if (r.FinishSinceGreen < opponents[level, m]) wins++;
            parts.Add($"L{level} {wins}/{opponents.GetLength(1)}");
        }
        return parts.Count == 0 ? "-" : string.Join(" ", parts);
    }

    /// <summary>Power implied by the trap over power implied by the ET (Hale's two rules; the weight cancels).</summary>
    internal static float HaleRatio(float et, float trapKmh)
    {
        // ET = 5.825 (W/P)^(1/3) s, trap = 234 (P/W)^(1/3) mph.
        float fromEt = MathF.Pow(5.825f / et, 3f);
        float fromTrap = MathF.Pow(trapKmh / 1.609344f / 234f, 3f);
        return fromTrap / fromEt;
    }

    private static float Median(float[] values)
    {
        var v = values.Where(x => !float.IsNaN(x)).OrderBy(x => x).ToArray();
        return v.Length == 0 ? float.NaN : v[v.Length / 2];
    }

    /// <summary>Once the race scene is built, offers the opponent spawn only one model.</summary>
    private sealed class OneModel(int model) : EngineSystem
    {
        protected internal override void SceneLoaded()
        {
            var spawn = EngineObject.FindObjectOfType<opponentspawn>();
            if (spawn is null) return;
            var only = spawn.selectableVehicles[model];
            for (int i = 0; i < spawn.selectableVehicles.Length; i++) spawn.selectableVehicles[i] = only;
        }
    }

    /// <summary>
    /// One race at a level against one opponent model, the player in a car at a build stage driven by
    /// <paramref name="driver"/> (null: the player stays on the line and the opponent runs alone), at a frame rate.
    /// </summary>
    internal static RunFigures Race(int level, int model, int car, int engine, int gearbox, IAutoplay? driver, int fps, out RunFigures opponent, int torque = 0,
        float ladderScale = float.NaN)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-feel-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 1 });
            runtime.MakeCurrent();
            GameSetup.Register(runtime);
            if (!float.IsNaN(ladderScale)) runtime.Services.Register(new Vehicle.OpponentLadderOverride { Scale = ladderScale });
            PrefStore.SetInt("level", level);
            PrefStore.SetInt("menuSelectedCar", car);
            using (var data = new DataService("existing1.db"))
            {
                var row = data.GetCars().Single(c => c.Id == car);
                row.MaxTorque = data.GetEngineList().Where(e => e.EL_ID == car).OrderBy(e => e.L_ID).ElementAt(engine).engine_power;
                row.MaxSpeed = data.GetGearList().Where(g => g.GearL_ID == car).OrderBy(g => g.GL_ID).ElementAt(gearbox).gear_speed;
                if (torque > 0) row.MaxTorque = torque;
                data.Update(row);
            }
            runtime.AddSystem(new OneModel(model));
            runtime.LoadScene(Strip);
            var log = RaceLog.For(runtime);
            var watch = new Watch();
            float dt = 1f / fps;
            while (runtime.Clock.GameTime < 70)
            {
                driver?.BeforeFrame(runtime);
                runtime.RunFrame(dt);
                watch.Frame(log);
                bool playerDone = driver is null || !float.IsNaN(log.Player.TrapSpeedKmh);
                bool opponentDone = !float.IsNaN(log.Opponent.TrapSpeedKmh);
                if (playerDone && opponentDone) break;
                if (runtime.ActiveScene.buildIndex == ResultsScene.BuildIndex && playerDone) break;
            }
            opponent = Summary(log.Opponent, float.NaN, null);
            return Summary(log.Player, watch.LaunchRpm, watch);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static RunFigures Summary(RunRecorder r, float launchRpm, Watch? w) => new(
        r.SplitTime(Timeslip.MarkCount - 1), r.TrapSpeedKmh, r.SplitTime(0), ZeroToHundred(r), r.ReactionTime, r.FinishSinceGreen,
        launchRpm, w?.MaxSpinAbove2nd ?? 0f, w?.MaxGAbove200 ?? 0f, w?.Plateau ?? 0f, w?.NitrousLeft ?? float.NaN);

    // From leaving the line to 100 km/h, interpolated between chart samples.
    private static float ZeroToHundred(RunRecorder r)
    {
        for (int i = 1; i < r.SampleCount; i++)
            if (r.SampleSpeed(i) >= 100f)
            {
                float a = r.SampleSpeed(i - 1), b = r.SampleSpeed(i);
                float t = r.SampleTime(i - 1) + (r.SampleTime(i) - r.SampleTime(i - 1)) * (100f - a) / MathF.Max(1e-3f, b - a);
                return t - r.ReactionTime;
            }
        return float.NaN;
    }

    /// <summary>Watches the player's car every frame: launch engine speed, wheelspin above 2nd gear, g above 200 km/h, the longest flat stretch.</summary>
    private sealed class Watch
    {
        public float LaunchRpm = float.NaN, MaxSpinAbove2nd, MaxGAbove200, Plateau, NitrousLeft = 100f;
        private float _lastSpeed = float.NaN, _lastTime, _flatFrom = float.NaN, _flatSpeed;

        public void Frame(RaceLog log)
        {
            var car = GameObject.FindWithTag("Player")?.GetComponent<Vehicle.Zeph_CarControllerV3>();
            if (car is null || !log.Player.Started || !float.IsNaN(log.Player.TrapSpeedKmh)) return;
            if (float.IsNaN(LaunchRpm) && !float.IsNaN(car.LaunchRpm)) LaunchRpm = car.LaunchRpm;
            float now = (float)Time.fixedTime;
            NitrousLeft = MathF.Min(NitrousLeft, car.NoS);
            if (car.currentGear >= 2)
                foreach (var wheel in car.allWheelColliders)
                {
                    var wc = wheel.wheelCollider;
                    if (wc is null || wc.motorTorque == 0f || !wc.GetGroundHit(out var hit)) continue;
                    MaxSpinAbove2nd = MathF.Max(MaxSpinAbove2nd, hit.forwardSlip);
                }
            if (!float.IsNaN(_lastSpeed) && now > _lastTime)
            {
                float g = (car.speed - _lastSpeed) / 3.6f / (now - _lastTime) / 9.81f;
                if (car.speed > 200f) MaxGAbove200 = MathF.Max(MaxGAbove200, g);
            }
            // A plateau: the speed stays within 2 km/h over a stretch.
            float distance = log.Player.Distance;
            if (float.IsNaN(_flatFrom) || MathF.Abs(car.speed - _flatSpeed) > 2f)
            {
                _flatFrom = distance;
                _flatSpeed = car.speed;
            }
            else
            {
                Plateau = MathF.Max(Plateau, distance - _flatFrom);
            }
            _lastSpeed = car.speed;
            _lastTime = now;
        }
    }
}

/// <summary>The class a player car is balanced to, with its bands of ET, trap and 0-100 (from the real-world figures).</summary>
internal readonly record struct CarClass(string Name, float EtLow, float EtHigh, float TrapLow, float TrapHigh, float ZeroLow, float ZeroHigh)
{
    /// <summary>The stock and the fully built car both sit inside their class's band: ET from the real quarter-mile
    /// figures (economy hatch 16.5-18.5 s, family sedan 15-16, hot hatch and sports coupe 13-14, sports car about 12,
    /// supercar 10.5-11.5, the quickest road cars 9-9.8, each with half a second either side where the figures give one
    /// value), the classes between two of them spanning the gap; trap bands from the real figures, reaching down to what
    /// Hale's rule gives at the slow end of the ET band; 0-100 from
    /// the launch figures (economy 8-10, mid 6.5-8.5, performance 3.5-4.5, supercar 2.5-3, quickest under 2.2).</summary>
    public static CarClass Of(int car) => car switch
    {
        0 => new("economy hatch", 16.5f, 18.5f, 115f, 135f, 8.0f, 10.0f),
        1 => new("family sedan", 14.5f, 16.5f, 130f, 150f, 6.5f, 8.5f),
        2 => new("sports coupe", 13.0f, 14.0f, 155f, 175f, 4.5f, 6.5f),
        3 => new("hot hatch / sports car", 12.5f, 13.5f, 160f, 180f, 4.0f, 6.0f),
        4 => new("muscle car", 12.0f, 13.0f, 165f, 190f, 4.0f, 5.5f),
        5 => new("sports car", 11.5f, 12.5f, 170f, 195f, 3.5f, 4.5f),
        6 => new("supercar", 10.5f, 11.5f, 190f, 230f, 2.5f, 3.5f),
        7 => new("supercar / hypercar", 9.8f, 10.5f, 205f, 235f, 2.2f, 3.0f),
        _ => new("hypercar", 9.0f, 9.8f, 220f, 250f, 1.8f, 2.5f),
    };
}
