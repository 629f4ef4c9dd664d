using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;

namespace Quartermile.Tests.Scenes;

public sealed class RacePauseKeyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qm-pause-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_key_that_pauses_a_race_resumes_it()
    {
        using var h = new SceneHarness(options: new EngineOptions { Seed = 4, DataFolder = _folder });
        GameSetup.Register(h.Runtime);
        h.Runtime.LoadScene(4);
        Assert.True(h.RunUntil(() => Quartermile.Scenes.RaceStripScene.Last?.Controller is { Released: true }, 10));
        void Press(KeyCode key) => h.Tap(key);

        Press(KeyCode.P);
        Assert.Equal(0f, Time.timeScale);
        Press(KeyCode.P);
        Assert.Equal(1f, Time.timeScale);
        Press(KeyCode.P);
        Assert.Equal(0f, Time.timeScale);
        Press(KeyCode.Escape);
        Assert.Equal(1f, Time.timeScale);
        h.CheckErrors();
    }
}
