/*
 * Checks that stores which write to a ".tmp" name first do not follow a symbolic link waiting
 * there. Each case plants a link from the temporary name to a file outside the data folder, saves
 * one store, and then checks the outside file, the store and the temporary name. All cases share
 * one test body, and a switch picks the save call by file name.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Platform;
using Quartermile.Race;

namespace Quartermile.Tests.Data;

/// <summary>A link planted at a store's temporary name is removed, never written through, and the store is written.</summary>
public sealed class PlantedLinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every store gets its own folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("qm-links-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each name must be the exact file name the store writes, because the link is planted at that
    /// name plus ".tmp". A wrong name would leave the link unused and the test would prove nothing.
    /// </summary>
    public static TheoryData<string> Stores => new() { LastRun.FileName, AdSettings.FileName, RaceBests.FileName, "report.json" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_file_outside_the_data_folder_is_untouched(string store)
    {
        string data = Path.Combine(_root, "data"), outside = Path.Combine(_root, "outside.txt");
        Directory.CreateDirectory(data);
        File.WriteAllText(outside, "keep me");
        File.CreateSymbolicLink(Path.Combine(data, store + ".tmp"), outside);

        // The runtime gets no data folder of its own; each save is told where to write. It is
        // there to collect errors, which are checked before it is disposed.
        using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = null, Seed = 1 }))
        {
            switch (store)
            {
                case LastRun.FileName: new LastRun { Scene = 4, Result = "won" }.Save(data); break;
                case AdSettings.FileName: Assert.True(AdSettings.Save(data, true)); break;
                case RaceBests.FileName: RaceBests.Offer(data, 0, 4, 12.5f); break;
                default: Assert.True(RunReport.Write(Path.Combine(data, store), runtime, new RunStatistics())); break;
            }
            Assert.Empty(runtime.Log.Errors);
        }

        // The first check shows that nothing was written through the link, the second that the
        // save was not simply abandoned, and the third that the temporary name is gone.
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.True(new FileInfo(Path.Combine(data, store)).Length > 0);
        Assert.False(File.Exists(Path.Combine(data, store + ".tmp")));
    }
}
