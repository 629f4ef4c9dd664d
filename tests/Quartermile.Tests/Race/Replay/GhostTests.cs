using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Race.Autoplay;
using Quartermile.Race.Replay;

namespace Quartermile.Tests.Race.Replay;

public sealed class GhostTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-ghost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_best_run_races_as_a_ghost_that_shows_the_gap_and_changes_nothing_in_the_race()
    {
        var (first, _, _) = TapeRaces.Record(_folder, ShiftStyle.Perfect);
        Assert.NotNull(RunStore.Load(_folder, first.Strip, first.Car.Model, best: true));
        // The win moved the level on: back to the same opponent for the second race.
        using (var store = new EngineRuntime(new EngineOptions { DataFolder = _folder }))
        {
            PrefStore.SetInt("level", 0);
            store.RunFrame(0.02f);
        }

        GhostCar? ghost = null;
        bool shownWhileRacing = false, hiddenBySwitch = false, decided = false, gapOverPanel = false;
        float gapMidway = float.NaN;
        var (second, _, _) = TapeRaces.Record(_folder, ShiftStyle.Perfect, eachFrame: frame =>
        {
            ghost ??= EngineObject.FindObjectOfType<GhostCar>();
            // A headless race outruns the background work a real-time race leaves it time for.
            if (frame == 100) Assert.True(ghost!.Course is null || ghost.Course.Wait(TimeSpan.FromSeconds(30)));
            if (frame == 500)
            {
                shownWhileRacing = ghost!.body!.activeSelf && ghost.gapPanel!.activeSelf;
                gapMidway = ghost.Gap;
                ghost.ToggleGhost();
            }
            if (frame == 520)
            {
                hiddenBySwitch = !ghost!.body!.activeSelf && PrefStore.GetInt(GhostCar.SwitchKey, 1) == 0;
                ghost.ToggleGhost();
            }
            // Once the race is decided the gap leaves with the driving controls: it would cross the win panel.
            if (Quartermile.Scenes.RaceStripScene.Last?.Controller.gameComplete is { activeSelf: true })
            {
                decided = true;
                gapOverPanel |= ghost!.gapPanel!.activeInHierarchy;
            }
        });

        Assert.NotNull(ghost!.Tape);
        Assert.True(shownWhileRacing, "shown");
        Assert.True(hiddenBySwitch, "hidden");
        Assert.True(decided, "decided");
        Assert.False(gapOverPanel, "gap over the win panel");
        // The same inputs behind the same ghost: level with it, and the ghost left the race as it was.
        Assert.InRange(gapMidway, -0.03f, 0.03f);
        Assert.Equal(RunTapeFormat.Encode(first), RunTapeFormat.Encode(second));
    }

    [Theory]
    [InlineData(12, "+0.12 s")]
    [InlineData(-5, "-0.05 s")]
    [InlineData(0, "+0.00 s")]
    [InlineData(-130, "-1.30 s")]
    public void The_gap_reads_as_seconds_behind_or_ahead(int hundredths, string text) => Assert.Equal(text, GhostCar.GapText(hundredths));
}
