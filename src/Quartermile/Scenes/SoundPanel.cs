using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Quartermile.Shell;

namespace Quartermile.Scenes;

/// <summary>The sound settings pop-up of the menu screens: music and effects, each an on and an off button.</summary>
public static class SoundPanel
{
    /// <summary>
    /// Builds the pop-up (hidden). <paramref name="music"/> and <paramref name="effects"/> are the panel's own
    /// starting state, written to the store when it starts; any other value than 0 or 1 leaves the stored setting.
    /// </summary>
    public static GameObject Build(GameObject canvas, int music = 2, int effects = 2)
    {
        var page = MenuUi.Backdrop(canvas, "Sound settings");
        var card = MenuUi.Panel(page, "Sound card", MenuUi.Centre, Vector2.Zero, new Vector2(460, 300));
        MenuUi.Label(card, "Heading", "SOUND", MenuUi.Top, new Vector2(0, -40), new Vector2(400, 50), 34, TextAnchor.MiddleCenter, MenuUi.Accent);
        var settings = page.AddComponent<MainSettings>();
        settings._music = music;
        settings.sfx = effects;
        MenuUi.Label(card, "Music", "MUSIC", MenuUi.Left, new Vector2(110, 30), new Vector2(160, 40), 24, TextAnchor.MiddleLeft);
        settings.musicon = MenuUi.Button(card, "OFF  (turn on)", MenuUi.Right, new Vector2(-130, 30), new Vector2(200, 48), settings, nameof(MainSettings.MusicON)).gameObject;
        settings.musicoff = MenuUi.Button(card, "ON", MenuUi.Right, new Vector2(-130, 30), new Vector2(200, 48), settings, nameof(MainSettings.MusicOFF), accent: true).gameObject;
        MenuUi.Label(card, "Effects", "EFFECTS", MenuUi.Left, new Vector2(110, -35), new Vector2(160, 40), 24, TextAnchor.MiddleLeft);
        settings.sfxon = MenuUi.Button(card, "OFF  (turn on)", MenuUi.Right, new Vector2(-130, -35), new Vector2(200, 48), settings, nameof(MainSettings.SFXON)).gameObject;
        settings.sfxoff = MenuUi.Button(card, "ON", MenuUi.Right, new Vector2(-130, -35), new Vector2(200, 48), settings, nameof(MainSettings.SFXOFF), accent: true).gameObject;
        MenuUi.Toggle(card, "CLOSE", MenuUi.Bottom, new Vector2(0, 40), new Vector2(180, 46), page, false, KeyCode.Backspace);
        return MenuUi.Hidden(page);
    }
}
