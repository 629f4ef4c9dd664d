/*
 * Exercises the preference store through real files: defaults, persistence across runtimes,
 * unreadable content, a writer process that dies mid-write, and a failed replace. A test creates a
 * runtime on a folder, uses the static PrefStore calls, which act on the current runtime, and then
 * opens another runtime on the same folder to see what reached the disk. Changes are written when
 * a frame ends, so tests run a frame before they look at the stored result.
 */
using System.Diagnostics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Engine.Tests.Storage;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and cannot
    /// see another's store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qm-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so clean-up
        // also passes when nothing was created.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Absent_keys_read_as_zero_or_empty_and_keys_are_case_sensitive()
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _dir });
        Assert.Equal(0, PrefStore.GetInt("cash"));
        Assert.Equal(0, PrefStore.GetInt("level", 0));
        Assert.Equal(7, PrefStore.GetInt("level", 7));
        Assert.Equal("", PrefStore.GetString("carName"));
        PrefStore.SetInt("cash", 5);
        Assert.Equal(0, PrefStore.GetInt("Cash"));
        Assert.False(PrefStore.HasKey("Cash"));
        Assert.Equal(5, PrefStore.GetInt("cash"));
    }

    [Fact]
    public void Values_survive_a_restart_once_a_frame_has_ended()
    {
        using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = _dir }))
        {
            runtime.Scenes.Register(0, "s", () => { });
            runtime.LoadScene(0);
            runtime.RunFrame(0.016f);
            PrefStore.SetInt("cash", 19999);
            PrefStore.SetString("WinStat", "YOU WON");
            PrefStore.SetString("Player Data", "AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAAAAAAAL");
            runtime.RunFrame(0.016f);
            // Three changed keys cost one write, and the following frame, with nothing changed,
            // adds none.
            Assert.Equal(1, runtime.Prefs.Writes);
            runtime.RunFrame(0.016f);
            Assert.Equal(1, runtime.Prefs.Writes);
        }
        using var again = new EngineRuntime(new EngineOptions { DataFolder = _dir });
        Assert.Equal(19999, PrefStore.GetInt("cash"));
        Assert.Equal("YOU WON", PrefStore.GetString("WinStat"));
        Assert.Equal("AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAAAAAAAL", PrefStore.GetString("Player Data"));
    }

    /// <summary>
    /// The cases are a cut-off object, valid JSON whose root is an array instead of an object, and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_store_is_set_aside_logged_and_replaced_by_an_empty_one(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), content);
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _dir });
        Assert.Equal(0, PrefStore.GetInt("cash"));
        Assert.Contains("could not be read", runtime.Log.Errors.Single());
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".unreadable-*"));
        // The damaged file has been moved, not copied, so its old name is free for a new store.
        Assert.False(File.Exists(Path.Combine(_dir, PreferenceStore.FileName)));
    }

    [Fact]
    public void A_writer_killed_between_writing_and_replacing_never_leaves_an_unreadable_store()
    {
        string testAssembly = typeof(PrefStoreTests).Assembly.Location;
        // Starting at 2 guarantees one completed store before the kill. With killAt 5, stores 1 to
        // 4 are in place and the fifth is written but not swapped in, so the counter reads 4.
        for (int killAt = 2; killAt <= 13; killAt++)
        {
            string dir = Path.Combine(_dir, "kill" + killAt);
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            info.ArgumentList.Add(testAssembly);
            info.ArgumentList.Add(PrefStoreWriter.Command);
            info.ArgumentList.Add(dir);
            info.ArgumentList.Add(killAt.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var child = Process.Start(info)!;
            // The writer loops without end unless its kill fires, so the timeout keeps a failed
            // kill from hanging the test run.
            Assert.True(child.WaitForExit(30_000), "the writer kills itself");
            Assert.True(File.Exists(Path.Combine(dir, PreferenceStore.FileName + ".new")), "the writer died with a new store not yet in place");

            using var runtime = new EngineRuntime(new EngineOptions { DataFolder = dir });
            Assert.Empty(runtime.Log.Errors);
            int counter = PrefStore.GetInt("counter");
            Assert.True(counter > 0, "the writer got at least one store onto disk");
            Assert.Equal(killAt - 1, counter);
            // The writer sets both keys to the same number before each frame, so a mismatch would
            // mean a store mixed from two writes.
            Assert.Equal(counter.ToString(System.Globalization.CultureInfo.InvariantCulture), PrefStore.GetString("mirror"));
        }
    }

    [Fact]
    public void A_write_failing_before_the_replace_keeps_the_old_store_and_retries()
    {
        using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = _dir }))
        {
            PrefStore.SetInt("cash", 100);
            runtime.RunFrame(0.016f);
            // The hook runs once the new content is written but before it replaces the store, so
            // throwing here leaves the file with 100 on disk.
            runtime.Prefs.BeforeReplace = _ => throw new IOException("disk full");
            PrefStore.SetInt("cash", 200);
            runtime.RunFrame(0.016f);
            Assert.Contains("disk full", runtime.Log.Errors.Single());
            using (var meanwhile = new EngineRuntime(new EngineOptions { DataFolder = _dir }))
                Assert.Equal(100, PrefStore.GetInt("cash"));
            // Creating the second runtime made it the target of the static PrefStore calls, so the
            // first must be made current again.
            runtime.MakeCurrent();
            runtime.Prefs.BeforeReplace = null;
            runtime.RunFrame(0.016f);
        }
        using var again = new EngineRuntime(new EngineOptions { DataFolder = _dir });
        Assert.Equal(200, PrefStore.GetInt("cash"));
        Assert.Empty(again.Log.Errors);
    }
}
