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
        var page = UiKit.Backdrop(canvas, "Sound settings");
        var card = UiKit.Panel(page, "Sound card", UiKit.Centre, Vector2.Zero, new Vector2(460, 300));
        UiKit.Label(card, "Heading", "SOUND", UiKit.Top, new Vector2(0, -40), new Vector2(400, 50), 34, TextAnchor.MiddleCenter, UiKit.Accent);
        var settings = page.AddComponent<MainSettings>();
        settings._music = music;
        settings.sfx = effects;
        UiKit.Label(card, "Music", "MUSIC", UiKit.Left, new Vector2(110, 30), new Vector2(160, 40), 24, TextAnchor.MiddleLeft);
        settings.musicon = UiKit.Button(card, "OFF  (turn on)", UiKit.Right, new Vector2(-130, 30), new Vector2(200, 48), settings, nameof(MainSettings.MusicON)).gameObject;
        settings.musicoff = UiKit.Button(card, "ON", UiKit.Right, new Vector2(-130, 30), new Vector2(200, 48), settings, nameof(MainSettings.MusicOFF), accent: true).gameObject;
        UiKit.Label(card, "Effects", "EFFECTS", UiKit.Left, new Vector2(110, -35), new Vector2(160, 40), 24, TextAnchor.MiddleLeft);
        settings.sfxon = UiKit.Button(card, "OFF  (turn on)", UiKit.Right, new Vector2(-130, -35), new Vector2(200, 48), settings, nameof(MainSettings.SFXON)).gameObject;
        settings.sfxoff = UiKit.Button(card, "ON", UiKit.Right, new Vector2(-130, -35), new Vector2(200, 48), settings, nameof(MainSettings.SFXOFF), accent: true).gameObject;
        UiKit.Toggle(card, "CLOSE", UiKit.Bottom, new Vector2(0, 40), new Vector2(180, 46), page, false, KeyCode.Backspace);
        return UiKit.Hidden(page);
    }
}
