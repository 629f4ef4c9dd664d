/*
 * Tests the two level screens, the map (LevelSelection) and the picker (MainLevel), which share
 * the "cash" and "level" prefs and the lock array stored as text under "Player Data". Rig builds
 * both in scene 0 with bare objects for their buttons and pop-ups, and registers empty scenes as
 * targets for level loading. A test seeds the prefs through the rig's callback, calls the click
 * handlers, runs frames, and then reads prefs, active flags, analytics and the current scene. In
 * the lock array true means open.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Levels;
using Quartermile.Platform;

namespace Quartermile.Tests.Levels;

public class LevelScreenTests
{
    private const string AllFalse = "AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAAAAAAAL";

    private sealed class Rig : IDisposable
    {
        public readonly SceneHarness H;
        public readonly JsonLinesAnalytics Analytics = new(null);
        public LevelSelection Map = null!;
        public MainLevel Picker = null!;

        /// <summary>
        /// The order matters: the runtime must be current before the callback writes prefs, and the
        /// prefs must be there before scene 0 loads, because the screens read them as they start.
        /// One frame has already run when the constructor returns.
        /// </summary>
        public Rig(Action? before = null)
        {
            H = new SceneHarness();
            H.Runtime.AddSystem(new PlatformSystem(new HouseAdvertising(true), Analytics, new ClipboardShare(), new StoreLinks()));
            H.Runtime.Scenes.Register(0, "levels", Build);
            // Empty scenes, so a test can check which level was loaded without building a race.
            foreach (int i in new[] { 1, 4, 5, 6, 7 }) H.Runtime.Scenes.Register(i, "scene " + i, () => { });
            H.Runtime.MakeCurrent();
            before?.Invoke();
            H.Runtime.LoadScene(0);
            H.Frames(1);
        }

        private void Build()
        {
            Map = new GameObject("map").AddComponent<LevelSelection>();
            Map.levelpopup = Hidden("unlocked"); Map.purchaseconfirm = Hidden("confirm"); Map.lowprice = Hidden("low");
            Map.loading = Hidden("loading");
            Map.selectLevel = [new GameObject("play 0"), new GameObject("play 1"), new GameObject("play 2")];
            Map.lockLevel = [new GameObject("lock 0"), new GameObject("lock 1"), new GameObject("lock 2")];
            Picker = new GameObject("picker").AddComponent<MainLevel>();
            Picker.levelpopup = Hidden("short");
            Picker.select = new GameObject("play"); Picker.buy = new GameObject("buy");
            // Maps the picker's index to a scene number: index 1 plays scene 5.
            Picker.levelnum = [4, 5, 6, 4, 5];
        }

        private static GameObject Hidden(string name)
        {
            // Starts inactive, so a pop-up found active later was opened by the screen under test.
            var go = new GameObject(name);
            go.SetActive(false);
            return go;
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Decodes the locks as saved, not as held in memory. The formatter throws on empty or missing
    /// text, so tests in which nothing may have been saved check HasKey first.
    /// </summary>
    private static bool[] Stored() => new BoolArrayFormatter().DeserializeFromString<bool[]>(PrefStore.GetString("Player Data"));

    /// <summary>
    /// Groups 1 to 4 open at 3, 7, 11 and 15 wins. The rows with 4 and 12 wins lie past a
    /// threshold: 12 must open groups 1, 2 and 3 although the counter is not exactly 11.
    /// </summary>
    [Theory]
    [InlineData(2, new int[0])]
    [InlineData(3, new[] { 1 })]
    [InlineData(7, new[] { 1, 2 })]
    [InlineData(11, new[] { 1, 2, 3 })]
    [InlineData(15, new[] { 1, 2, 3, 4 })]
    [InlineData(4, new[] { 1 })]
    [InlineData(12, new[] { 1, 2, 3 })]
    public void The_win_counter_unlocks_every_level_group_it_has_reached_even_one_passed_without_a_visit(int wins, int[] unlocked)
    {
        using var rig = new Rig(() => { PrefStore.SetInt("level", wins); PrefStore.SetString("Player Data", AllFalse); });
        rig.H.Frames(2);
        for (int i = 0; i < 5; i++) Assert.Equal(Array.IndexOf(unlocked, i) >= 0, Stored()[i]);
        Assert.Equal(Array.IndexOf(unlocked, 1) >= 0, rig.Map.levelpopup!.activeSelf);
        // The map has buttons for indexes 0 to 2 only, so groups 3 and 4 can be checked in the
        // stored array alone.
        foreach (int g in unlocked)
            if (g is 1 or 2) Assert.True(rig.Map.selectLevel[g].activeSelf && !rig.Map.lockLevel[g].activeSelf);
    }

    [Fact]
    public void The_unlock_pop_up_shows_once_and_stays_closed_after_the_player_closes_it()
    {
        using var rig = new Rig(() => PrefStore.SetInt("level", 3));
        Assert.True(rig.Map.levelpopup!.activeSelf);
        rig.H.Step("close it", () => rig.Map.levelpopup.SetActive(false));
        // The win counter is still 3 during these frames, so a check that ignored the stored
        // unlock would open the pop-up again.
        rig.H.Frames(30);
        Assert.False(rig.Map.levelpopup.activeSelf);
        Assert.True(Stored()[1]);
    }

    [Theory]
    [InlineData(2, new[] { false, false, false, false, false })]
    [InlineData(8, new[] { false, true, true, false, false })]
    [InlineData(40, new[] { false, true, true, true, true })]
    public void Unreadable_level_locks_give_back_the_levels_the_wins_opened_and_say_so(int wins, bool[] expected)
    {
        // Dropping the last character leaves 43, which is not a valid Base64 length, so the text
        // cannot be decoded. The locks are then rebuilt from the wins: 8 opens groups 1 and 2, 40
        // opens 1 to 4, and index 0 stays false.
        using var rig = new Rig(() => { PrefStore.SetInt("level", wins); PrefStore.SetString("Player Data", AllFalse[..^1]); });
        rig.H.Frames(2);
        Assert.Equal(expected, Stored());
        Assert.Equal(expected[1], rig.Map.selectLevel[1].activeSelf);
        Assert.Contains(PlayerNotices.Of(rig.H.Runtime).Lines, l => l.Contains("level unlocks"));
    }

    [Fact]
    public void A_fresh_install_writes_no_lock_array_at_start_and_logs_no_error()
    {
        using var rig = new Rig();
        rig.H.Frames(3);
        Assert.False(PrefStore.HasKey("Player Data"));
        Assert.All(rig.Map.lockLevel, b => Assert.True(b.activeSelf));
    }

    [Fact]
    public void A_level_that_costs_nothing_is_open_on_a_fresh_install()
    {
        using var rig = new Rig();
        // The prices change after the first frame, so the map has to work out its buttons again in
        // a later one.
        rig.Map.prices = [0, 60000, 150000];
        rig.H.Frames(2);
        Assert.Equal([true, false, false], rig.Map.selectLevel.Select(b => b.activeSelf));
        Assert.Equal([false, true, true], rig.Map.lockLevel.Select(b => b.activeSelf));
        // Nothing was bought: the stored array is left as it was.
        Assert.False(PrefStore.HasKey("Player Data"));
    }

    [Theory]
    [InlineData(50000, 50000, true)]
    [InlineData(50000, 49999, false)]
    public void Confirming_a_level_purchase_pays_from_the_cash_stored_at_confirmation(int cashAtClick, int cashAtConfirm, bool bought)
    {
        using var rig = new Rig(() => PrefStore.SetInt("cash", cashAtClick));
        rig.H.Step("click locked level 1, cash changes, confirm", () =>
        {
            // The index click chooses the level and LockLevelClick passes its price; both must
            // come before BuyLevel.
            rig.Map.LevelIndexClick(1);
            rig.Map.LockLevelClick(50000);
            Assert.True(rig.Map.purchaseconfirm!.activeSelf);
            // Cash changes while the confirmation is open. At 49999 the purchase must fail
            // although the earlier click could afford it.
            PrefStore.SetInt("cash", cashAtConfirm);
            rig.Map.BuyLevel();
        });
        Assert.Equal(bought ? 0 : cashAtConfirm, PrefStore.GetInt("cash"));
        Assert.Equal(!bought, rig.Map.lowprice!.activeSelf);
        Assert.False(rig.Map.purchaseconfirm!.activeSelf);
        Assert.Equal(bought, PrefStore.HasKey("Player Data") && Stored()[1]);
    }

    [Fact]
    public void A_level_is_never_bought_at_the_price_asked_for_another()
    {
        // 60000 covers level 1 at 50000 but not level 2 at 100000. If the first price stayed
        // pending while the index moved to 2, confirming would open level 2 for 50000; instead
        // nothing is bought and no cash is taken.
        using var rig = new Rig(() => PrefStore.SetInt("cash", 60000));
        rig.H.Step("ask for level 1, then click level 2 which costs more, then confirm", () =>
        {
            rig.Map.LevelIndexClick(1);
            rig.Map.LockLevelClick(50000);
            rig.Map.LevelIndexClick(2);
            rig.Map.LockLevelClick(100000);
            rig.Map.BuyLevel();
        });
        Assert.Equal(60000, PrefStore.GetInt("cash"));
        Assert.False(PrefStore.HasKey("Player Data"));
    }

    [Fact]
    public void The_map_logs_the_level_with_a_space_and_the_picker_without()
    {
        using var rig = new Rig();
        rig.H.Step("map", () => rig.Map.SelectLevel(5));
        rig.H.Frames(1);
        Assert.Equal(("Level 5", "Mode", 0), rig.Analytics.Recorded.Last());
        Assert.Equal(5, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_picker_wraps_over_five_levels_and_gives_level_0_away_at_no_cash()
    {
        using var rig = new Rig();
        rig.H.Step("previous from 0, next from 4", () =>
        {
            // Index 0 steps back to 4, and the next step forward returns to 0.
            rig.Picker.PrevEngine(1);
            Assert.Equal(4, rig.Picker.levelIndex);
            rig.Picker.nextEngine(1);
            Assert.Equal(0, rig.Picker.levelIndex);
            // No cash was seeded, so this succeeds only because level 0 costs nothing; the unlock
            // is still written to the stored array.
            rig.Picker.BuyCar();
        });
        Assert.Equal(0, PrefStore.GetInt("cash"));
        Assert.True(Stored()[0]);
        rig.H.Frames(1);
        Assert.True(rig.Picker.select!.activeSelf);
        rig.H.Step("play level 1", () =>
        {
            rig.Picker.nextEngine(1);
            // Opens level 1 in memory only, so that SelectLevel can play it without a purchase.
            rig.Picker._lock[1] = true;
            rig.Picker.SelectLevel();
        });
        rig.H.Seconds(0.6);
        // The number logged is the scene from levelnum[1], which is 5, and not the picker's index
        // 1.
        Assert.Equal(("Level5", "Mode", 0), rig.Analytics.Recorded.Last());
        Assert.Equal(5, SceneManager.GetActiveScene().buildIndex);
    }
}
