using System.Text.Json;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Engine.Hosting;

/// <summary>Extra top-level sections a game adds to its engine's run report (e.g. "race"), written by their delegates.</summary>
public sealed class ReportSections
{
    private readonly List<(string Name, Action<Utf8JsonWriter> Write)> _sections = new();

    /// <summary>Adds or replaces the section called <paramref name="name"/>.</summary>
    public void Set(string name, Action<Utf8JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(write);
        for (int i = 0; i < _sections.Count; i++)
        {
            if (_sections[i].Name != name) continue;
            _sections[i] = (name, write);
            return;
        }
        _sections.Add((name, write));
    }

    /// <summary>The sections in the order they were first set.</summary>
    public IReadOnlyList<(string Name, Action<Utf8JsonWriter> Write)> All => _sections;
}

/// <summary>
/// Kinds of frame a game counts apart in its engine's run report (e.g. "racing"), each told by a test the host asks after
/// every frame. The report gives each kind's frames and the managed bytes they allocated, apart from scene builds.
/// </summary>
public sealed class FrameKinds
{
    private readonly List<(string Name, Func<bool> Now)> _kinds = new();

    /// <summary>Adds or replaces the kind called <paramref name="name"/>; <paramref name="now"/> tells whether the frame just run was one (it must not allocate).</summary>
    public void Set(string name, Func<bool> now)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(now);
        for (int i = 0; i < _kinds.Count; i++)
        {
            if (_kinds[i].Name != name) continue;
            _kinds[i] = (name, now);
            return;
        }
        _kinds.Add((name, now));
    }

    /// <summary>The kinds in the order they were first set.</summary>
    public IReadOnlyList<(string Name, Func<bool> Now)> All => _kinds;
}

/// <summary>The JSON summary a run writes at exit.</summary>
public static class RunReport
{
    /// <summary>The report sections of an engine (made on first use).</summary>
    public static ReportSections SectionsOf(EngineRuntime runtime) => runtime.Services.GetOrAdd<ReportSections>();

    /// <summary>The kinds of frame an engine's report counts apart (made on first use).</summary>
    public static FrameKinds FrameKindsOf(EngineRuntime runtime) => runtime.Services.GetOrAdd<FrameKinds>();

    /// <summary>Writes the report file in one step (never through a link placed there); false when it could not be written (logged).</summary>
    public static bool Write(string path, EngineRuntime runtime, RunStatistics stats)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) WriteTo(json, runtime, stats);
            SafeFile.Replace(Path.GetFullPath(path), buffer.ToArray(), WritePoint.OtherFile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Write(LogLevel.Error, $"report: could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Why a report could not be written at <paramref name="path"/>, found before the run (a folder there, an unwritable folder), or null.</summary>
    public static string? Unwritable(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{path} is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string probe = full + ".probe";
            using (SafeFile.CreateExclusive(probe)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Writes the report object.</summary>
    public static void WriteTo(Utf8JsonWriter json, EngineRuntime runtime, RunStatistics stats)
    {
        json.WriteStartObject();
        json.WriteNumber("frames", stats.Frames);
        json.WriteNumber("fixedSteps", runtime.Clock.FixedSteps);
        json.WriteNumber("gameSeconds", Math.Round(runtime.Clock.GameTime, 4));
        json.WriteNumber("wallSeconds", Math.Round(stats.WallSeconds, 4));
        json.WriteNumber("scene", runtime.ActiveScene.buildIndex);
        json.WriteStartArray("scenesVisited");
        foreach (var s in runtime.ScenesVisited) json.WriteNumberValue(s);
        json.WriteEndArray();
        json.WriteStartArray("errors");
        foreach (var e in runtime.Log.Errors) json.WriteStringValue(e);
        json.WriteEndArray();
        json.WriteStartObject("prefs");
        foreach (var (k, v) in runtime.Prefs.Entries())
        {
            if (v is int i) json.WriteNumber(k, i);
            else json.WriteString(k, (string)v);
        }
        json.WriteEndObject();
        // Resident memory (wall-clock dependent, like wallSeconds): after the first minute and at the end of the run.
        if (stats.ResidentBytesAtOneMinute >= 0) json.WriteNumber("residentBytesAtOneMinute", stats.ResidentBytesAtOneMinute);
        json.WriteNumber("residentBytesAtEnd", Environment.WorkingSet);
        if (stats.ManagedBytesAtOneMinute >= 0) json.WriteNumber("managedBytesAtOneMinute", stats.ManagedBytesAtOneMinute);
        json.WriteNumber("managedBytesAtEnd", GC.GetTotalMemory(forceFullCollection: true));
        json.WriteNumber("scenesLoaded", runtime.ScenesLoaded);
        if (stats.AllocatedBytesPerFrame >= 0) json.WriteNumber("allocatedBytesPerFrame", Math.Round(stats.AllocatedBytesPerFrame, 2));
        else json.WriteNull("allocatedBytesPerFrame");
        var kinds = FrameKindsOf(runtime).All;
        if (kinds.Count > 0)
        {
            // A frame counts as a kind when it and the frame before it both were: the frame a race starts in builds nothing of it.
            json.WriteStartObject("frameKinds");
            for (int i = 0; i < kinds.Count; i++)
            {
                var tally = stats.Tally(i);
                json.WriteStartObject(kinds[i].Name);
                json.WriteNumber("frames", tally.Frames);
                json.WriteNumber("allocatingFrames", tally.AllocatingFrames);
                json.WriteNumber("allocatedBytes", tally.AllocatedBytes);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        foreach (var (name, write) in SectionsOf(runtime).All)
        {
            json.WritePropertyName(name);
            try { write(json); }
            catch (Exception e)
            {
                runtime.Log.Write(LogLevel.Error, $"report section {name}: {e.Message}");
                json.WriteNullValue();
            }
        }
        json.WriteEndObject();
    }
}
