/*
 * Covers how the preference store copes with damaged values, damaged files, interrupted writes,
 * unwritable targets and symbolic links. Tests prepare the folder by hand or through a first
 * runtime, then start a runtime on it and compare three things: the values read, the log, and the
 * notices shown to the player. Faults are injected by registering a StorageFaults service, which
 * must happen after any write that is meant to succeed. A later runtime on the same folder shows
 * what really survived.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Engine.Tests.Storage;

/// <summary>The prefs file under damaged values, a damaged file, a store that cannot be written and planted links.</summary>
public sealed class PrefsFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qm-prefs-faults-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// Several tests place files in the folder before a runtime exists, so it has to be there
    /// already.
    /// </summary>
    public PrefsFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// An opaque text stored beside the numbers; reading it back unchanged shows that a damaged
    /// neighbour did not affect it.
    /// </summary>
    private const string Locks = "AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAQEAAAAL";

    /// <summary>
    /// The cash argument is inserted as raw JSON, so a case can supply a quoted text, a fraction or
    /// a number too large for an int.
    /// </summary>
    private static string Store(string cash) =>
        "{\"format\":1,\"ints\":{\"cash\":" + cash + ",\"level\":9},\"texts\":{\"Player Data\":\"" + Locks + "\"}}";

    /// <summary>
    /// Values of the wrong kind are dropped and read as 0, while whole numbers out of range are
    /// clamped: 5000000000 exceeds 2147483647 and reads as int.MaxValue, with no notice.
    /// </summary>
    public static TheoryData<string, string, int, string?> DamagedValues => new()
    {
        // what, file text, cash read, value dropped (null: nothing dropped)
        { "byte-order mark", "\uFEFF" + Store("250"), 250, null },
        { "trailing commas", "{\"ints\":{\"cash\":250,\"level\":9,},\"texts\":{\"Player Data\":\"" + Locks + "\",},}", 250, null },
        { "cash is a text", Store("\"lots\""), 0, "cash" },
        { "cash has a fraction", Store("1.5"), 0, "cash" },
        { "cash past 2^31", Store("5000000000"), int.MaxValue, null },
        { "cash past -2^31", Store("-5000000000"), int.MinValue, null },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_bad_value_costs_only_itself(string what, string text, int cash, string? dropped)
    {
        // This encoding writes no byte-order mark of its own, so a mark appears only in the case
        // whose text begins with one.
        File.WriteAllText(StorePath, text, new System.Text.UTF8Encoding(false));
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _dir });

        Assert.Equal(cash, PrefStore.GetInt("cash"));
        Assert.Equal(9, PrefStore.GetInt("level"));
        Assert.Equal(Locks, PrefStore.GetString("Player Data"));
        Assert.Empty(runtime.Log.Errors);
        var notices = PlayerNotices.Of(runtime).Lines;
        if (dropped is null) Assert.Empty(notices);
        else
        {
            Assert.Contains(dropped, Assert.Single(notices));
            // A dropped value is a warning and one notice to the player, not an error.
            Assert.Equal(1, runtime.Log.WarningCount);
        }
        // The file stays in place, because one bad value does not make the whole store unreadable.
        // The case name serves as the failure message.
        Assert.True(File.Exists(StorePath), what);
    }

    [Fact]
    public void A_store_that_cannot_be_read_falls_back_to_its_last_good_copy()
    {
        using (var first = new EngineRuntime(new EngineOptions { DataFolder = _dir }))
        {
            PrefStore.SetInt("cash", 4242);
            // This flush leaves a good copy beside the store, which the next runtime needs once
            // the main file is cut short.
            first.Prefs.Flush();
        }
        File.WriteAllText(StorePath, "{\"ints\":{\"cash\":42");

        using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = _dir }))
        {
            Assert.Equal(4242, PrefStore.GetInt("cash"));
            Assert.Contains("last good copy", Assert.Single(runtime.Log.Errors));
            Assert.Contains("last good copy was restored", Assert.Single(PlayerNotices.Of(runtime).Lines));
            // Flushing after the recovery lets the next runtime start with the value and without
            // an error.
            runtime.Prefs.Flush();
        }
        using var again = new EngineRuntime(new EngineOptions { DataFolder = _dir });
        Assert.Equal(4242, PrefStore.GetInt("cash"));
        Assert.Empty(again.Log.Errors);
    }

    [Theory]
    [InlineData(WritePoint.PrefsWrite)]
    [InlineData(WritePoint.PrefsReplace)]
    [InlineData(WritePoint.PrefsLastGood)]
    public void Killed_at_any_write_point_the_store_reads_back_whole(WritePoint point)
    {
        using (var first = new EngineRuntime(new EngineOptions { DataFolder = _dir }))
        {
            PrefStore.SetInt("cash", 1);
            first.Prefs.Flush();
            // Registered after the first flush, so cash 1 is safely stored and the interruption
            // hits only the write of cash 2.
            first.Services.Register(new StorageFaults { KillAt = point });
            PrefStore.SetInt("cash", 2);
            first.Prefs.Flush();
        }
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _dir });
        // By the last-good step the new store is already in place, so 2 is read; at the two
        // earlier points the old store with 1 still stands.
        Assert.Equal(point == WritePoint.PrefsLastGood ? 2 : 1, PrefStore.GetInt("cash"));
        Assert.Empty(runtime.Log.Errors);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    public static TheoryData<string> Unwritable => new() { "full disk", "a folder in the store's place" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_store_that_cannot_be_written_is_retried_with_a_pause_the_player_told_and_nothing_lost(string what)
    {
        using var h = new Quartermile.Engine.Hosting.SceneHarness(options: new EngineOptions { DataFolder = _dir }) { ExpectErrors = true };
        var faults = h.Runtime.Services.Register(new StorageFaults());
        // The first case makes the write itself fail; in the second, a directory occupies the
        // store's path so the file cannot take its place.
        if (what == "full disk") faults.Failing.Add(WritePoint.PrefsWrite);
        else Directory.CreateDirectory(StorePath);
        var notices = PlayerNotices.Of(h.Runtime);

        h.Step("win some cash", () => PrefStore.SetInt("cash", 777));
        h.Seconds(120);

        // 2 minutes at 60 frames a second: a handful of attempts (1, 2, 4 ... 30 s apart), not one a frame.
        int errorLines = File.ReadAllLines(Path.Combine(_dir, "log.txt")).Count(l => l.Contains("ERROR"));
        // Pauses that double up to 30 s put attempts at about 0, 1, 3, 7, 15, 31, 61 and 91 s,
        // eight in all and inside the range.
        Assert.InRange(h.Runtime.Log.ErrorCount, 3, 10);
        // The error count follows the attempts, but the log file must hold only a line or two, so
        // repeated failures do not fill it.
        Assert.InRange(errorLines, 1, 2);
        Assert.Equal(PreferenceStore.NotSavedNotice, notices.Persistent);
        Assert.Equal(777, PrefStore.GetInt("cash"));

        faults.Failing.Clear();
        if (what != "full disk") Directory.Delete(StorePath);
        // Longer than the longest pause of 30 s, so at least one retry falls inside this time
        // whatever the current wait.
        h.Seconds(31);
        Assert.Null(notices.Persistent);
        Assert.Contains("\"cash\": 777", File.ReadAllText(StorePath));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_removed_not_written_through()
    {
        // The target lies beside the test folder, where Dispose does not reach it, hence the
        // delete in the finally block.
        string outside = Path.Combine(_dir, "..", Path.GetFileName(_dir) + "-outside.txt");
        File.WriteAllText(outside, "keep me");
        try
        {
            File.CreateSymbolicLink(StorePath + ".tmp", outside);
            using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = _dir }))
            {
                // Creating a link fails if the name is taken, so this line also proves that
                // start-up removed the first one.
                File.CreateSymbolicLink(StorePath + ".tmp", outside); // planted again after the start-up clean-up
                PrefStore.SetInt("cash", 5);
                Assert.True(runtime.Prefs.Flush());
            }
            Assert.Equal("keep me", File.ReadAllText(outside));
            Assert.Contains("\"cash\": 5", File.ReadAllText(StorePath));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void An_unreadable_store_that_cannot_be_moved_aside_starts_empty_without_a_crash()
    {
        File.WriteAllText(StorePath, "{ broken");
        // Folders under the names the damaged file would be moved to make the move fail, as in a read-only folder.
        var now = DateTime.Now;
        // The name carries a time in whole seconds, so three consecutive seconds are blocked in
        // case the clock ticks over before the runtime starts. The inner folder keeps each one
        // from being empty.
        for (int s = 0; s < 3; s++)
            Directory.CreateDirectory(Path.Combine(StorePath + ".unreadable-" + now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture), "x"));

        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _dir });

        Assert.Equal(0, PrefStore.GetInt("cash"));
        Assert.Contains("could not be moved aside", Assert.Single(runtime.Log.Errors));
        Assert.Contains("starts afresh", Assert.Single(PlayerNotices.Of(runtime).Lines));
    }
}
