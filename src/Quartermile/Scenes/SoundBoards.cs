using Quartermile.Content.Strips;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Shell;

namespace Quartermile.Scenes;

/// <summary>Builds a scene's sound board (tag "soundmanager") from the game's interface clips, made once per engine.</summary>
public static class SoundBoards
{
    private sealed class Clips
    {
        public readonly AudioClip Click = RaceJingles.Click();
        public readonly AudioClip Won = RaceJingles.Won();
        public readonly AudioClip Fail = RaceJingles.Fail();
        // Without a window the output is silent from start to end: the bed is not synthesised for nobody.
        public readonly AudioClip Music = RaceJingles.MusicBed(silent: EngineRuntime.Current?.Options.Headless ?? false);
    }

    /// <summary>A sound board with every clip set; its looping music bed starts with the board.</summary>
    public static GameSounds Build()
    {
        var clips = EngineRuntime.Current!.Services.GetOrAdd<Clips>();
        var go = new GameObject("Sound manager") { tag = "soundmanager" };
        var board = go.AddComponent<GameSounds>();
        board.sfx = go.AddComponent<AudioSource>();
        board.sfx.playOnAwake = false;
        var musicObject = new GameObject("Music");
        musicObject.transform.SetParent(go.transform, false);
        board.music = musicObject.AddComponent<AudioSource>();
        board.music.playOnAwake = false;
        board.music.loop = true;
        board.music.volume = 0.5f;
        board.music.clip = clips.Music;
        board.click = board.select = board.back = clips.Click;
        board.won = board.buy = board.racenow = clips.Won;
        board.fail = board.buyfail = clips.Fail;
        board.bgMusic = clips.Music;
        return board;
    }
}
