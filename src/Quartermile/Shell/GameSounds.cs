using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Shell;

/// <summary>
/// The sound board of a scene: a music source, an effects source and the named clips buttons and
/// scripts play through it. Follows the stored "Music" and "SFX" settings every frame.
/// </summary>
public sealed class GameSounds : Script
{
    public AudioClip? click;
    public AudioClip? select;
    public AudioClip? buy;
    public AudioClip? buyfail;
    public AudioClip? racenow;
    public AudioClip? won;
    public AudioClip? fail;
    public AudioClip? bgMusic;
    public AudioClip? back;
    /// <summary>Plays every effect clip.</summary>
    public AudioSource? sfx;
    /// <summary>The background music, holding the scene's music clip.</summary>
    public AudioSource? music;
    /// <summary>The "Music" value last read.</summary>
    public int _music;
    /// <summary>The "SFX" value last read.</summary>
    public int sfxa;

    protected override void Awake() => SoundDefaults.Ensure();

    protected override void Start()
    {
        ApplySettings();
        music?.Play();
    }

    protected override void Update() => ApplySettings();

    // 1 unmutes, 0 mutes, any other stored value leaves the source as it is.
    private void ApplySettings()
    {
        _music = PrefStore.GetInt("Music");
        sfxa = PrefStore.GetInt("SFX");
        if (_music == 1) MusicOn();
        else if (_music == 0) MusicOff();
        if (sfxa == 1) SFXOn();
        else if (sfxa == 0) SFXOff();
    }

    public void _click() => sfx?.PlayOneShot(click, 1f);
    public void _select() => sfx?.PlayOneShot(select, 1f);
    public void _buy() => sfx?.PlayOneShot(buy, 1f);
    public void _buyfail() => sfx?.PlayOneShot(buyfail, 1f);
    public void _racenow() => sfx?.PlayOneShot(racenow, 1f);
    public void _won() => sfx?.PlayOneShot(won, 1f);
    public void _fail() => sfx?.PlayOneShot(fail, 1f);
    public void _bgmusic() => music?.PlayOneShot(bgMusic, 1f);
    public void _back() => sfx?.PlayOneShot(back, 1f);

    public void MusicOn() { if (music is not null) music.mute = false; }
    public void MusicOff() { if (music is not null) music.mute = true; }
    public void SFXOn() { if (sfx is not null) sfx.mute = false; }
    public void SFXOff() { if (sfx is not null) sfx.mute = true; }
}
