/*
 * Covers the platform services around the game: house adverts, analytics, web links and sharing.
 * Start boots a scene with InitializeAdsManager and plugs the services into the runtime, after
 * which tests drive AdsManager or the panels and check what the advertising and analytics objects
 * recorded. Adverts load over simulated time, so tests advance about a second before they expect
 * one to be ready.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Platform;
using Quartermile.Shell;

namespace Quartermile.Tests.Platform;

public class AdvertisingTests
{
    /// <summary>
    /// The services are added before the first frame runs. The caller owns the harness and must
    /// dispose it.
    /// </summary>
    private static (SceneHarness, HouseAdvertising, JsonLinesAnalytics) Start(string? analyticsFile = null)
    {
        var h = new SceneHarness(() => new GameObject("boot").AddComponent<InitializeAdsManager>().myIntersID = "inters");
        var ads = new HouseAdvertising(displayEnabled: true);
        var analytics = new JsonLinesAnalytics(analyticsFile);
        h.Runtime.AddSystem(new PlatformSystem(ads, analytics, new ClipboardShare(), new StoreLinks()));
        h.Frames(1);
        return (h, ads, analytics);
    }

    [Fact]
    public void Only_the_first_initialisation_does_anything_and_the_banners_start_hidden()
    {
        var (h, ads, _) = Start();
        using (h)
        {
            // The boot scene has already initialised the adverts, so this second call must add
            // neither banners nor another log line.
            AdsManager.Instance.InitializeAds();
            Assert.Equal(2, ads.BannerCount);
            Assert.Single(h.Runtime.Log.Recent, l => l.Contains("Initializing ads"));
            Assert.Same(AdsManager.Instance, GameObject.Find("AdsManager")!.GetComponent<AdsManager>());
            h.Seconds(1);
            Assert.False(ads.IsBannerShowing(AdsManager.Instance.TopBanner));
            AdsManager.Instance.ShowBannerTop();
            Assert.True(ads.IsBannerShowing(AdsManager.Instance.TopBanner));
            Assert.Equal(BannerPlacement.BottomRight, ads.BannerLayout(AdsManager.Instance.RectangleBanner).Placement);
        }
    }

    [Fact]
    public void An_interstitial_shows_only_once_loaded_and_the_next_one_is_always_requested()
    {
        var (h, ads, _) = Start();
        using (h)
        {
            // Nothing has loaded after a single frame, so this request shows no advert.
            AdsManager.Instance.ShowInterstitial();
            Assert.Equal(0, ads.InterstitialsShown);
            h.Seconds(1.1);
            AdsManager.Instance.ShowVideoAd();
            Assert.Equal(1, ads.InterstitialsShown);
            Assert.NotNull(ads.CurrentCard);
            Assert.True(ads.CurrentCard!.Skippable);
            ads.SkipCard();
            Assert.Null(ads.CurrentCard);
            // Showing an interstitial uses it up. The test requests no other, so the one that is
            // ready 1.1 seconds later was requested by the code itself.
            Assert.False(ads.IsInterstitialLoaded);
            h.Seconds(1.1);
            Assert.True(ads.IsInterstitialLoaded);
        }
    }

    [Fact]
    public void A_watched_rewarded_video_adds_5000_cash_and_100_under_the_capital_key_a_frame_later()
    {
        var (h, ads, _) = Start();
        using (h)
        {
            // "cash" and "Cash" are two separate keys that differ only in case, and each gets its
            // own reward.
            PrefStore.SetInt("cash", 10);
            h.Seconds(1.1);
            ads.ShowRewardedVideo();
            Assert.False(ads.CurrentCard!.Skippable);
            // A rewarded card cannot be skipped, so it has to play out. The wait ends on the first
            // frame in which the cash changes: 10 + 5000 = 5010, with "Cash" still 0 until one
            // frame later.
            h.RunUntil(() => PrefStore.GetInt("cash") != 10, 6);
            Assert.Equal(5010, PrefStore.GetInt("cash"));
            Assert.Equal(0, PrefStore.GetInt("Cash"));
            h.Frames(1);
            Assert.Equal(100, PrefStore.GetInt("Cash"));
        }
    }

    [Fact]
    public void Test_panel_buttons_log_their_exact_event_names_as_json_lines()
    {
        string file = Path.Combine(Path.GetTempPath(), "qm-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var (h, _, analytics) = Start(file);
        using (h)
        {
            var panel = new GameObject("panel").AddComponent<TestAdShow>();
            panel.showBannerTop();
            panel.hideBannerTop();
            panel.showBannerRect();
            panel.hideBanerRect();
            // The names are compared exactly as logged, uneven spelling included; tidying them
            // would break this test.
            Assert.Equal(["showBannerTop", "hideBannerTop", "showBannerRct", "hideBannerrect"], analytics.Recorded.Select(e => e.Event));
            // The file is read while the analytics object is still in use, so each event must be
            // on disk as soon as it is logged.
            var lines = File.ReadAllLines(file);
            Assert.Equal(4, lines.Length);
            using var doc = System.Text.Json.JsonDocument.Parse(lines[2]);
            Assert.Equal("showBannerRct", doc.RootElement.GetProperty("event").GetString());
            Assert.Equal("Mode", doc.RootElement.GetProperty("parameter").GetString());
            Assert.Equal(0, doc.RootElement.GetProperty("value").GetInt32());
            // The time differs on every run, so only its presence is checked.
            Assert.True(doc.RootElement.TryGetProperty("time", out _));
        }
        File.Delete(file);
    }

    [Fact]
    public void Links_open_only_web_addresses_and_sharing_copies_title_and_address()
    {
        var (h, _, _) = Start();
        using (h)
        {
            var opened = new List<Uri>();
            // Replaces the real opener, so no browser starts and each address that gets through is
            // recorded.
            h.Runtime.UrlOpener = u => { opened.Add(u); return true; };
            new GameObject("exit").AddComponent<MainExit>().rateus();
            Assert.Equal(new StoreLinks().GameStorePage, opened.Single().AbsoluteUri);
            // Refused addresses must return false and also never reach the opener, which is why
            // the list still holds one entry afterwards.
            Assert.False(Application.OpenURL("file:///etc/passwd"));
            Assert.False(Application.OpenURL("javascript:alert(1)"));
            Assert.Single(opened);

            SocialNetworks.ShareURL("Vantrel", "https://example.org/x");
            Assert.Equal("Vantrel\nhttps://example.org/x", Clipboard.Text);
        }
    }

    [Fact]
    public void A_broken_links_file_falls_back_to_the_defaults_with_a_warning()
    {
        string dir = Path.Combine(Path.GetTempPath(), "qm-links-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, StoreLinks.FileName), "{ broken");
        // The harness supplies the runtime log in which the warning is looked up.
        using var h = new SceneHarness();
        var links = StoreLinks.Load(dir);
        Assert.Equal(new StoreLinks().PrivacyPolicy, links.PrivacyPolicy);
        Assert.Contains(h.Runtime.Log.Recent, l => l.Contains("links:"));
        File.WriteAllText(Path.Combine(dir, StoreLinks.FileName), "{\"privacyPolicy\": \"https://example.org/p\", \"gameStorePage\": \"file:///x\"}");
        links = StoreLinks.Load(dir);
        Assert.Equal("https://example.org/p", links.PrivacyPolicy);
        // The fallback works per entry: the valid privacy address is kept, while the store page,
        // which is not a web address, goes back to its default.
        Assert.Equal(new StoreLinks().GameStorePage, links.GameStorePage);
        Directory.Delete(dir, true);
    }
}
