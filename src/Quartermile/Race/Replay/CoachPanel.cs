using Quartermile.Engine.Core;
using Quartermile.Engine.UI;
using Quartermile.Platform;

namespace Quartermile.Race.Replay;

/// <summary>
/// The results screen's coach: analyses the last run in the background (its progress on screen), then
/// shows one line for the launch and each shift and the ET with every choice best; and SHARE, which puts
/// the run's code on the clipboard through the platform's share service.
/// </summary>
public sealed class CoachPanel : Script, IDisposable
{
    /// <summary>Progress, then the verdict.</summary>
    public Text? status;
    /// <summary>One label per line, top to bottom.</summary>
    public Text[] lines = [];
    /// <summary>The ET with every choice best.</summary>
    public Text? best;
    /// <summary>The SHARE button and what it did.</summary>
    public GameObject? share;
    public Text? shareStatus;

    private RunTape? _tape;
    private Task<CoachReport>? _analysis;
    private readonly CancellationTokenSource _cancel = new();
    private float _progress;
    private int _shownPercent = -1;
    private bool _disposed;

    /// <summary>The finished report, null while it is worked out or when there is none.</summary>
    public CoachReport? Report { get; private set; }

    protected override void Start()
    {
        _tape = RunHistory.Current.Last;
        foreach (var l in lines) l.text = "";
        if (best is not null) best.text = "";
        if (shareStatus is not null) shareStatus.text = "";
        var simulator = EngineRuntime.Current?.Services.Find<IRunSimulator>();
        if (_tape is null || simulator is null)
        {
            if (status is not null) status.text = "race a strip: the coach reads your last run";
            share?.SetActive(false);
            return;
        }
        _analysis = ShiftCoach.AnalyseAsync(_tape, simulator, p => Volatile.Write(ref _progress, p), _cancel.Token);
    }

    protected override void Update()
    {
        if (_analysis is null) return;
        if (!_analysis.IsCompleted)
        {
            int percent = (int)(Volatile.Read(ref _progress) * 100f);
            if (percent != _shownPercent && status is not null)
            {
                _shownPercent = percent;
                status.text = $"analysing your run... {percent}%";
            }
            return;
        }
        if (_analysis.IsCompletedSuccessfully) Show(_analysis.Result);
        else
        {
            Debug.LogWarning($"coach: the analysis failed ({_analysis.Exception?.GetBaseException().Message ?? "cancelled"})");
            if (status is not null) status.text = "the coach could not read this run";
        }
        _analysis = null;
    }

    // Leaving the screen stops the analysis: its runs still queued are dropped, the workers finish the run in hand.
    protected override void OnDestroy() => Dispose();

    /// <summary>Stops the analysis.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancel.Cancel();
        _cancel.Dispose();
    }

    /// <summary>SHARE: the run's code to the clipboard.</summary>
    public void Share()
    {
        if (_tape is null) return;
        PlatformSystem.Current.Share.Share(RunTapeFormat.ToCode(_tape));
        if (shareStatus is not null) shareStatus.text = "run code copied: paste it on the level map";
    }

    /// <summary>
    /// The line over the coach's lines: what the choices cost, that each was the best one, or, for a run with no
    /// gear-up at all (its launch may well have been the best, but the run was not), the advice to shift.
    /// </summary>
    internal static string StatusText(CoachReport report)
    {
        float total = 0f;
        bool shifted = false;
        foreach (var line in report.Lines)
        {
            total += line.Cost;
            shifted |= line.Shift >= 0;
        }
        if (!shifted) return "no gear-up: shift up in the green";
        return total < 0.005f ? "every choice was the best one" : "time each choice cost:";
    }

    /// <summary>
    /// The time with every choice best; nothing for a run with no gear-up, whose best is the same run never shifting,
    /// not a time worth aiming at.
    /// </summary>
    internal static string BestText(CoachReport report)
    {
        bool shifted = false;
        foreach (var line in report.Lines) shifted |= line.Shift >= 0;
        return shifted && float.IsFinite(report.BestEt)
            ? $"every choice best: {report.BestEt.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s"
            : "";
    }

    /// <summary>The launch line shown for a run with no gear-up: its launch is timed against the same run stuck in one
    /// gear, so whatever it would claim to save says nothing about a real run.</summary>
    internal const string UnjudgedLaunch = "Launch: not judged on a run with no gear-up";

    /// <summary>The text of one of the report's lines as the panel shows it.</summary>
    internal static string LineText(CoachReport report, int i)
    {
        var line = report.Lines[i];
        if (line.Shift >= 0) return line.Text;
        foreach (var other in report.Lines)
            if (other.Shift >= 0) return line.Text;
        return UnjudgedLaunch;
    }

    private void Show(CoachReport report)
    {
        Report = report;
        for (int i = 0; i < lines.Length; i++) lines[i].text = i < report.Lines.Length ? LineText(report, i) : "";
        if (status is not null) status.text = StatusText(report);
        if (best is not null) best.text = BestText(report);
    }
}
