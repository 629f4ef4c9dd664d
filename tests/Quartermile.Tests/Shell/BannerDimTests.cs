/*
 * Shows a top banner over the showroom, then opens and closes a dialog to check that the banner
 * darkens with it and gets its exact colour back. The overlay's BannerDim and the colour of its
 * panel are read before, during and after the dialog.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Quartermile.Shell;

namespace Quartermile.Tests.Shell;

public sealed class BannerDimTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-bannerdim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_top_banner_takes_the_dimming_of_a_dialog_and_is_bright_again_when_it_closes()
    {
        Directory.CreateDirectory(_folder);
        using var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 1 });
        GameSetup.Register(h.Runtime);
        h.Runtime.LoadScene(1);
        h.Frames(3);
        AdsOverlay overlay = null!;
        h.Step("advertising", () =>
        {
            AdsManager.Instance.InitializeAds();
            overlay = AdsOverlay.Ensure();
            AdsManager.Instance.ShowBannerTop();
        });
        h.Seconds(0.6);
        // Finds the image anew at each call, so a colour is read from the panel the overlay holds
        // at that moment.
        Image Panel() => overlay.GetComponentsInChildren<Image>(true).First(i => i.gameObject.name == "Top banner");
        var bright = Panel().color;
        Assert.Equal(0f, overlay.BannerDim);

        // A car for sale with no cash: NOT ENOUGH CASH opens over the showroom.
        h.Tap(KeyCode.RightArrow);
        h.Tap(KeyCode.B);
        h.Frames(2);
        Assert.Equal(0.55f, overlay.BannerDim, 3);
        var dimmed = Panel().color;
        // A dim of 0.55 leaves 1 − 0.55 = 0.45 of red, green and blue, so a channel of 0.8 becomes
        // 0.36. Alpha must stay the same: the banner gets darker, not more transparent.
        Assert.Equal((bright.r * 0.45f, bright.g * 0.45f, bright.b * 0.45f, bright.a), (dimmed.r, dimmed.g, dimmed.b, dimmed.a));

        h.Tap(KeyCode.Escape);
        h.Frames(2);
        Assert.Equal(0f, overlay.BannerDim);
        Assert.Equal(bright, Panel().color);
    }
}
