using System.Globalization;
using Quartermile.Content.Cars;
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;
using SQLite;

namespace Quartermile.Bench;

/// <summary>
/// Measures the opponent ladder and the player cars on strip 4 with the real simulation, for the
/// catalogue balance table.
///
///   opponents [FROM [TO]] [--figures SPEED,TORQUE,GEARS] [--model M] [--trace]
///       every opponent level FROM..TO on each of the nine opponent models, racing alone: quarter-mile
///       ET, trap speed and finish since the green; --figures runs those figures instead of the row's; --model runs one model only; --trace prints the speed every half second.
///   player CAR ENGINE GEARBOX [STYLE...] [--figures SPEED,TORQUE,GEARS] [--redline R] [--tcs S] [--comz Z] [--comy Y] [--trace]
///       car CAR with its ENGINE-th engine and GEARBOX-th gearbox (0 = stock) for each style
///       (perfect, early, late, nonos = perfect shifts without nitrous): ET, trap, finish since the green.
///       --figures replaces the car's catalogue figures; --redline, --tcs, --comz and --comy try another red line,
///       traction-control strength and centre of mass; --trace prints the car's state ten times a second.
///   race LEVEL MODEL CAR ENGINE GEARBOX STYLE
///       one full race, to check a pairing: the result the race itself decides.
/// </summary>
internal static class BalanceSweep
{
    private const int Fps = 60;
    private const int Strip = 4;

    public static int Run(string[] args)
    {
        if (args.Length == 0) return Usage();
        var inv = CultureInfo.InvariantCulture;
        switch (args[0])
        {
            case "opponents":
            {
                int from = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 0;
                int to = args.Length > 2 && int.TryParse(args[2], out var t) ? t : 40;
                (int Speed, int Torque, int Gears)? figures = null;
                int at = Array.IndexOf(args, "--figures");
                if (at >= 0 && at + 1 < args.Length)
                {
                    var p = args[at + 1].Split(',');
                    figures = (int.Parse(p[0], inv), int.Parse(p[1], inv), int.Parse(p[2], inv));
                }
                int onlyModel = Array.IndexOf(args, "--model") is int m && m >= 0 && m + 1 < args.Length ? int.Parse(args[m + 1], inv) : -1;
                Console.WriteLine("level model  et_s   trap_kmh  finish_s  (opponent alone; finish = crossing the line, from the release)");
                for (int level = from; level <= to; level++)
                {
                    var ets = new List<float>();
                    for (int model = 0; model < CarProfile.OpponentCars.Length; model++)
                    {
                        if (onlyModel >= 0 && model != onlyModel) continue;
                        var run = OneRace(level, model, 0, 0, 0, ShiftStyle.Idle, false, figures, out _);
                        var o = run.Opponent;
                        ets.Add(o.SplitTime(Timeslip.MarkCount - 1));
                        if (Array.IndexOf(args, "--trace") >= 0)
                            for (int i = 0; i < o.SampleCount; i += 10)
                                Console.WriteLine(string.Create(inv, $"      t {o.SampleTime(i),5:0.0}  {o.SampleSpeed(i),6:0.0} km/h  {o.SampleRpm(i),5:0} rpm"));
                        Console.WriteLine(string.Create(inv, $"{level,5} {model,5}  {o.SplitTime(Timeslip.MarkCount - 1),6:0.00} {o.TrapSpeedKmh,8:0.0}  {OpponentFinished - Released,8:0.00}  {CarProfile.OpponentCars[model].Name}"));
                    }
                    ets.Sort();
                    Console.WriteLine(string.Create(inv, $"{level,5}   all  ET {ets[0]:0.00}-{ets[^1]:0.00}, median {ets[ets.Count / 2]:0.00}"));
                }
                return 0;
            }
            case "player" when args.Length >= 4:
            {
                int car = int.Parse(args[1], inv), engine = int.Parse(args[2], inv), gearbox = int.Parse(args[3], inv);
                Trace = Array.IndexOf(args, "--trace") >= 0;
                int pf = Array.IndexOf(args, "--figures");
                if (pf >= 0 && pf + 1 < args.Length)
                {
                    var p = args[pf + 1].Split(',');
                    PlayerFigures = (int.Parse(p[0], inv), int.Parse(p[1], inv), int.Parse(p[2], inv));
                }
                float Opt(string flag, float fallback) => Array.IndexOf(args, flag) is int o && o >= 0 && o + 1 < args.Length ? float.Parse(args[o + 1], inv) : fallback;
                var prof = CarProfile.PlayerCars[car];
                CarProfile.PlayerCars[car] = prof with { RedLine = Opt("--redline", prof.RedLine), Mass = Opt("--mass", prof.Mass), TractionControl = Opt("--tcs", prof.TractionControl), ComAhead = Opt("--comz", prof.ComAhead), ComHeight = Opt("--comy", prof.ComHeight) };
                string[] styles = args.Length > 4 ? args[4..].Where(a => a is "perfect" or "early" or "late" or "nonos").ToArray() : [];
                if (styles.Length == 0) styles = ["perfect", "early", "late", "nonos"];
                foreach (var name in styles)
                {
                    var (style, nitrous) = Style(name);
                    // Against the slowest level-0 model (the Ridgeback 4x4, about 24 s), so the results scene never ends
                    // a slow player run before it crosses the line.
                    var run = OneRace(0, 2, car, engine, gearbox, style, nitrous, null, out var figures);
                    var p = run.Player;
                    Console.WriteLine(string.Create(inv, $"car {car} engine {engine} gearbox {gearbox} ({figures}) {name,-8} ET {p.SplitTime(Timeslip.MarkCount - 1):0.00}  trap {p.TrapSpeedKmh:0.0}  finish {PlayerFinished - Released:0.00}  RT {p.ReactionTime:0.00}"));
                }
                return 0;
            }
            case "race" when args.Length >= 7:
            {
                var (style, nitrous) = Style(args[6]);
                var run = OneRace(int.Parse(args[1], inv), int.Parse(args[2], inv), int.Parse(args[3], inv), int.Parse(args[4], inv), int.Parse(args[5], inv), style, nitrous, null, out var figures);
                Console.WriteLine(string.Create(inv, $"level {args[1]} model {args[2]} vs car {args[3]} ({figures}) {args[6]}: {run.Result ?? "undecided"}; from the release: player finish {PlayerFinished - Released:0.00}, opponent finish {OpponentFinished - Released:0.00}"));
                return 0;
            }
            default:
                return Usage();
        }
    }

    private static int Usage()
    {
        Console.WriteLine("balance opponents [FROM [TO]] [--figures SPEED,TORQUE,GEARS] [--model M] [--trace] | balance player CAR ENGINE GEARBOX [perfect|early|late|nonos...] | balance race LEVEL MODEL CAR ENGINE GEARBOX STYLE");
        return 2;
    }

    private static (ShiftStyle Style, bool Nitrous) Style(string name) => name switch
    {
        "perfect" => (ShiftStyle.Perfect, true),
        "early" => (ShiftStyle.Early, true),
        "late" => (ShiftStyle.Late, true),
        "nonos" => (ShiftStyle.Perfect, false),
        _ => throw new ArgumentException("unknown style " + name),
    };

    /// <summary>The player's autoplay with the nitrous button kept up.</summary>
    private sealed class NoNitrous(IAutoplay inner) : IAutoplay
    {
        public void BeforeFrame(EngineRuntime runtime)
        {
            inner.BeforeFrame(runtime);
            runtime.Input.SetKey(RaceAutoplay.Nitrous, false);
        }
    }

    // Game time (to the frame) of the release of the cars and of each car crossing the finish, in the last race.
    // The race is decided by who crosses first after the release, so these are what the table compares.
    private static double Released, PlayerFinished, OpponentFinished;

    /// <summary>Once the race scene is built, offers the opponent spawn (which draws a random model on its first frame) only one model.</summary>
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
    /// One race at <paramref name="level"/> against opponent model <paramref name="model"/>, the player in
    /// car <paramref name="car"/> with the given engine and gearbox stages. Runs until both cars have
    /// finished (or the one racing alone has) or a minute of game time has passed.
    /// </summary>
    private static RaceLog OneRace(int level, int model, int car, int engine, int gearbox, ShiftStyle style, bool nitrous,
        (int Speed, int Torque, int Gears)? opponentFigures, out string playerFigures)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-balance-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 1 });
            runtime.MakeCurrent();
            GameSetup.Register(runtime);
            PrefStore.SetInt("level", level);
            PrefStore.SetInt("menuSelectedCar", car);
            playerFigures = Prepare(car, engine, gearbox, level, opponentFigures);

            IAutoplay player = new RaceAutoplay(style, 1);
            if (!nitrous) player = new NoNitrous(player);
            float dt = 1f / Fps;
            runtime.AddSystem(new OneModel(model));
            runtime.LoadScene(Strip);
            var log = RaceLog.For(runtime);
            Released = PlayerFinished = OpponentFinished = double.NaN;
            int traceFrame = 0;
            while (runtime.Clock.GameTime < 70)
            {
                player.BeforeFrame(runtime);
                runtime.RunFrame(dt);
                double now = runtime.Clock.GameTime;
                if (Trace && !double.IsNaN(Released) && double.IsNaN(PlayerFinished) && (++traceFrame % 6) == 0) TracePlayer(now - Released);
                if (double.IsNaN(Released) && log.Player.Started) Released = now;
                if (double.IsNaN(PlayerFinished) && !float.IsNaN(log.Player.TrapSpeedKmh)) PlayerFinished = now;
                if (double.IsNaN(OpponentFinished) && !float.IsNaN(log.Opponent.TrapSpeedKmh)) OpponentFinished = now;
                bool playerDone = style == ShiftStyle.Idle || !float.IsNaN(log.Player.TrapSpeedKmh);
                bool opponentDone = !float.IsNaN(log.Opponent.TrapSpeedKmh);
                if (playerDone && opponentDone) break;
                // The results scene ends the race for whoever has not finished.
                if (runtime.ActiveScene.buildIndex == ResultsScene.BuildIndex && style != ShiftStyle.Idle && playerDone) break;
            }
            return log;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Prints the player car's state once every few frames (with --trace).</summary>
    internal static bool Trace;

    /// <summary>Trial figures for the player's car (with player --figures SPEED,TORQUE,GEARS).</summary>
    private static (int Speed, int Torque, int Gears)? PlayerFigures;

    private static void TracePlayer(double t)
    {
        var car = GameObject.FindWithTag("Player")?.GetComponent<Quartermile.Vehicle.Zeph_CarControllerV3>();
        if (car is null) return;
        var w = car._wheelTypeChoise == Quartermile.Vehicle.CarControllerBase.WheelType.FWD ? car.FrontLeftWheelCollider : car.RearLeftWheelCollider;
        var wc = w?.wheelCollider;
        float slip = 0f;
        if (wc is not null && wc.GetGroundHit(out var hit)) slip = hit.forwardSlip;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  t {t,5:0.00} v {car.speed,6:0.0} wheel {w?.wheelRPMToSpeed ?? 0,6:0.0} rpm {car.engineRPM,5:0} g {car.currentGear} clutch {car.clutchInput:0.00} cut {(car.cutGas ? 1 : 0)} torque {wc?.motorTorque ?? 0,6:0} slip {slip,5:0.00} tcs {(car.TCSAct ? 1 : 0)} turbo {car.turboBoost:0}"));
    }

    /// <summary>Installs the catalogue and writes the player's upgrade stages (and any trial opponent figures) into it.</summary>
    private static string Prepare(int car, int engine, int gearbox, int level, (int Speed, int Torque, int Gears)? opponentFigures)
    {
        string path;
        Cars row;
        using (var data = new DataService("existing1.db"))
        {
            path = data.DatabasePath;
            row = data.GetCars().Single(c => c.Id == car);
            var engines = data.GetEngineList().Where(e => e.EL_ID == car).OrderBy(e => e.L_ID).ToList();
            var boxes = data.GetGearList().Where(g => g.GearL_ID == car).OrderBy(g => g.GL_ID).ToList();
            row.MaxTorque = engines[engine].engine_power;
            row.MaxSpeed = boxes[gearbox].gear_speed;
            if (PlayerFigures is { } pf)
            {
                row.MaxSpeed = pf.Speed;
                row.MaxTorque = pf.Torque;
                row.Gears = pf.Gears;
            }
            data.Update(row);
        }
        if (opponentFigures is { } f)
        {
            using var connection = new SQLiteConnection(path);
            connection.Execute("UPDATE OpponentCars SET MaxSpeed = ?, MaxTorque = ?, Gears = ? WHERE level = ?", f.Speed, f.Torque, f.Gears, level);
        }
        return string.Create(CultureInfo.InvariantCulture, $"{row.MaxSpeed:0} km/h, {row.MaxTorque}, {row.Gears} gears");
    }
}
