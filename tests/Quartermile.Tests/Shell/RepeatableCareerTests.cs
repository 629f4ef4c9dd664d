/*
 * Runs the same headless career three times as separate processes and compares their output
 * folders byte by byte. The runs go side by side with the same seed and length, so a difference
 * comes from something other than the input.
 */
using Quartermile.Tests.Scenes;

namespace Quartermile.Tests.Shell;

public sealed class RepeatableCareerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qm-repeat-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_career_with_one_seed_writes_the_same_bytes_in_every_file_run_after_run()
    {
        // Three processes, so nothing of one run (hash seeds, memory, threads) carries into another.
        var folders = new[] { "a", "b", "c" }.Select(n => Path.Combine(_dir, n)).ToArray();
        // Each process writes to its own data folder, so the parallel runs cannot overwrite each
        // other's files.
        var runs = folders.Select(f => Task.Run(() =>
            GameProcess.Run(_dir, null, "--headless", "--autoplay", "career", "--seed", "7", "--seconds", "240", "--data-dir", f))).ToArray();
        foreach (var run in await Task.WhenAll(runs)) Assert.Equal(0, run.ExitCode);

        var names = Directory.GetFiles(folders[0]).Select(Path.GetFileName).Order().ToArray();
        // These two names prove that the career really wrote its files; without them, three empty
        // folders would pass as equal.
        Assert.Contains("lastrun.json", names);
        Assert.Contains("existing1.db", names);
        foreach (var other in folders[1..])
        {
            // The sorted name lists are compared first, so a missing or extra file fails here
            // before the contents are read.
            Assert.Equal(names, Directory.GetFiles(other).Select(Path.GetFileName).Order().ToArray());
            foreach (var name in names)
                Assert.True(File.ReadAllBytes(Path.Combine(folders[0], name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(other, name!))), $"{name} differs");
        }
    }
}
