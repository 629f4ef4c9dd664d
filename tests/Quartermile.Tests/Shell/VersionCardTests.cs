/*
 * Builds the opening card without a window and checks its log line and its timing.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Scenes;

namespace Quartermile.Tests.Shell;

public class VersionCardTests
{
    [Fact]
    public void The_opening_card_logs_name_and_version_and_closes_after_its_hold_headless()
    {
        using var h = new SceneHarness(() => new TitleCardScene().Build());
        h.Frames(1);
        Assert.Contains(h.Runtime.Log.Recent, l => l.Contains("Quartermile ") && l.Contains(Engine.Storage.Application.version));
        Assert.True(h.RunUntil(() => h.Runtime.QuitRequested, 5));
        // The card asks to quit after a hold of about 3 s of unscaled time; the 5 s above is just
        // the limit for waiting.
        Assert.InRange(h.Runtime.Clock.UnscaledTime, 2.9, 3.1);
    }
}
