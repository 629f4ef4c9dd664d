using System.Globalization;
using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Race;

/// <summary>
/// The timeslip of the player's last run on the results screen: reaction time, the five splits with
/// the speeds at the eighth and the quarter, trap speed, and the speed and rpm chart with the shifts.
/// </summary>
public sealed class TimeslipBoard : Script
{
    public Text? reaction;
    /// <summary>One label per mark: 60 ft, 330 ft, 1/8, 1000 ft, 1/4.</summary>
    public Text?[] splits = [];
    public Text? trap;
    /// <summary>Shows the chart texture.</summary>
    public Image? chart;
    /// <summary>The speed axis legend (top value).</summary>
    public Text? speedAxis;
    /// <summary>The rival's lane: reaction, elapsed times at the marks, trap speed.</summary>
    public Text? rivalReaction;
    public Text?[] rivalSplits = [];
    public Text? rivalTrap;
    /// <summary>"WON BY 12.3 m" or "LOST BY 4.0 m".</summary>
    public Text? margin;
    /// <summary>The player's best elapsed time for this car on this strip.</summary>
    public Text? best;
    /// <summary>Shown instead of the slip when there is no recorded run.</summary>
    public GameObject? noRun;
    public int chartWidth = 560, chartHeight = 220;

    protected override void Start()
    {
        var run = LastRun.Load();
        noRun?.SetActive(run is null);
        chart?.gameObject.SetActive(run is not null);
        if (run is null) return;
        if (reaction is not null) reaction.text = Seconds(run.ReactionTime);
        for (int i = 0; i < splits.Length && i < Timeslip.MarkCount; i++)
        {
            if (splits[i] is not { } label) continue;
            label.text = i is 2 or 4 && float.IsFinite(run.SplitSpeeds[i])
                ? Seconds(run.SplitTimes[i]) + "  @ " + Speed(run.SplitSpeeds[i])
                : Seconds(run.SplitTimes[i]);
        }
        if (trap is not null) trap.text = Speed(run.TrapSpeedKmh);
        if (rivalReaction is not null) rivalReaction.text = Seconds(run.RivalReactionTime);
        for (int i = 0; i < rivalSplits.Length && i < Timeslip.MarkCount; i++)
            if (rivalSplits[i] is { } label) label.text = Seconds(run.RivalSplitTimes[i]);
        if (rivalTrap is not null) rivalTrap.text = Speed(run.RivalTrapSpeedKmh);
        if (margin is not null) margin.text = Margin(run.Result, run.MarginMetres);
        if (best is not null) best.text = BestText(run);
        if (chart is not null)
        {
            chart.texture = RunChart.Draw(run, chartWidth, chartHeight);
            chart.color = Color.white;
        }
        if (speedAxis is not null) speedAxis.text = RunChart.SpeedAxis(run).ToString("0", CultureInfo.InvariantCulture) + " km/h";
    }

    /// <summary>"WON BY 12.3 m", "LOST BY 4.0 m", or empty when the race was not decided or the gap is unknown.</summary>
    public static string Margin(string? result, float metres)
    {
        if (!float.IsFinite(metres) || result is not ("won" or "lost")) return "";
        return (result == "won" ? "WON BY " : "LOST BY ") + metres.ToString("0.0", CultureInfo.InvariantCulture) + " m";
    }

    // Offers a finished run to the list of bests and shows the best for this car and strip.
    private static string BestText(LastRun run)
    {
        string? folder = Quartermile.Engine.Storage.Application.persistentDataPath;
        float elapsed = run.SplitTimes[Timeslip.MarkCount - 1];
        float before = RaceBests.Offer(folder, run.Car, run.Scene, elapsed);
        bool improved = run.Car >= 0 && float.IsFinite(elapsed) && (float.IsNaN(before) || elapsed < before);
        float shown = improved ? elapsed : before;
        return improved ? "NEW BEST  " + Seconds(shown) : Seconds(shown);
    }

    /// <summary>"2.134 s", or "—" when not reached.</summary>
    public static string Seconds(float s) => float.IsFinite(s) ? s.ToString("0.000", CultureInfo.InvariantCulture) + " s" : "—";

    /// <summary>"161.2 km/h", or "—".</summary>
    public static string Speed(float v) => float.IsFinite(v) ? v.ToString("0.0", CultureInfo.InvariantCulture) + " km/h" : "—";
}
