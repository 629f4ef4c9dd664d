/*
 * Turns the command line into one run of the game. Main declares the options and parses the
 * arguments; problems the parser finds itself are worded by ParseProblem, with Expected saying
 * what each option takes, and end the program before any action runs. The action then checks what
 * parsing alone can't, such as ranges, the data folder and the report path, and only after that
 * fills a HostOptions for GameHost or, with --replay, for ReplayCommand. A rejected command line
 * prints its reason on standard error and returns 2.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Scenes;

namespace Quartermile;

internal static class Program
{
    private static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Persistent data folder (default: $XDG_DATA_HOME/Quartermile, or QUARTERMILE_DATA_DIR)" };
        var scene = new Option<int>("--scene") { Description = "Start at this build index instead of 0", DefaultValueFactory = _ => GameSetup.OpeningScene };
        var headless = new Option<bool>("--headless") { Description = "No window, silent audio, frames as fast as possible" };
        var fps = new Option<int>("--fps") { Description = "Headless frame rate: each frame is 1/N seconds", DefaultValueFactory = _ => 60 };
        var autoplay = new Option<string?>("--autoplay") { Description = "Scripted player: perfect | early | late | random | idle | career" };
        // Nullable, like --seconds and --frames, so that leaving the option out (null) stays
        // distinct from giving 0.
        var seed = new Option<int?>("--seed") { Description = "Seed of the engine's random source" };
        var seconds = new Option<double?>("--seconds") { Description = "Quit after S seconds of unscaled frame time" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames" };
        // One value per --screenshot: in "--screenshot 1=a.png 2=b.png" the second value is left
        // unmatched and reported as an unexpected argument.
        var screenshot = new Option<string[]>("--screenshot") { Description = "T=FILE: save a PNG of the frame at unscaled time T (repeatable)", AllowMultipleArgumentsPerToken = false };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to FILE at exit" };
        var verbose = new Option<bool>("--verbose") { Description = "Echo the developer log to standard error" };
        var profile = new Option<bool>("--profile") { Description = "Time every script hook and engine stage; print the busiest at exit" };
        var replay = new Option<string?>("--replay") { Description = "Race a replay file (from the data folder's runs/) again and print its timeslip" };

        var root = new RootCommand("Quartermile: a 3D drag-racing game")
        {
            dataDir, scene, headless, fps, autoplay, seed, seconds, frames, screenshot, report, verbose, profile, replay,
        };
        // Runs only from Invoke at the end of Main, so every value here has already parsed; the
        // number returned becomes the exit code.
        root.SetAction(parse =>
        {
            var shots = new List<(double, string)>();
            foreach (var s in parse.GetValue(screenshot) ?? [])
            {
                // Splits at the first '=', so the file name may hold more of them: "2.5=a=b.png"
                // gives 2.5 and "a=b.png".
                int eq = s.IndexOf('=');
                // The eq <= 0 test covers both a missing '=' (-1) and an empty time (0), and must
                // come first because s[..eq] would throw on -1. The last test rejects an empty
                // file name.
                if (eq <= 0 || !double.TryParse(s[..eq], System.Globalization.CultureInfo.InvariantCulture, out var t) || t < 0 || eq == s.Length - 1)
                {
                    Console.Error.WriteLine($"--screenshot expects T=FILE (e.g. 2.5=shot.png), got '{s}'");
                    return 2;
                }
                shots.Add((t, s[(eq + 1)..]));
            }
            if (parse.GetValue(fps) is < 1 or > 10000)
            {
                Console.Error.WriteLine("--fps must be between 1 and 10000");
                return 2;
            }
            // Matches only when the option was given. The finite test is needed because "NaN" and
            // "Infinity" parse as doubles.
            if (parse.GetValue(seconds) is { } limit && !(double.IsFinite(limit) && limit >= 0))
            {
                Console.Error.WriteLine($"--seconds must be a finite number of seconds, 0 or more (got {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
                return 2;
            }
            // An omitted option is null, which doesn't match "< 0", so no limit passes as well as
            // 0.
            if (parse.GetValue(frames) is < 0)
            {
                Console.Error.WriteLine("--frames must be 0 or more");
                return 2;
            }
            string folder;
            // Only exceptions that mean a malformed path become a usage error; others are not
            // caught here.
            try { folder = DataFolder.Resolve(parse.GetValue(dataDir), GameHost.ProductName); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Console.Error.WriteLine($"--data-dir: not a usable folder ({e.Message})");
                return 2;
            }
            // A non-null result is the reason for refusal, so null lets the run go on.
            if (DataFolder.Unusable(folder) is { } why)
            {
                Console.Error.WriteLine($"data folder {folder} cannot be used: {why}");
                return 2;
            }
            if (parse.GetValue(report) is { } reportFile && RunReport.Unwritable(reportFile) is { } cannot)
            {
                Console.Error.WriteLine($"--report {reportFile} cannot be written: {cannot}");
                return 2;
            }
            var options = new HostOptions
            {
                DataFolder = folder,
                Scene = parse.GetValue(scene),
                Headless = parse.GetValue(headless),
                Fps = parse.GetValue(fps),
                Autoplay = parse.GetValue(autoplay),
                Seed = parse.GetValue(seed),
                Seconds = parse.GetValue(seconds),
                Frames = parse.GetValue(frames),
                Screenshots = shots,
                ReportFile = parse.GetValue(report),
                Verbose = parse.GetValue(verbose),
                Profile = parse.GetValue(profile),
            };
            // Branches after the options are built, so a replay gets the same checks and settings
            // as a normal run.
            if (parse.GetValue(replay) is { } replayFile) return ReplayCommand.Run(options, replayFile);
            return GameHost.Run(options);
        });
        var parsed = root.Parse(args);
        // Tested before Invoke, which would otherwise print the library's own error output instead
        // of this single message.
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine(ParseProblem(parsed));
            return 2;
        }
        return parsed.Invoke();
    }

    /// <summary>What each option with a value takes, for the one line a bad value gets.</summary>
    private static string Expected(string option) => option switch
    {
        "--scene" => "a build index (a whole number)",
        "--fps" => "a whole number of frames per second, 1 to 10000",
        "--seed" => "a whole number",
        "--seconds" => "a finite number of seconds, 0 or more",
        "--frames" => "a whole number of frames, 0 or more",
        "--autoplay" => "a mode: " + AutoplayModes.Names,
        "--screenshot" => "T=FILE (e.g. 2.5=shot.png)",
        "--data-dir" => "a folder",
        "--report" => "a file name",
        "--replay" => "a replay file",
        _ => "a value",
    };

    /// <summary>One line for the first thing wrong with the command line: the option and what it takes.</summary>
    private static string ParseProblem(ParseResult parsed)
    {
        const string Hint = "see --help for the options";
        // Unmatched tokens come first, and only the first is named: "--foo" reads as an unknown
        // option, "foo" as an unexpected argument.
        if (parsed.UnmatchedTokens.Count > 0)
        {
            string token = parsed.UnmatchedTokens[0];
            return $"{(token.StartsWith('-') ? "unknown option" : "unexpected argument")} '{token}'; {Hint}";
        }
        // Main calls this only with at least one error, so index 0 exists.
        var error = parsed.Errors[0];
        // An error can hang on the option itself or on its argument, whose parent is then the
        // option.
        var option = error.SymbolResult switch
        {
            OptionResult o => o,
            ArgumentResult { Parent: OptionResult o } => o,
            _ => null,
        };
        if (option is null) return $"bad command line; {Hint}";
        string name = option.Option.Name;
        // "--fps abc" ends in (got 'abc'); an option with no value after it ends in (got nothing).
        string got = option.Tokens.Count > 0 ? $"got '{option.Tokens[0].Value}'" : "got nothing";
        return $"{name} expects {Expected(name)} ({got})";
    }
}
