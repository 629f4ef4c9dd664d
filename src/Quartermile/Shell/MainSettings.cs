using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Shell;

/// <summary>
/// The sound settings panel: two pairs of on/off buttons that write "Music" and "SFX" and show which
/// state is current. Its starting state comes from the scene and is written into the store at start.
/// </summary>
public sealed class MainSettings : Script
{
    /// <summary>Turns effects on; shown while effects are off.</summary>
    public GameObject? sfxon;
    /// <summary>Turns effects off; shown while effects are on.</summary>
    public GameObject? sfxoff;
    /// <summary>Turns music on; shown while music is off.</summary>
    public GameObject? musicon;
    /// <summary>Turns music off; shown while music is on.</summary>
    public GameObject? musicoff;
    /// <summary>Music state, 1 on, 0 off.</summary>
    public int _music;
    /// <summary>Effects state, 1 on, 0 off.</summary>
    public int sfx;

    protected override void Awake() => SoundDefaults.Ensure();

    protected override void Start() => Apply();

    protected override void Update()
    {
        _music = PrefStore.GetInt("Music");
        sfx = PrefStore.GetInt("SFX");
        Apply();
    }

    // Values other than 0 and 1 leave the buttons and the store as they are.
    private void Apply()
    {
        if (_music == 1) MusicON();
        else if (_music == 0) MusicOFF();
        if (sfx == 1) SFXON();
        else if (sfx == 0) SFXOFF();
    }

    public void MusicON()
    {
        _music = 1;
        PrefStore.SetInt("Music", 1);
        musicon?.SetActive(false);
        musicoff?.SetActive(true);
    }

    public void MusicOFF()
    {
        _music = 0;
        PrefStore.SetInt("Music", 0);
        musicon?.SetActive(true);
        musicoff?.SetActive(false);
    }

    public void SFXON()
    {
        sfx = 1;
        PrefStore.SetInt("SFX", 1);
        sfxon?.SetActive(false);
        sfxoff?.SetActive(true);
    }

    public void SFXOFF()
    {
        sfx = 0;
        PrefStore.SetInt("SFX", 0);
        sfxon?.SetActive(true);
        sfxoff?.SetActive(false);
    }
}
