/*
 * Checks that a run nobody can hear gets silent music of the same length and rate in place of the
 * synthesised bed. One test compares the two clips directly; the other builds the sound board in a
 * harness, with and without headless mode, and reads the clip it holds.
 */
using Quartermile.Content.Strips;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Scenes;
using Quartermile.Shell;

namespace Quartermile.Tests.Scenes;

public sealed class SoundBoardTests
{
    [Fact]
    public void The_music_bed_of_a_silent_run_is_silence_of_the_same_length()
    {
        var heard = RaceJingles.MusicBed();
        var silent = RaceJingles.MusicBed(silent: true);
        Assert.Equal(heard.samples, silent.samples);
        Assert.Equal(heard.frequency, silent.frequency);
        // A silent output never reads it, so it holds no samples until something does.
        Assert.True(silent.isDeferred);
        var a = new float[heard.samples];
        var b = new float[silent.samples];
        heard.GetData(a, 0);
        silent.GetData(b, 0);
        // The audible bed must peak above 0.05, or its contrast with the silent one would prove
        // nothing.
        Assert.True(a.Max(MathF.Abs) > 0.05f);
        Assert.All(b, s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_board_synthesises_its_music_only_for_a_run_that_can_be_heard(bool headless)
    {
        using var h = new SceneHarness(() => SoundBoards.Build(), new EngineOptions { Headless = headless });
        h.Frames(1);
        var board = GameObject.FindWithTag("soundmanager")!.GetComponent<GameSounds>()!;
        var music = new float[board.bgMusic!.samples];
        board.bgMusic.GetData(music, 0);
        Assert.Equal(!headless, music.Any(s => s != 0f));
    }
}
