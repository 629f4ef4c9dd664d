/*
 * Tests the settings panel, which keeps the music and effects switches in fields, writes them to
 * PrefStore and shows the button for the opposite choice. Panel builds one with stand-alone button
 * objects, and a frame must run before the store or the buttons reflect a change.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Shell;

namespace Quartermile.Tests.Shell;

public sealed class MainSettingsTests
{
    /// <summary>
    /// Carries the objects out of the harness's build callback; the empty instance a test starts
    /// with is replaced when the callback runs.
    /// </summary>
    private sealed class Fixture
    {
        public MainSettings Panel = null!;
        public GameObject MusicOn = null!, MusicOff = null!;
    }

    /// <summary>
    /// The starting values are set before the first frame, so the panel's start finds them in
    /// place.
    /// </summary>
    private static Fixture Panel(int music, int sfx)
    {
        var go = new GameObject("settings");
        var p = go.AddComponent<MainSettings>();
        var on = new GameObject("music on");
        var off = new GameObject("music off");
        p.musicon = on; p.musicoff = off;
        p.sfxon = new GameObject("sfx on"); p.sfxoff = new GameObject("sfx off");
        p._music = music; p.sfx = sfx;
        return new Fixture { Panel = p, MusicOn = on, MusicOff = off };
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 0, false)]
    public void The_panel_writes_its_starting_state_and_shows_the_other_button(int music, int expectedStore, bool musicOffShown)
    {
        var p = new Fixture();
        using var h = new SceneHarness(() => p = Panel(music, music));
        h.Frames(1);
        Assert.Equal(expectedStore, PrefStore.GetInt("Music"));
        Assert.Equal(expectedStore, PrefStore.GetInt("SFX"));
        // With music on, the button on show is the one that turns it off, so a start of 1 expects
        // MusicOff active and MusicOn hidden.
        Assert.Equal(musicOffShown, p.MusicOff.activeSelf);
        Assert.Equal(!musicOffShown, p.MusicOn.activeSelf);
    }

    [Fact]
    public void A_stored_value_other_than_0_or_1_leaves_store_and_buttons_alone()
    {
        var p = new Fixture();
        using var h = new SceneHarness(() => p = Panel(1, 1));
        h.Frames(1);
        // The first frame has already written 1, so the panel must neither write its own value
        // over the 5 nor switch buttons because of it.
        h.Step("another script stores 5", () => PrefStore.SetInt("Music", 5));
        h.Frames(2);
        Assert.Equal(5, PrefStore.GetInt("Music"));
        Assert.True(p.MusicOff.activeSelf);
        Assert.False(p.MusicOn.activeSelf);
    }

    [Fact]
    public void A_press_is_followed_by_the_panel_on_the_next_frame()
    {
        var p = new Fixture();
        using var h = new SceneHarness(() => p = Panel(1, 1));
        h.Frames(1);
        h.Step("press music off", () => p.Panel.MusicOFF());
        h.Frames(1);
        Assert.Equal(0, PrefStore.GetInt("Music"));
        Assert.True(p.MusicOn.activeSelf);
        // Effects stay at 1, which shows that the music press does not spill over into the other
        // switch.
        Assert.Equal(1, PrefStore.GetInt("SFX"));
    }
}
