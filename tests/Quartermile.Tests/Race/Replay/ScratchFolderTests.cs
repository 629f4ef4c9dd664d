/*
 * Checks that scratch folders left by dead processes are removed at the next start, judged by the
 * process id in the folder name. The sweep runs on a private root under the temp folder, which the
 * constructor makes and Dispose deletes for each test.
 */
namespace Quartermile.Tests.Race.Replay;

public sealed class ScratchFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qm-sweep-" + Guid.NewGuid().ToString("N"));

    public ScratchFolderTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_killed_process_leaves_folders_the_next_start_sweeps_and_live_ones_stay()
    {
        // No process ever has the largest id, so its folder is a dead process's.
        string dead = Path.Combine(_root, $"qm-scratch-sim-{int.MaxValue}-0123456789abcdef");
        // Only the name is taken from NewPath: it carries this process's id, while the folder
        // itself goes under the test's root.
        string mine = Path.Combine(_root, Path.GetFileName(ScratchFolders.NewPath("sim")));
        // With no readable id the owner is unknown, so the sweep must leave the folder alone.
        string other = Path.Combine(_root, "qm-scratch-not-a-pid");
        foreach (var dir in new[] { dead, mine, other }) Directory.CreateDirectory(Path.Combine(dir, "runs"));
        File.WriteAllText(Path.Combine(dead, "runs", "log.txt"), "left behind");

        Assert.Equal(1, ScratchFolders.SweepStale(_root));
        Assert.False(Directory.Exists(dead));
        Assert.True(Directory.Exists(mine));
        Assert.True(Directory.Exists(other));
    }

    /// <summary>
    /// An id has to be all digits: a minus sign or a trailing letter makes the name ownerless, as
    /// does a missing scratch prefix.
    /// </summary>
    [Theory]
    [InlineData("qm-scratch-sim-4242-abc", true, 4242)]
    [InlineData("qm-scratch-replay-7-abc", true, 7)]
    [InlineData("qm-scratch-sim--1-abc", false, 0)]
    [InlineData("qm-scratch-sim-12x-abc", false, 0)]
    [InlineData("qm-sim-abc", false, 0)]
    public void The_owner_is_read_from_the_name(string name, bool ok, int pid)
    {
        Assert.Equal(ok, ScratchFolders.TryOwner(name, out int owner));
        if (ok) Assert.Equal(pid, owner);
    }
}
