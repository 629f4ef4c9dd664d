using System.Text.Json;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Storage;

/// <summary>The persistent store of integers and texts by case-sensitive key.</summary>
/// <remarks>
/// Changes are visible at once and reach disk at the end of any frame that changed a value: a new file is written
/// in full and renamed over the old one, so a crash leaves either the old or the new store, never a broken one.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly DeveloperLog _log;
    private bool _changed;

    /// <summary>Opens the store in a folder (null: memory only).</summary>
    public PreferenceStore(string? folder, DeveloperLog log)
    {
        _log = log;
        if (folder is null) return;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The store's file, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>Called with the new file complete on disk, just before it replaces the store (tests inject faults here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Number of times the store was written to disk.</summary>
    public int Writes { get; private set; }

    /// <summary>True when a key holds an integer or a text.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>The integer under a key; 0 when absent (or when the key holds a text).</summary>
    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The integer under a key, or <paramref name="defaultValue"/> when absent.</summary>
    public int GetInt(string key, int defaultValue) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The text under a key; empty when absent.</summary>
    public string GetString(string key) => GetString(key, "");

    /// <summary>The text under a key, or <paramref name="defaultValue"/> when absent.</summary>
    public string GetString(string key, string defaultValue) => _texts.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Creates or overwrites an integer key.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _texts.Remove(key);
        _ints[key] = value;
        _changed = true;
    }

    /// <summary>Creates or overwrites a text key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (_texts.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key);
        _texts[key] = value;
        _changed = true;
    }

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _texts.Remove(key)) _changed = true;
    }

    /// <summary>Every key with its value (integers as int, texts as string), sorted by key.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in _ints) all[k] = v;
        foreach (var (k, v) in _texts) all[k] = v;
        return all;
    }

    /// <summary>Writes the store when anything changed since the last write.</summary>
    public void FlushIfChanged()
    {
        if (!_changed) return;
        _changed = false;
        if (FilePath is null) return;
        try
        {
            WriteFile();
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _changed = true;
            _log.Write(LogLevel.Error, $"prefs: could not write {FilePath}: {e.Message}");
        }
    }

    private void WriteFile()
    {
        string path = FilePath!;
        string temp = path + ".new";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("format", 1);
                json.WriteStartObject("ints");
                foreach (var (k, v) in _ints) json.WriteNumber(k, v);
                json.WriteEndObject();
                json.WriteStartObject("texts");
                foreach (var (k, v) in _texts) json.WriteString(k, v);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(temp);
        // rename(2) replaces the old file atomically.
        File.Move(temp, path, overwrite: true);
    }

    private void Load()
    {
        string path = FilePath!;
        try { if (File.Exists(path + ".new")) File.Delete(path + ".new"); }
        catch (IOException) { }
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the store is not a JSON object");
            if (root.TryGetProperty("ints", out var ints))
            {
                foreach (var p in ints.EnumerateObject())
                    _ints[p.Name] = p.Value.GetInt32();
            }
            if (root.TryGetProperty("texts", out var texts))
            {
                foreach (var p in texts.EnumerateObject())
                    _texts[p.Name] = p.Value.GetString() ?? "";
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _texts.Clear();
            string aside = SetAside(path);
            _log.Write(LogLevel.Error, $"prefs: {path} could not be read ({e.Message}); kept as {aside}; starting with an empty store");
        }
    }

    private static string SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        string aside = $"{path}.unreadable-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        try { File.Move(path, aside); }
        catch (IOException) { return path; }
        return aside;
    }
}
