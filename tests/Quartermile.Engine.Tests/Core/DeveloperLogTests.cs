/*
 * Checks what DeveloperLog leaves on disk and in memory by writing through it and reading log.txt
 * back. Most tests dispose the log before reading, because closing it also writes the final repeat
 * counts. The folder is private to each test instance and is deleted in Dispose.
 */
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Tests.Core;

public sealed class DeveloperLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid keeps tests from sharing a log.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qm-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(_dir, "log.txt");

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that returned before creating
        // the folder still cleans up quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_message_with_control_characters_stays_one_line()
    {
        // The embedded newline would otherwise start a second line that looks like a real ERROR
        // entry.
        using (var log = new DeveloperLog(_dir, false))
            log.Write(LogLevel.Warning, "paint 'FF0000\n2026-01-01 00:00:00.000 ERROR forged\r\t\u001b[31m'");
        string line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.EndsWith("WARN  paint 'FF0000\\n2026-01-01 00:00:00.000 ERROR forged\\r\\t\\u001b[31m'", line);
    }

    [Fact]
    public void A_repeated_warning_is_written_once_and_counted()
    {
        using (var log = new DeveloperLog(_dir, false))
        {
            // Of 1234 identical errors, numbers 1, 10, 100 and 1000 reach the file. The total
            // follows "done" because it is written at dispose. ErrorCount still counts them all,
            // while Errors stops at KeptErrors.
            for (int i = 0; i < 1234; i++) log.Write(LogLevel.Error, "prefs: could not write");
            log.Write(LogLevel.Info, "done");
            Assert.Equal(1234, log.ErrorCount);
            Assert.Equal(DeveloperLog.KeptErrors, log.Errors.Count);
        }
        // Cuts the 23-character timestamp and the space after it.
        var lines = File.ReadAllLines(LogPath).Select(l => l[24..]).ToArray();
        Assert.Equal(new[]
        {
            "ERROR prefs: could not write",
            "ERROR [repeated 10 times] prefs: could not write",
            "ERROR [repeated 100 times] prefs: could not write",
            "ERROR [repeated 1000 times] prefs: could not write",
            "INFO  done",
            "INFO  [repeated 1234 times in all] prefs: could not write",
        }, lines);
    }

    [Fact]
    public void An_information_line_allocates_nothing_and_the_recent_lines_keep_the_last_two_hundred_in_order()
    {
        var clock = new DateTime(2026, 12, 25, 3, 4, 5, 678);
        using (var log = new DeveloperLog(_dir, false, clock: () => clock))
        {
            // The first write happens outside the measurement, so one-off costs are not counted.
            log.Write(LogLevel.Info, "number of calls");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) log.Write(LogLevel.Info, "number of calls");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // Each warning has different text, so none is folded as a repeat. Keeping 200 of 230
            // leaves numbers 30 to 229, and the file holds 1 + 50 + 230 = 281 lines.
            for (int i = 0; i < 230; i++) log.Write(LogLevel.Warning, "line " + i);
            var recent = log.Recent;
            Assert.Equal(200, recent.Count);
            Assert.Equal("2026-12-25 03:04:05.678 WARN  line 30", recent[0]);
            Assert.Equal("2026-12-25 03:04:05.678 WARN  line 229", recent[^1]);
        }
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(281, lines.Length);
        Assert.Equal("2026-12-25 03:04:05.678 INFO  number of calls", lines[0]);
        Assert.Equal("2026-12-25 03:04:05.678 WARN  line 229", lines[^1]);
    }

    [Fact]
    public void The_log_rotates_when_it_passes_its_size_during_a_run()
    {
        // 2500 lines of 1000 characters make over 2.5 million bytes, enough to pass the limit. The
        // 2048 bytes of slack below cover the line that crosses it.
        string line = new('x', 1000);
        using (var log = new DeveloperLog(_dir, false))
            for (int i = 0; i < 2500; i++) log.Write(LogLevel.Info, line);
        Assert.True(File.Exists(Path.Combine(_dir, "log.1.txt")));
        Assert.InRange(new FileInfo(LogPath).Length, 1, DeveloperLog.RotateBytes + 2048);
        Assert.InRange(new FileInfo(Path.Combine(_dir, "log.1.txt")).Length, DeveloperLog.RotateBytes, DeveloperLog.RotateBytes + 2048);
    }

    [Fact]
    public void A_full_disk_loses_lines_but_never_throws_even_at_dispose()
    {
        // Where the device does not exist the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        Directory.CreateDirectory(_dir);
        // The link must exist before the log opens its file, so that the writes meet a full
        // device.
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var log = new DeveloperLog(_dir, false);
        for (int i = 0; i < 10; i++) log.Write(LogLevel.Error, "line " + i);
        // Disposed by a plain call, because closing may flush buffered lines and must not throw
        // either. The error count is kept apart from the disk, so it still reaches 10.
        log.Dispose();
        Assert.Equal(10, log.ErrorCount);
    }
}
