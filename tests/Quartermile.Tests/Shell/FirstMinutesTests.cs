/*
 * Plays the opening minutes of the game in its registered scenes, sending key presses and checking
 * which dialog, scene or tip card results. The constructor builds a harness on a private data
 * folder, adds the platform system with the house advertising, and registers the game's scenes; a
 * test then calls Load with a build index and drives the rest through Tap and the harness clock.
 * In these tests index 1 is the showroom and garage, 2 the title, 3 the level map and 4 the race.
 * The advertising object is shared with the running game, so a test can read or skip the card on
 * show.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.Storage;
using Quartermile.Platform;
using Quartermile.Scenes;
using Quartermile.Shell;

namespace Quartermile.Tests.Shell;

/// <summary>The game as a new player meets it, in the real scenes: keys and dialogs, tip cards, sound and a damaged store.</summary>
public sealed class FirstMinutesTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so preferences and ads.json written
    /// by one test cannot change what another reads.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-first-" + Guid.NewGuid().ToString("N"));
    private readonly SceneHarness _h;
    private readonly HouseAdvertising _ads = new(true);

    public FirstMinutesTests()
    {
        Directory.CreateDirectory(_folder);
        // The fixed seed keeps random choices the same from run to run. No scene is built here, so
        // the platform system and the scenes are in place before a test calls Load.
        _h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 3 });
        _h.Runtime.AddSystem(new PlatformSystem(_ads, new JsonLinesAnalytics(null), new ClipboardShare(), new StoreLinks()));
        GameSetup.Register(_h.Runtime);
    }

    public void Dispose()
    {
        // The harness goes first so that whatever it still holds in the folder is let go before
        // the delete. An IOException from the delete is swallowed, so a leftover temp folder does
        // not fail a test that passed.
        _h.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private int Scene => _h.Runtime.ActiveScene.buildIndex;

    private void Load(int scene)
    {
        _h.Runtime.LoadScene(scene);
        // LoadScene is followed by three frames so the scene is built and its scripts have started
        // before the first key arrives.
        _h.Frames(3);
    }

    private void Tap(KeyCode key) => _h.Tap(key);

    /// <summary>
    /// The pattern is false for a missing object as well as for one that is inactive itself or
    /// under an inactive parent, so Open never throws on a wrong name.
    /// </summary>
    private static bool Open(string name) => GameObject.Find(name) is { activeInHierarchy: true };

    [Fact]
    public void On_the_title_keys_stay_with_the_open_dialog_and_quitting_asks_first()
    {
        Load(2);
        Tap(KeyCode.S);
        Assert.True(Open("Settings"));
        // Return would leave the title if it got past the dialog, so the scene staying at 2 shows
        // that Settings held the key.
        Tap(KeyCode.Return);
        Assert.Equal(2, Scene);
        Tap(KeyCode.Escape);
        Assert.False(Open("Settings"));
        Assert.False(_h.Runtime.QuitRequested);
        Tap(KeyCode.Escape);
        Assert.True(Open("Quit"));
        Assert.False(_h.Runtime.QuitRequested);
        Tap(KeyCode.Escape);
        Assert.False(Open("Quit"));
        // The Esc before this one cancelled the question, so it has to be opened again before
        // Return can confirm it.
        Tap(KeyCode.Escape);
        Tap(KeyCode.Return);
        Assert.True(_h.Runtime.QuitRequested);
    }

    [Fact]
    public void A_gamepad_plays_from_the_title_through_the_garage_and_the_level_map_into_a_race()
    {
        Load(2);
        // The pad's focus is read from the UI system because a focused control changes no scene or
        // dialog that Open or Scene could see.
        var ui = _h.Runtime.GetSystem<Quartermile.Engine.UI.UISystem>();
        string FocusName() => ui.PadFocus?.gameObject.name ?? "";
        // The first move lands on the screen's Enter control, the next ones go where the d-pad points.
        Tap(KeyCode.JoystickDpadDown);
        Assert.Equal("PLAY", FocusName());
        Tap(KeyCode.JoystickDpadDown);
        Assert.Equal("SETTINGS", FocusName());
        Tap(KeyCode.JoystickButton0);
        Assert.True(Open("Settings"));
        // B is Esc: the dialog closes, then the title asks before it quits.
        Tap(KeyCode.JoystickButton1);
        Assert.False(Open("Settings"));
        Tap(KeyCode.JoystickButton1);
        Assert.True(Open("Quit"));
        Tap(KeyCode.JoystickButton1);
        Assert.False(Open("Quit"));
        Assert.False(_h.Runtime.QuitRequested);
        // A with nothing moved to works the Enter control: PLAY, then RACE in the showroom.
        Tap(KeyCode.JoystickButton0);
        _h.Frames(3);
        Assert.Equal(1, Scene);
        Tap(KeyCode.JoystickButton0);
        Assert.True(_h.RunUntil(() => Scene == 3, 3));
        _h.Seconds(1.5);
        // The level map's tip card: the d-pad finds its SKIP, A skips it.
        if (_ads.CurrentCard is not null)
        {
            Tap(KeyCode.JoystickDpadDown);
            Assert.Equal("SKIP", FocusName());
            Tap(KeyCode.JoystickButton0);
            Assert.Null(_ads.CurrentCard);
        }
        Tap(KeyCode.JoystickDpadLeft);
        Assert.NotEqual("", FocusName());
        // Along the cards to the first strip's RACE.
        for (int i = 0; i < 4; i++) Tap(KeyCode.JoystickDpadLeft);
        Tap(KeyCode.JoystickButton0);
        Assert.True(_h.RunUntil(() => Scene == 4, 5), $"focus was '{FocusName()}'");
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.JoystickButton0)]
    public void Enter_or_the_pads_A_goes_on_from_the_showroom_through_the_tip_card_and_a_dialog_into_the_first_strip(KeyCode go)
    {
        // Load(1) skips the title, which would otherwise start the advertising, so the test starts
        // it by hand before the showroom opens.
        _h.Step("the title starts the advertising", () =>
        {
            AdsManager.Instance.InitializeAds();
            AdsOverlay.Ensure();
        });
        Load(1);
        // The wait runs 0.2 s past the load time so that a card is ready when the choice asks for
        // one.
        _h.Seconds(HouseAdvertising.LoadSeconds + 0.2);
        Tap(go);
        _h.Seconds(0.6);
        Assert.Equal(3, Scene);
        // The tip card the choice asked for takes the key first.
        Assert.NotNull(_ads.CurrentCard);
        Tap(go);
        Assert.Null(_ads.CurrentCard);
        // No cash for the desert strip: the dialog that says so takes the key next, and the map stays.
        Tap(KeyCode.Alpha2);
        Assert.True(Open("Not enough cash"));
        Tap(go);
        Assert.False(Open("Not enough cash"));
        Assert.Equal(3, Scene);
        // Then the key races the first strip.
        Tap(go);
        Assert.True(_h.RunUntil(() => Scene == 4, 5));
    }

    [Fact]
    public void Esc_goes_back_one_screen_from_a_shop_to_the_garage_page_to_the_showroom_to_the_title()
    {
        Load(1);
        Tap(KeyCode.G);
        Tap(KeyCode.Alpha1);
        Assert.True(Open("ENGINE shop"));
        Tap(KeyCode.Escape);
        Assert.False(Open("ENGINE shop"));
        Assert.True(Open("Garage page"));
        // The garage page and the showroom page both belong to scene 1, so the first Esc changes
        // the page and the second one changes the scene.
        Tap(KeyCode.Escape);
        Assert.True(Open("Showroom page"));
        Assert.Equal(1, Scene);
        Tap(KeyCode.Escape);
        _h.Frames(2);
        Assert.Equal(2, Scene);
    }

    [Fact]
    public void A_fresh_install_starts_with_music_and_effects_on_and_the_panel_says_so()
    {
        Load(2);
        // Nothing in the test stores these values, so a 1 here was written by the game on its
        // first start.
        Assert.Equal(1, PrefStore.GetInt("Music"));
        Assert.Equal(1, PrefStore.GetInt("SFX"));
        var board = GameObject.FindWithTag("soundmanager")!.GetComponent<GameSounds>()!;
        Assert.False(board.music!.mute);
        Assert.False(board.sfx!.mute);
        Assert.True(board.music.isPlaying);
        Tap(KeyCode.S);
        Assert.True(Open("MUSIC on") && Open("EFFECTS on"));
    }

    [Fact]
    public void No_card_covers_a_race_and_one_card_at_most_shows_per_race_loop()
    {
        _h.Step("the title starts the advertising", () => AdsManager.Instance.InitializeAds());
        Load(1);
        _h.Seconds(HouseAdvertising.LoadSeconds + 0.2);
        // Choosing the car asks for a card: it shows over the menus.
        Tap(KeyCode.Return);
        _h.Seconds(0.6);
        Assert.Equal(3, Scene);
        Assert.NotNull(_ads.CurrentCard);
        // The count is taken with the first card already shown, so the loops below measure
        // increases and not totals.
        int shown = _ads.InterstitialsShown;
        for (int loop = 0; loop < 2; loop++)
        {
            Load(4);
            var race = RaceStripScene.Last!.Controller;
            // The race runs 480 frames, with pause and resume at frame 240 and the rival's finish
            // at frame 360. The card is checked after each frame, so one that appears briefly at
            // either event is caught too.
            for (int frame = 0; frame < 8 * 60; frame++)
            {
                if (frame == 4 * 60) _h.Step("pause", race._gamePause).Step("resume", race.resume);
                if (frame == 6 * 60) _h.Step("the rival finishes", race._gameOver);
                _h.Frames(1);
                Assert.Null(_ads.CurrentCard);
            }
            // Garage, showroom select, level map: one card, the one the race held back.
            Load(1);
            _h.Seconds(HouseAdvertising.LoadSeconds + 0.2);
            // A card still on show would take the Return below, so it is cleared first and the key
            // reaches the showroom.
            _ads.SkipCard();
            Tap(KeyCode.Return);
            _h.Seconds(0.6);
            // Both loops may add one card: with one shown before them, the count is 2 after loop 0
            // and 3 after loop 1.
            Assert.Equal(shown + 1 + loop, _ads.InterstitialsShown);
        }
    }

    [Fact]
    public void Turning_tip_cards_off_in_settings_hides_them_and_is_kept_in_ads_json()
    {
        Load(2);
        Tap(KeyCode.S);
        Tap(KeyCode.T);
        Assert.False(_ads.DisplayEnabled);
        // The first check reads the running advertising and this one reads the setting back from
        // the data folder, so a switch that works but is not saved still fails.
        Assert.False(AdSettings.DisplayEnabled(_folder));
        Assert.True(Open("TIP CARDS off"));
        Tap(KeyCode.T);
        Assert.True(_ads.DisplayEnabled && AdSettings.DisplayEnabled(_folder));
    }

    /// <summary>
    /// One value lies above the catalogue and one below zero, so both ends of the range check are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(42)]
    [InlineData(-3)]
    public void A_stored_car_outside_the_catalogue_still_gives_a_race_with_both_cars(int stored)
    {
        _h.ExpectErrors = false;
        _h.Step("a damaged store", () => PrefStore.SetInt("menuSelectedCar", stored));
        Load(4);
        _h.Seconds(1.5);
        Assert.NotNull(GameObject.FindWithTag("Player"));
        Assert.NotNull(GameObject.FindWithTag("Opponent"));
        // Having both cars is not enough: the stored index itself must have been brought back into
        // the catalogue, from 0 to Length - 1.
        Assert.InRange(PrefStore.GetInt("menuSelectedCar"), 0, Quartermile.Content.Cars.CarProfile.PlayerCars.Length - 1);
    }
}
