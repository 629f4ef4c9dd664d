using Quartermile.Engine.Core;

namespace Quartermile.Engine.Storage;

/// <summary>
/// Short notices for the player about their saved progress (something was repaired or reset, or cannot be saved
/// right now). The stores post them; the game draws <see cref="Text"/> over every scene.
/// </summary>
public sealed class PlayerNotices
{
    /// <summary>How long a posted notice stays on show, in seconds of unscaled time.</summary>
    public const double ShowSeconds = 8;

    private readonly List<string> _lines = new();
    private double _shownAt = double.NegativeInfinity;

    /// <summary>The running engine's notices.</summary>
    public static PlayerNotices Current => Of(EngineRuntime.Require());

    /// <summary>An engine's notices (made on first use, with what its prefs store repaired at start).</summary>
    public static PlayerNotices Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(static r => new PlayerNotices(r.Prefs));

    /// <summary>Notices that start with the repairs of <paramref name="prefs"/> and follow its failing writes.</summary>
    public PlayerNotices(PreferenceStore? prefs = null)
    {
        if (prefs is null) return;
        foreach (var repair in prefs.Repairs) Post(repair);
        if (prefs.WriteFailing) Persistent = PreferenceStore.NotSavedNotice;
        prefs.WriteFailingChanged += failing => Persistent = failing ? PreferenceStore.NotSavedNotice : null;
    }

    /// <summary>Posts a notice (one line; a line already on show is not repeated).</summary>
    public void Post(string line)
    {
        double now = EngineRuntime.Current?.Clock.UnscaledTime ?? 0;
        if (now - _shownAt > ShowSeconds) _lines.Clear();
        if (!_lines.Contains(line)) _lines.Add(line);
        if (_lines.Count > 4) _lines.RemoveAt(0);
        _shownAt = now;
        Version++;
    }

    /// <summary>Unscaled time until which the posted lines stay on show.</summary>
    public double VisibleUntil => _shownAt + ShowSeconds;

    /// <summary>Set while a store cannot be written: the text to keep on show until it can.</summary>
    public string? Persistent { get; set; }

    /// <summary>Grows with every post (for drawers that re-format only on a change).</summary>
    public int Version { get; private set; }

    /// <summary>The posted lines still on show at <paramref name="now"/>, joined, plus the persistent text; empty when none.</summary>
    public string Text(double now)
    {
        bool posted = _lines.Count > 0 && now - _shownAt <= ShowSeconds;
        if (!posted) return Persistent ?? "";
        string text = string.Join(" ", _lines);
        return Persistent is null ? text : text + " " + Persistent;
    }

    /// <summary>Every line posted and still kept (tests, reports).</summary>
    public IReadOnlyList<string> Lines => _lines;
}
