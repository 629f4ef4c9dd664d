using System.Text.Json;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Storage;

/// <summary>The persistent store of integers and texts by case-sensitive key.</summary>
/// <remarks>
/// Changes are visible at once and reach disk at the end of any frame that changed a value: a new file is written
/// in full and renamed over the old one, so a crash leaves either the old or the new store, never a broken one.
/// A copy of the last file written is kept beside it and read when the store itself cannot be. Reading keeps
/// every value it can use: a value of the wrong kind is dropped on its own (and logged), never the whole store.
/// A store that cannot be written is retried with a growing pause, and the player is told meanwhile.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Suffix of the copy of the last file written.</summary>
    public const string LastGoodSuffix = ".last-good";

    /// <summary>First pause after a failed write, seconds of unscaled time; it doubles up to <see cref="MaxRetrySeconds"/>.</summary>
    public const double FirstRetrySeconds = 1;

    /// <summary>Longest pause between two attempts to write a store that cannot be written.</summary>
    public const double MaxRetrySeconds = 30;

    /// <summary>What the player sees while the store cannot be written.</summary>
    public const string NotSavedNotice = "Progress cannot be saved right now; the game keeps trying.";

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly DeveloperLog _log;
    private readonly Func<double> _now;
    private bool _changed;
    private double _retryAt = double.NegativeInfinity;
    private double _retryPause;
    private int _failures;

    /// <summary>Opens the store in a folder (null: memory only); <paramref name="now"/> is the clock that paces retries.</summary>
    public PreferenceStore(string? folder, DeveloperLog log, Func<double>? now = null)
    {
        _log = log;
        _now = now ?? (() => 0);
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

    /// <summary>True while changes wait for a store that could not be written.</summary>
    public bool WriteFailing => _failures > 0;

    /// <summary>What reading the store at start had to repair or reset, one line each, for the player (empty: nothing).</summary>
    public IReadOnlyList<string> Repairs => _repairs;

    private readonly List<string> _repairs = new();

    /// <summary>Raised when the store starts or stops failing to write (true: failing).</summary>
    public event Action<bool>? WriteFailingChanged;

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

    /// <summary>Writes the store when anything changed since the last write, unless a failed write asked for a pause.</summary>
    public void FlushIfChanged()
    {
        if (!_changed || _now() < _retryAt) return;
        Flush();
    }

    /// <summary>Writes the store now when anything changed; false when it could not be written (retried later).</summary>
    public bool Flush()
    {
        if (!_changed) return true;
        if (FilePath is null) { _changed = false; return true; }
        try
        {
            WriteFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return false;
        }
        _changed = false;
        Writes++;
        if (_failures > 0)
        {
            _log.Write(LogLevel.Info, $"prefs: written again after {_failures} failed attempt(s)");
            _failures = 0;
            _retryAt = double.NegativeInfinity;
            WriteFailingChanged?.Invoke(false);
        }
        KeepLastGood();
        return true;
    }

    private void Failed(Exception e)
    {
        _failures++;
        _retryPause = _failures == 1 ? FirstRetrySeconds : Math.Min(MaxRetrySeconds, _retryPause * 2);
        _retryAt = _now() + _retryPause;
        _log.Write(LogLevel.Error, $"prefs: could not write {FilePath}: {e.Message}; changes are kept and the write is retried");
        if (_failures == 1) WriteFailingChanged?.Invoke(true);
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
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
        return buffer.ToArray();
    }

    private byte[]? _lastWritten;

    private void WriteFile()
    {
        string path = FilePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _lastWritten = Serialize();
        SafeFile.Replace(path, _lastWritten, WritePoint.PrefsWrite, WritePoint.PrefsReplace, BeforeReplace, ".new");
    }

    private void KeepLastGood()
    {
        try { SafeFile.Replace(FilePath! + LastGoodSuffix, _lastWritten!, WritePoint.PrefsLastGood); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"prefs: could not keep the last good copy beside {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        string path = FilePath!;
        SafeFile.TryRemove(path + ".new");
        SafeFile.TryRemove(path + ".tmp");
        string lastGood = path + LastGoodSuffix;
        if (!File.Exists(path) && !File.Exists(lastGood)) return;
        string what = $"{path} is missing";
        if (File.Exists(path))
        {
            string? problem = TryRead(path, out var dropped);
            if (problem is null)
            {
                if (dropped.Count > 0) _repairs.Add($"Saved values that could not be read were reset: {string.Join(", ", dropped)}.");
                return;
            }
            string? aside = SetAside(path);
            what = $"{path} could not be read ({problem}); " + (aside is null ? "it could not be moved aside" : $"kept as {aside}");
        }
        _ints.Clear();
        _texts.Clear();
        string? lastProblem = File.Exists(lastGood) ? TryRead(lastGood, out _) : "there is none";
        if (lastProblem is null)
        {
            _log.Write(LogLevel.Error, $"prefs: {what}; read the last good copy {lastGood} instead");
            _repairs.Add("Your progress file was damaged; the last good copy was restored.");
            _changed = true; // written back as the store itself at the end of the first frame
            return;
        }
        _ints.Clear();
        _texts.Clear();
        _log.Write(LogLevel.Error, $"prefs: {what}; the last good copy could not be read ({lastProblem}); starting with an empty store");
        _repairs.Add("Your progress file was damaged and could not be repaired; progress starts afresh.");
    }

    // Reads a store file into the dictionaries; the text of a whole-file problem, or null (dropped values listed).
    private string? TryRead(string path, out List<string> dropped)
    {
        dropped = new List<string>();
        ReadOnlyMemory<byte> bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the store is not a JSON object";
            if (root.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
                foreach (var p in ints.EnumerateObject()) ReadInt(path, p, dropped);
            if (root.TryGetProperty("texts", out var texts) && texts.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in texts.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) _texts[p.Name] = p.Value.GetString() ?? "";
                    else Drop(path, p, dropped, "is not a text");
                }
            }
            return null;
        }
        catch (JsonException e) { return e.Message; }
    }

    private void ReadInt(string path, JsonProperty p, List<string> dropped)
    {
        var v = p.Value;
        if (v.ValueKind != JsonValueKind.Number) { Drop(path, p, dropped, "is not a number"); return; }
        if (v.TryGetInt32(out int i)) { _ints[p.Name] = i; return; }
        if (v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Floor(d) == d)
        {
            // A whole number past the integer range is held at the end of the range it passed.
            int held = d > 0 ? int.MaxValue : int.MinValue;
            _ints[p.Name] = held;
            _log.Write(LogLevel.Warning, $"prefs: \"{p.Name}\" in {path} is {v.GetRawText()}, past the integer range; held at {held}");
            return;
        }
        Drop(path, p, dropped, "is not a whole number");
    }

    private void Drop(string path, JsonProperty p, List<string> dropped, string why)
    {
        dropped.Add(p.Name);
        _log.Write(LogLevel.Warning, $"prefs: \"{p.Name}\" in {path} {why} ({p.Value.GetRawText()}); that value is dropped, the rest is kept");
    }

    private static string? SetAside(string path)
    {
        try
        {
            string aside = SafeFile.AsideName(path, "unreadable");
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
