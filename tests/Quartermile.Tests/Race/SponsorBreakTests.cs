using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.Storage;
using Quartermile.Race;
using Quartermile.Scenes;
using Quartermile.Shell;

namespace Quartermile.Tests.Race;

public sealed class SponsorBreakTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-sponsor-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // Three cars; "owned" lists the owned car ids, "parts" the owned upgrades as "e1", "g2" (of the quickest owned car).
    private static int Cheapest(int[] owned, string[] parts)
    {
        var cars = new List<Cars>();
        var engines = new List<ENGINELIST>();
        var gears = new List<GEARLIST>();
        for (int id = 0; id < 3; id++)
        {
            cars.Add(new Cars { Id = id, MaxTorque = 1000 * (id + 1), MaxSpeed = 150 + 20 * id, Locks = owned.Contains(id) ? 1 : 0, Price = owned.Contains(id) ? 0 : 20000 * id });
            for (int stage = 0; stage < 3; stage++)
            {
                bool engineOwned = stage == 0 || parts.Contains("e" + stage);
                bool gearOwned = stage == 0 || parts.Contains("g" + stage);
                engines.Add(new ENGINELIST { EL_ID = id, L_ID = id * 3 + stage, engine_power = 1000 * (id + 1) + 100 * stage, engine_price = engineOwned ? 0 : 2000 * stage + 500 * id, engine_lock = engineOwned ? 1 : 0 });
                gears.Add(new GEARLIST { GearL_ID = id, GL_ID = id * 3 + stage, gear_speed = 150 + 20 * id + 10 * stage, gear_price = gearOwned ? 0 : 2500 * stage, gear_lock = gearOwned ? 1 : 0 });
            }
        }
        // A fitted upgrade is the car's figure.
        var best = cars.Where(c => c.Locks != 0).MaxBy(c => c.Id);
        if (best is not null)
        {
            if (parts.Contains("e2")) best.MaxTorque += 200;
            else if (parts.Contains("e1")) best.MaxTorque += 100;
        }
        return SponsorBreak.CheapestStep(cars, engines, gears);
    }

    public static TheoryData<int[], string[], int> Steps() => new()
    {
        // The starter alone: its first engine stage.
        { [0], [], 2000 },
        // Its engines bought and fitted: the first gearbox stage.
        { [0], ["e1", "e2"], 2500 },
        // Everything for the starter: the next car.
        { [0], ["e1", "e2", "g1", "g2"], 20000 },
        // A quicker car owned: the cheaper car before it does not count, that car's parts do (its first gearbox).
        { [0, 2], [], 2500 * 1 },
        // The last car fully built: nothing is left to buy.
        { [0, 1, 2], ["e1", "e2", "g1", "g2"], SponsorBreak.NothingLeft },
        { [], [], SponsorBreak.NothingLeft },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_next_step_up_is_the_cheapest_thing_that_makes_the_quickest_owned_car_quicker(int[] owned, string[] parts, int price)
        => Assert.Equal(price, Cheapest(owned, parts));

    [Theory]
    [InlineData(true, 1999, 2000, true)]
    [InlineData(true, 2000, 2000, false)]
    [InlineData(false, 0, 2000, false)]
    [InlineData(true, 0, SponsorBreak.NothingLeft, false)]
    public void Only_a_loss_that_leaves_the_player_short_of_the_next_step_offers_the_break(bool lost, int cash, int step, bool offered)
        => Assert.Equal(offered, SponsorBreak.Offered(lost, cash, step));

    private SceneHarness Results(string result, int cash)
    {
        var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 1 });
        h.Runtime.Scenes.Register(ResultsScene.BuildIndex, "results", new ResultsScene());
        h.Runtime.Scenes.Register(StatsClass.MenuScene, "menu", () => new GameObject("menu"));
        h.Step("a race", () =>
        {
            AdsManager.Instance.InitializeAds();
            AdsOverlay.Ensure();
            PrefStore.SetInt("cash", cash);
            PrefStore.SetString("WinStat", result == "lost" ? "YOU LOST" : "YOU WON");
            new LastRun { Scene = 4, Result = result }.Save();
        });
        h.Step("load", () => SceneManager.LoadScene(ResultsScene.BuildIndex));
        // The rewarded video loads in a second.
        h.Seconds(1.2);
        return h;
    }

    private static int Cash(SceneHarness h)
    {
        int cash = 0;
        h.Step("read the cash", () => cash = PrefStore.GetInt("cash"));
        return cash;
    }

    [Fact]
    public void A_broke_loser_gets_one_sponsor_break_that_pays_5000()
    {
        using var h = Results("lost", 300);
        var stats = EngineObject.FindObjectOfType<StatsClass>()!;
        Assert.True(stats.sponsor!.activeSelf);
        h.Tap(KeyCode.V);
        h.Frames(1);
        Assert.False(stats.sponsor.activeSelf);
        h.Seconds(5.5);
        Assert.Equal(5300, Cash(h));
        // Once per lost race: the key does nothing more, and the button stays away after the video reloads.
        h.Tap(KeyCode.V);
        h.Seconds(6.5);
        Assert.Equal(5300, Cash(h));
        Assert.False(stats.sponsor.activeSelf);
    }

    [Theory]
    [InlineData("won", 300)]
    [InlineData("lost", 2000)]
    public void A_win_or_a_loss_with_cash_for_the_next_step_offers_no_break(string result, int cash)
    {
        using var h = Results(result, cash);
        var stats = EngineObject.FindObjectOfType<StatsClass>()!;
        h.Tap(KeyCode.V);
        h.Seconds(5.5);
        Assert.False(stats.sponsor!.activeSelf);
        Assert.Equal(cash, Cash(h));
    }
}
