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

    private SceneHarness Results(Action<SceneHarness>? before = null)
    {
        var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 1 });
        h.Runtime.Scenes.Register(ResultsScene.BuildIndex, "results", new ResultsScene());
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
        h.Step("a reward elsewhere", () => PrefStore.SetInt("cash", 25123));
        h.Frames(1);
        Assert.Equal("25123", s.Total_Cash.text);
    }

    [Fact]
    public void Fresh_keys_show_empty_texts_and_zeros_and_no_timeslip()
    {
        using var h = Results();
        var s = Stats();
        Assert.Equal(("", "0", "", "0", "0"), (s.Car_Name!.text, s.Level_Name!.text, s.Status!.text, s.Cash_Earned!.text, s.Total_Cash!.text));
        Assert.True(EngineObject.FindObjectOfType<TimeslipBoard>()!.noRun!.activeSelf);
    }

    [Fact]
    public void Main_menu_shows_the_popup_and_loads_the_garage_half_a_second_later()
    {
        using var h = Results();
        var s = Stats();
        h.Step("press", () => s.MainMenu());
        Assert.True(s.popup!.activeSelf);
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
}
