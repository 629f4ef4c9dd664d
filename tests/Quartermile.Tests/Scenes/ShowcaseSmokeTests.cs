/*
 * Starts the game as a separate process on the showcase scene and judges it from outside, by its
 * exit code, error output, screenshots or report. The runs cover a window, an environment without
 * a display, and headless mode. Each test works in its own temporary folder, which also holds the
 * game's data folder, so no state passes from one run to the next.
 */
using Quartermile.Scenes;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Tests.Scenes;

public sealed class ShowcaseSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qm-smoke-").FullName;

    public void Dispose()
    {
        // Only an IOException is swallowed: a file still in use then leaves the folder behind
        // instead of failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [DisplayFact]
    public unsafe void The_showcase_renders_in_a_window_and_its_screenshot_is_not_blank()
    {
        var shot = Path.Combine(_dir, "showcase.png");
        var early = Path.Combine(_dir, "first.png");
        // Each --screenshot value is a time and a path joined by "=". The run lasts 2.5 seconds,
        // so the picture asked for at 2 falls before its end; the one at 0 is checked only for
        // existence.
        var (code, err, _) = GameProcess.Run(_dir, null, "--scene", ShowcaseScene.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "2.5",
            "--screenshot", "0=" + early, "--screenshot", "2=" + shot, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(shot), "no screenshot: " + err);
        Assert.True(File.Exists(early), "no first-frame screenshot: " + err);

        var image = Ray.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var clear = new Raylib_cs.Color(117, 148, 189, 255); // the showcase camera's background colour
            int differing = 0;
            var colours = new HashSet<int>();
            // Reading each fourth pixel both ways gives 320 × 180 = 57600 samples, so more than
            // 19200 must differ from the background.
            for (int y = 0; y < image.Height; y += 4)
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = Ray.GetImageColor(image, x, y);
                    // The three channel differences are added up, so (127, 158, 199) scores 10 +
                    // 10 + 10 = 30 and still counts as background.
                    if (Math.Abs(c.R - clear.R) + Math.Abs(c.G - clear.G) + Math.Abs(c.B - clear.B) > 30) differing++;
                    // Keeps the top five bits of each channel and packs them into 15, so tiny
                    // shade changes add few new colours. For example, (8, 16, 24) becomes 1024 +
                    // 64 + 3 = 1091.
                    colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                }
            int samples = (image.Width / 4) * (image.Height / 4);
            Assert.True(differing > samples / 3, $"only {differing} of {samples} pixels differ from the clear colour");
            Assert.True(colours.Count > 300, $"only {colours.Count} distinct colours");
            // The interface panel (dark) sits in the top-left corner, the orange button inside it.
            var panel = Ray.GetImageColor(image, 300, 40);
            Assert.True(panel.R < 80 && panel.G < 80 && panel.B < 100, $"panel pixel {panel.R},{panel.G},{panel.B}");
            var button = Ray.GetImageColor(image, 60, 210);
            Assert.True(button.R > 200 && button.G > 90 && button.B < 80, $"button pixel {button.R},{button.G},{button.B}");
        }
        finally { Ray.UnloadImage(image); }
    }

    [Fact]
    public void Without_a_display_the_play_command_says_so_in_one_line_and_fails()
    {
        // Both variables are overridden because either an X11 or a Wayland display would let a
        // window open.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, err, _) = GameProcess.Run(_dir, env, "--scene", ShowcaseScene.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "1", "--data-dir", Path.Combine(_dir, "data"));
        Assert.NotEqual(0, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A stack trace would add lines and fail here.
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void The_showcase_also_runs_headless()
    {
        var report = Path.Combine(_dir, "report.json");
        var (code, err, _) = GameProcess.Run(_dir, null, "--headless", "--scene", ShowcaseScene.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "3",
            "--report", report, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"exit {code}: {err}");
        var json = File.ReadAllText(report);
        // This is a plain text match, so it depends on the report's spacing as well as on the list
        // being empty.
        Assert.Contains("\"errors\": []", json);
    }
}
