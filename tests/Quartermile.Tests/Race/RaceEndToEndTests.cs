/*
 * Races whole strips headless, from scene load to run report, and checks what the player is left
 * with: the scene, the stored prefs, the shift judgements and the saved last run. The tests go
 * through Run, which registers the game, lets a HeadlessHost drive it with a scripted RaceAutoplay
 * and hands back the report as JSON. The runtime comes out alive beside it, so the caller must
 * dispose it, after any check that needs live objects. Runs within one test case share a data
 * folder, which Dispose removes.
 */
using System.Text.Json;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;

namespace Quartermile.Tests.Race;

public sealed class RaceEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID keeps saved prefs from leaking
    /// between cases. Within one case the folder stays the same.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, and a run that failed early may have written
        // nothing.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // A fresh data folder, the whole game registered, one strip loaded and driven by a scripted player.
    private JsonElement Run(ShiftStyle style, int scene, double seconds, out EngineRuntime runtime)
    {
        // The host and the runtime take separate options, so the folder and seed are given twice
        // and must agree.
        var options = new HostOptions { DataFolder = _folder, Scene = scene, Headless = true, Seconds = seconds, Seed = 7 };
        runtime = new EngineRuntime(new EngineOptions { DataFolder = _folder, Seed = 7 });
        GameSetup.Register(runtime);
        runtime.LoadScene(scene);
        var host = new HeadlessHost(options, new RaceAutoplay(style, 7));
        host.Run(runtime);
        using var buffer = new MemoryStream();
        // The writer has to be disposed before ToArray reads the buffer: its last bytes are only
        // flushed then, and the JSON would be cut short.
        using (var json = new Utf8JsonWriter(buffer)) RunReport.WriteTo(json, runtime, host.Statistics);
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    [Fact]
    public void Perfect_shifts_beat_the_level_0_opponent_pay_a_prize_and_reach_the_results()
    {
        // The 26 seconds must cover the race and the move to the results scene, since the report
        // describes the scene active when the host stops.
        var report = Run(ShiftStyle.Perfect, 4, 26, out var runtime);
        using (runtime)
        {
            Assert.Empty(report.GetProperty("errors").EnumerateArray());
            Assert.Equal(ResultsScene.BuildIndex, report.GetProperty("scene").GetInt32());
            var prefs = report.GetProperty("prefs");
            Assert.Equal(1, prefs.GetProperty("level").GetInt32());
            Assert.Equal("YOU WON", prefs.GetProperty("WinStat").GetString());
            int prize = prefs.GetProperty("score").GetInt32();
            Assert.InRange(prize, 10000, 19999);
            // The folder is fresh, so no earlier money is mixed in: after one win the cash equals
            // the prize.
            Assert.Equal(prize, prefs.GetProperty("cash").GetInt32());

            var race = report.GetProperty("race");
            Assert.Equal("won", race.GetProperty("result").GetString());
            var shifts = race.GetProperty("shifts").EnumerateArray().ToArray();
            Assert.NotEmpty(shifts);
            Assert.All(shifts, s => Assert.Equal("perfect", s.GetProperty("judgement").GetString()));
            float et = race.GetProperty("splits").GetProperty("quarterMile").GetSingle();
            Assert.InRange(et, 8f, 25f);
            Assert.InRange(race.GetProperty("trapSpeedKmh").GetSingle(), 60f, 400f);

            var last = LastRun.Load(_folder);
            Assert.NotNull(last);
            // Split 4 is the quarter mile. The integer 2 means decimal places here, not a
            // tolerance of two seconds.
            Assert.Equal(et, last.SplitTimes[4], 2);
            Assert.Equal(shifts.Length, last.Shifts.Length);
        }
    }

    [Fact]
    public void An_idle_player_loses_and_stays_on_the_loss_panel()
    {
        var report = Run(ShiftStyle.Idle, 4, 40, out var runtime);
        using (runtime)
        {
            Assert.Empty(report.GetProperty("errors").EnumerateArray());
            Assert.Equal(4, report.GetProperty("scene").GetInt32());
            var prefs = report.GetProperty("prefs");
            Assert.Equal("YOU LOST", prefs.GetProperty("WinStat").GetString());
            Assert.Equal(0, prefs.GetProperty("score").GetInt32());
            // After a loss these keys must be missing altogether; a stored zero would fail the
            // test.
            Assert.False(prefs.TryGetProperty("level", out _));
            Assert.False(prefs.TryGetProperty("cash", out _));
            Assert.Equal("lost", report.GetProperty("race").GetProperty("result").GetString());
            // GameObject.Find is static and is not told which runtime to search, so this one is
            // made current first.
            runtime.MakeCurrent();
            Assert.True(GameObject.Find("Loss panel")!.activeSelf);
        }
    }

    /// <summary>
    /// Only the first shift is judged, and 12 seconds need not finish the race, so the result is
    /// not checked. The runtime is disposed before the next strip loads, but prefs saved on one
    /// strip are still in the folder for the next.
    /// </summary>
    [Theory]
    [InlineData(ShiftStyle.Early, "early")]
    [InlineData(ShiftStyle.Late, "late")]
    public void Each_style_gets_its_judgement_on_every_strip(ShiftStyle style, string judgement)
    {
        foreach (var (scene, _) in RaceStripScene.Strips)
        {
            // A late shift waits for the engine to climb past the window, where its torque falls away: give it time.
            var report = Run(style, scene, 12, out var runtime);
            using (runtime)
            {
                Assert.Empty(report.GetProperty("errors").EnumerateArray());
                var shifts = report.GetProperty("race").GetProperty("shifts").EnumerateArray().ToArray();
                Assert.NotEmpty(shifts);
                Assert.Equal(judgement, shifts[0].GetProperty("judgement").GetString());
            }
        }
    }
}
