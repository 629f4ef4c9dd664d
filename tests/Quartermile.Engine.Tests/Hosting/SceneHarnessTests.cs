/*
 * Checks how SceneHarness turns logged errors into failures, and which failure wins when the test
 * body throws as well. The harness lives in a using inside the recorded lambda, so an exception
 * from the body, from CheckErrors or from Dispose is caught outside it.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Xunit.Sdk;

namespace Quartermile.Engine.Tests.Hosting;

public class SceneHarnessTests
{
    private static void LogError(SceneHarness h) => h.Step("log an error", () => h.Runtime.Log.Write(LogLevel.Error, "broken on purpose"));

    [Fact]
    public void The_tests_own_failure_is_reported_before_the_logged_errors()
    {
        var thrown = Record.Exception(() =>
        {
            using var h = new SceneHarness(() => { });
            LogError(h);
            h.Frames(1);
            Assert.Equal(1, 2);
        });
        // An exception from Dispose would replace the one already in flight, so seeing
        // EqualException shows that Dispose held back the logged error.
        Assert.IsType<EqualException>(thrown);
    }

    [Fact]
    public void Logged_errors_fail_the_run_at_the_explicit_check_and_at_dispose()
    {
        var atCheck = Record.Exception(() =>
        {
            using var h = new SceneHarness(() => { });
            LogError(h);
            h.CheckErrors();
        });
        Assert.Contains("broken on purpose", Assert.IsType<InvalidOperationException>(atCheck).Message);

        // An assertion failure the test caught itself, followed by more harness work, is not the test failing.
        var atDispose = Record.Exception(() =>
        {
            using var h = new SceneHarness(() => { });
            Assert.ThrowsAny<XunitException>(() => Assert.True(false));
            LogError(h);
        });
        Assert.Contains("broken on purpose", Assert.IsType<InvalidOperationException>(atDispose).Message);
    }

    [Fact]
    public void Expected_errors_and_a_clean_log_pass_the_check()
    {
        // With ExpectErrors set, both the explicit check and the Dispose at the closing brace must
        // accept the logged error.
        using (var h = new SceneHarness(() => { }) { ExpectErrors = true })
        {
            LogError(h);
            h.CheckErrors();
        }
        using var clean = new SceneHarness(() => { });
        clean.Frames(2).CheckErrors();
    }
}
