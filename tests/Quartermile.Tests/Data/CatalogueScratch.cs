/*
 * Gives catalogue tests a throwaway place to work in: a test optionally fills the packaged folder,
 * opens a DataService over the pair and then reads the captured log. The runtime lives as long as
 * this object, so services opened from it should be closed first.
 */
using Quartermile.Engine.Core;

namespace Quartermile.Tests.Data;

/// <summary>A scratch folder pair (persistent, packaged) and an engine whose log lines are captured.</summary>
internal sealed class CatalogueScratch : IDisposable
{
    public const string Name = "existing1.db";

    private readonly EngineRuntime _runtime;

    public CatalogueScratch()
    {
        Root = Path.Combine(Path.GetTempPath(), "qm-catalogue-" + Guid.NewGuid().ToString("N"));
        Persistent = Path.Combine(Root, "data");
        Packaged = Path.Combine(Root, "package");
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Packaged);
        // The runtime gets no data folder of its own; the service is given its paths by Open.
        _runtime = new EngineRuntime(new EngineOptions { DataFolder = null, Seed = 1 });
        // Lines may arrive from more than one thread, hence the lock. Whatever the runtime logs
        // while it is being constructed comes before this handler and is not captured.
        _runtime.Log.LineWritten += (level, message) => { lock (Lines) Lines.Add((level, message)); };
    }

    public string Root { get; }
    public string Persistent { get; }
    public string Packaged { get; }
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    /// <summary>The catalogue the build ships beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, Name);

    public string DatabasePath => Persistent + "/" + Name;

    public string[] Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();

    /// <summary>Puts the shipped catalogue in the packaged folder.</summary>
    public CatalogueScratch WithShippedPackage()
    {
        // Overwriting lets a test call this again to put back a packaged file it has changed.
        File.Copy(ShippedPath, Path.Combine(Packaged, Name), overwrite: true);
        return this;
    }

    /// <summary>
    /// A test can pass its own opener to decide what stream the packaged file yields, or to make
    /// opening fail; by default the file is simply read.
    /// </summary>
    public Quartermile.Data.DataService Open(Func<string, Stream>? openPackaged = null) =>
        new(Name, Persistent, Packaged, openPackaged ?? File.OpenRead);

    public void Dispose()
    {
        // The runtime goes first, so that it no longer holds anything in the folder when that is
        // deleted. A remaining IO error is ignored, as it says nothing about the test.
        _runtime.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
