using Quartermile.Engine.Core;
using Quartermile.Platform;

namespace Quartermile.Shell;

/// <summary>
/// The settings switch for the house tip cards and banners: off hides every card and banner (adverts still load
/// and rewards still pay) and is kept in ads.json in the data folder.
/// </summary>
public sealed class TipCardSwitch : Script
{
    /// <summary>Turns cards on; shown while they are off.</summary>
    public GameObject? cardson;
    /// <summary>Turns cards off; shown while they are on.</summary>
    public GameObject? cardsoff;

    /// <inheritdoc />
    protected override void Start() => Show(Display);

    /// <summary>Cards and banners on.</summary>
    public void CardsON() => Set(true);

    /// <summary>Cards and banners off.</summary>
    public void CardsOFF() => Set(false);

    private static bool Display => PlatformSystem.Current.Advertising is not HouseAdvertising house || house.DisplayEnabled;

    private void Set(bool display)
    {
        if (PlatformSystem.Current.Advertising is HouseAdvertising house) house.DisplayEnabled = display;
        AdSettings.Save(gameObject.Runtime.Options.DataFolder, display);
        Show(display);
    }

    private void Show(bool display)
    {
        cardson?.SetActive(!display);
        cardsoff?.SetActive(display);
    }
}
