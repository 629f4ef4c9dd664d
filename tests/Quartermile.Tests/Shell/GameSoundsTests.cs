/*
 * Checks how the sound board follows the stored Music and SFX preferences: 1 plays, 0 mutes, and
 * other numbers change nothing. Board builds a sound manager by hand, the harness runs frames, and
 * the tests change PrefStore between frames and read the mute flags afterwards. The board looks at
 * the store again as frames pass, so a change needs a frame before it can be seen. Muting leaves
 * the sources playing, which several tests rely on.
 */
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Shell;

namespace Quartermile.Tests.Shell;

public sealed class GameSoundsTests
{
    /// <summary>
    /// The clip is silent and its length comes from the sample count: 10 s at 8000 samples a second
    /// is 80000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * 8000)], 8000);

    /// <summary>
    /// Has to run inside a harness callback or step, since it creates game objects. Both sources
    /// have playOnAwake off, so a source found playing was started by the board and not by the
    /// engine.
    /// </summary>
    private static GameSounds Board()
    {
        var go = new GameObject("Sound manager") { tag = "soundmanager" };
        var board = go.AddComponent<GameSounds>();
        board.sfx = go.AddComponent<AudioSource>();
        board.sfx.playOnAwake = false;
        var musicObject = new GameObject("Music");
        musicObject.transform.SetParent(go.transform);
        board.music = musicObject.AddComponent<AudioSource>();
        board.music.playOnAwake = false;
        board.music.loop = true;
        board.music.clip = Clip("track", 10f);
        board.won = Clip("won", 1f);
        board.click = Clip("click", 0.2f);
        return board;
    }

    /// <summary>
    /// The columns are the stored music and effects values, then the expected mute flags; null
    /// leaves the key unwritten.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(null, null, false, false)] // a fresh install starts with sound on
    public void The_board_mutes_its_sources_by_the_stored_settings(int? music, int? sfx, bool musicMuted, bool sfxMuted)
    {
        GameSounds? board = null;
        using var h = new SceneHarness(() => board = Board());
        h.Step("settings", () =>
        {
            if (music is { } m) PrefStore.SetInt("Music", m);
            if (sfx is { } s) PrefStore.SetInt("SFX", s);
        });
        h.Frames(1);
        Assert.Equal(musicMuted, board!.music!.mute);
        Assert.Equal(sfxMuted, board.sfx!.mute);
        Assert.True(board.music.isPlaying);

        h.Step("win sound", () => board._won());
        h.Frames(1);
        Assert.True(board.sfx.isPlaying); // plays even when muted
    }

    [Fact]
    public void A_fresh_install_stores_sound_on_and_keeps_what_the_player_chose()
    {
        using var fresh = new SceneHarness(() => Board());
        fresh.Frames(1);
        Assert.Equal(1, PrefStore.GetInt("Music"));
        Assert.Equal(1, PrefStore.GetInt("SFX"));

        using var chosen = new SceneHarness();
        // The choice is stored before the board exists, because the board's start is what fills in
        // missing keys. The 0 must survive while the absent SFX key becomes 1.
        chosen.Step("the player turned music off", () => PrefStore.SetInt("Music", 0));
        chosen.Step("a scene with a sound board", () => Board());
        chosen.Frames(1);
        Assert.Equal(0, PrefStore.GetInt("Music"));
        Assert.Equal(1, PrefStore.GetInt("SFX"));
    }

    [Fact]
    public void Music_off_mutes_within_a_frame_and_music_on_resumes_at_the_current_position()
    {
        GameSounds? board = null;
        using var h = new SceneHarness(() => board = Board());
        h.Step("music on", () => PrefStore.SetInt("Music", 1));
        h.Frames(30);
        h.Step("music off", () => PrefStore.SetInt("Music", 0));
        h.Frames(1);
        Assert.True(board!.music!.mute);
        float mutedAt = board.music.time;
        h.Frames(30);
        Assert.True(board.music.isPlaying);
        h.Step("music on", () => PrefStore.SetInt("Music", 1));
        h.Frames(1);
        Assert.False(board.music.mute);
        // The track moves on while muted: 30 frames are about half a second at 60 frames a second,
        // so 0.4 s leaves some slack. A board that paused or restarted the music would fail here.
        Assert.True(board.music.time > mutedAt + 0.4f);
    }

    [Fact]
    public void A_stored_5_leaves_the_mute_state_untouched()
    {
        GameSounds? board = null;
        using var h = new SceneHarness(() => board = Board());
        h.Step("music on", () => PrefStore.SetInt("Music", 1));
        h.Frames(1);
        // The hand-set mute is the marker: if 5 were treated as on, the next frame would clear it.
        // The board still copies the 5 into _music.
        h.Step("music 5, muted by hand", () => { PrefStore.SetInt("Music", 5); board!.music!.mute = true; });
        h.Frames(3);
        Assert.True(board!.music!.mute);
        Assert.Equal(5, board._music);
    }
}
