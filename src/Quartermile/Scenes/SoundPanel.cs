using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Quartermile.Shell;

namespace Quartermile.Scenes;

/// <summary>The settings pop-up of the menu screens: music, effects and tip cards, each an on and an off button.</summary>
public static class SoundPanel
{
    /// <summary>
    /// Builds the pop-up (hidden). <paramref name="music"/> and <paramref name="effects"/> are the panel's own
    /// starting state, written to the store when it starts; any other value than 0 or 1 leaves the stored setting.
    /// </summary>
    public static GameObject Build(GameObject canvas, int music = 2, int effects = 2)
    {
        var (page, card) = UiKit.Dialog(canvas, "Settings", "SETTINGS", new Vector2(520, 380));
        var settings = page.AddComponent<MainSettings>();
        settings._music = music;
        settings.sfx = effects;
        var tips = page.AddComponent<TipCardSwitch>();
        (settings.musicon, settings.musicoff) = Row(card, "MUSIC", 75, settings, nameof(MainSettings.MusicON), nameof(MainSettings.MusicOFF), KeyCode.M);
        (settings.sfxon, settings.sfxoff) = Row(card, "EFFECTS", 10, settings, nameof(MainSettings.SFXON), nameof(MainSettings.SFXOFF), KeyCode.E);
        (tips.cardson, tips.cardsoff) = Row(card, "TIP CARDS", -55, tips, nameof(TipCardSwitch.CardsON), nameof(TipCardSwitch.CardsOFF), KeyCode.T);
        UiKit.Close(card, "CLOSE", UiKit.Bottom, new Vector2(0, 40), new Vector2(180, 46), page);
        return page;
    }

    // A caption on the left and, on the right, the button that turns the setting on (shown while off) and the one that turns it off.
    private static (GameObject On, GameObject Off) Row(GameObject card, string caption, float y, object target, string on, string off, KeyCode key)
    {
        UiKit.Label(card, caption, caption, UiKit.Left, new Vector2(40, y), new Vector2(190, 40), 24, TextAnchor.MiddleLeft);
        var turnOn = UiKit.Button(card, "OFF", UiKit.Right, new Vector2(-40, y), new Vector2(200, 48), target, on, key).gameObject;
        turnOn.name = caption + " off";
        var turnOff = UiKit.Button(card, "ON", UiKit.Right, new Vector2(-40, y), new Vector2(200, 48), target, off, key, accent: true).gameObject;
        turnOff.name = caption + " on";
        return (turnOn, turnOff);
    }
}
