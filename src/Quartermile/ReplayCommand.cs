/*
 * Replays a recorded run and compares its outcome with the recording. Run decodes the tape with
 * TryRead, gives the engine a scratch folder and passes both to Race, which checks the tape
 * against the catalogue, loads the strip and lets a headless or window host drive it. Summarise
 * then reads the race log, prints the splits and turns the comparison into the return code. The
 * engine is disposed when Race returns, before Run deletes the folder it used.
 */
using System.Globalization;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Race;
using Quartermile.Race.Replay;
using Quartermile.Scenes;
using Quartermile.Vehicle;

namespace Quartermile;

/// <summary>
/// `--replay FILE`: races a replay file again, headless or in the window, and prints the timeslip it
/// gives beside the one recorded. It runs on a scratch data folder, so a replay never pays a prize or
/// changes the player's store; a file that is damaged, of another version or outside the catalogue is
/// refused with one line.
/// </summary>
internal static class ReplayCommand
{
    /// <summary>
    /// Returns 0 when the replay matches the recording, 1 when it differs, 2 when the file is
    /// unreadable or refused, and 3 when a window is wanted but no display is available.
    /// </summary>
    public static int Run(HostOptions options, string file)
    {
        if (!TryRead(file, out var tape, out var reason))
        {
            Console.Error.WriteLine($"--replay {file}: {reason}");
            return 2;
        }
        string scratch = ScratchFolders.NewPath("replay");
        try
        {
            return Race(options, tape!, scratch, file);
        }
        finally
        {
            // A failed delete is swallowed so that it replaces neither the result of Race nor an
            // exception already on its way out.
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static int Race(HostOptions given, RunTape tape, string scratch, string file)
    {
        // A tape without a positive frame rate runs at one frame per physics step: StepSeconds
        // 0.02 gives 50.
        int fps = tape.FramesPerSecond > 0 ? tape.FramesPerSecond : (int)MathF.Round(1f / tape.StepSeconds);
        // Unless the caller sets a limit, a headless run is capped at three times the tape's
        // length plus 10 seconds, so a race that never finishes still ends: 1000 steps of 0.02 s
        // give 70 s. A window run has no such cap.
        var options = new HostOptions
        {
            DataFolder = scratch, Scene = tape.Strip, Headless = given.Headless, Fps = fps, Seed = tape.Seed,
            Seconds = given.Seconds ?? (given.Headless ? tape.StepCount * tape.StepSeconds * 3 + 10 : null),
            Frames = given.Frames, Screenshots = given.Screenshots, ReportFile = given.ReportFile, Verbose = given.Verbose,
        };
        if (!options.Headless && !WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"Quartermile: {why}");
            return 3;
        }
        using var runtime = new EngineRuntime(new EngineOptions
        {
            DataFolder = scratch, Seed = tape.Seed, Headless = options.Headless, BackgroundLoading = false, Verbose = options.Verbose,
        });
        GameSetup.Register(runtime);
        var strips = Array.ConvertAll(RaceStripScene.Strips, s => s.BuildIndex);
        // Null means the tape passed; a catalogue that can't be read also ends up here as text, so
        // both cases are refused in the same way.
        string? outside;
        try
        {
            outside = CatalogueRanges.Load().Check(tape, strips, Zeph_Settings.Instance.fixedTimeStep);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
        {
            outside = "the catalogue could not be read (" + e.Message + ")";
        }
        // The refusal has to come before the strip is loaded, because LoadScene takes its index
        // straight from the tape.
        if (outside is not null)
        {
            Console.Error.WriteLine($"--replay {file}: refused: {outside}");
            return 2;
        }
        RaceSession.Set(runtime, new RaceSession { Mode = RaceMode.Replay, Tape = tape });
        runtime.LoadScene(tape.Strip);
        // Stays at -1 until the tape's strip is the active scene.
        long firstStep = -1;
        if (options.Headless)
        {
            // The tape ends at the decision; a few steps more let the timeslip take the finish.
            runtime.FrameEnded += () =>
            {
                // The engine's step count is not assumed to start at zero on the strip, so the
                // count first seen there is subtracted: first seen at 3 with a 1000-step tape, the
                // run quits at 1013.
                if (firstStep < 0 && runtime.ActiveScene.buildIndex == tape.Strip) firstStep = runtime.Clock.FixedSteps;
                if (firstStep >= 0 && runtime.Clock.FixedSteps - firstStep >= tape.StepCount + 10) runtime.RequestQuit();
            };
        }
        RunStatistics stats;
        if (options.Headless)
        {
            var host = new HeadlessHost(options);
            host.Run(runtime);
            stats = host.Statistics;
        }
        else
        {
            var window = new WindowHost(options);
            window.Run(runtime);
            stats = window.Statistics;
        }
        if (options.ReportFile is { } report) RunReport.Write(report, runtime, stats);
        return Summarise(runtime, tape);
    }

    private static int Summarise(EngineRuntime runtime, RunTape tape)
    {
        var log = RaceLog.For(runtime);
        var player = log.Player;
        var result = log.Result switch { "won" => RaceOutcome.Won, "lost" => RaceOutcome.Lost, _ => RaceOutcome.Undecided };
        // The last mark is the finish; its time is taken through RunTape.Millis so that it can be
        // compared with the tape's whole milliseconds.
        int et = RunTape.Millis(player.SplitTime(Timeslip.MarkCount - 1));
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"replay of strip {tape.Strip}, car {tape.Car.Model} ({tape.StepCount} steps): {Name(result)}, ET {Ms(et)}");
        for (int i = 0; i < Timeslip.MarkCount; i++)
        {
            // A split that is NaN has no time and prints as a dash.
            float t = player.SplitTime(i);
            Console.WriteLine(string.Create(c, $"  {Timeslip.Labels[i],-9} {(float.IsNaN(t) ? "-" : t.ToString("0.000", c) + " s")}"));
        }
        // Both the time and the outcome must agree; an equal ET with another winner counts as
        // different.
        bool same = et == tape.EtMillis && result == tape.Result;
        Console.WriteLine($"recorded: {Name(tape.Result)}, ET {Ms(tape.EtMillis)} — {(same ? "the same" : "DIFFERENT")}");
        return same ? 0 : 1;
    }

    private static string Name(RaceOutcome o) => o switch { RaceOutcome.Won => "won", RaceOutcome.Lost => "lost", _ => "undecided" };

    /// <summary>
    /// A negative value stands for no time; 10432 prints as "10.432 s".
    /// </summary>
    private static string Ms(int ms) => ms < 0 ? "none" : (ms / 1000f).ToString("0.000", CultureInfo.InvariantCulture) + " s";

    private static bool TryRead(string file, out RunTape? tape, out string reason)
    {
        tape = null;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) { reason = "no such file"; return false; }
            // The length is checked before the bytes are read, so a huge file is never loaded;
            // exactly 65536 bytes still passes.
            if (info.Length > 64 * 1024) { reason = "too large for a replay file"; return false; }
            return RunTapeFormat.TryDecode(File.ReadAllBytes(file), out tape, out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }
}
