using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Race;
using Quartermile.Race.Replay;
using Quartermile.Shell;

namespace Quartermile.Scenes;

/// <summary>
/// The results screen, after a win or a loss: on the left the result, car, level, cash and the best time for this car and
/// strip with RACE AGAIN and GARAGE; in the middle the timeslip of both lanes with the margin and the run's chart; on the
/// right the shift coach and SHARE.
/// </summary>
public sealed class ResultsScene : SceneDefinition
{
    /// <summary>The results screen's build index.</summary>
    public const int BuildIndex = 7;

    /// <summary>Canvas units kept clear at the top for the advertising banner.</summary>
    public const float BannerClearance = 72f;

    /// <summary>Width of the side column on the right.</summary>
    public const float SideColumnWidth = 330f;

    public override void Build()
    {
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.05f, 0.06f, 0.08f);
        camGo.AddComponent<Quartermile.Engine.Audio.AudioListener>();
        SoundBoards.Build();
        // The card asked for on the way out waits for the garage.
        new GameObject("Card hold").AddComponent<CardHold>().newRaceLoop = false;

        var ui = UiKit.Canvas("Results interface");
        // Three columns side by side need the reference width: on a narrower window the screen scales with the width.
        ui.GetComponent<Canvas>()!.matchWidthOrHeight = 0f;
        var stats = new GameObject("Results").AddComponent<StatsClass>();
        var slipBoard = stats.gameObject.AddComponent<TimeslipBoard>();
        var again = Summary(ui, stats, slipBoard);
        Slip(ui, slipBoard);
        CoachColumn(SideColumn(ui));
        // Last, so that it draws over everything.
        stats.popup = again.popup = LoadingPopup(ui);
    }

    private static GameObject Column(GameObject ui, string name, Vector2 anchor, float x, float width)
    {
        var column = UiKit.Element(ui, name, anchor, new Vector2(x, -BannerClearance), new Vector2(width, 0f));
        // Full height below the banner clearance, 20 units above the bottom.
        var rt = column.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(anchor.X, 0f);
        rt.anchorMax = new Vector2(anchor.X, 1f);
        rt.offsetMin = new Vector2(anchor.X == 0f ? x : x - width, 20f);
        rt.offsetMax = new Vector2(anchor.X == 0f ? x + width : x, -BannerClearance);
        return column;
    }

    private static RaceAgain Summary(GameObject ui, StatsClass stats, TimeslipBoard slip)
    {
        var summary = Column(ui, "Summary", UiKit.TopLeft, 20f, 330f);
        summary.AddComponent<Image>().color = UiKit.HudPanelColor;
        summary.GetComponent<Image>()!.cornerRadius = 14f;
        stats.Status = UiKit.HudLabel(summary, "Status", "", UiKit.Top, new Vector2(0, -14), new Vector2(310, 64), 48, colour: UiKit.Accent);
        string[] captions = ["CAR", "LEVEL", "CASH EARNED", "TOTAL CASH", "BEST, THIS CAR AND STRIP"];
        var values = new Text[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            float y = -92 - i * 66;
            UiKit.HudLabel(summary, captions[i] + " caption", captions[i], UiKit.TopLeft, new Vector2(20, y), new Vector2(290, 22), 16, TextAnchor.MiddleLeft, UiKit.Dim);
            values[i] = UiKit.HudLabel(summary, captions[i], "", UiKit.TopLeft, new Vector2(20, y - 22), new Vector2(290, 36), 28, TextAnchor.MiddleLeft);
        }
        stats.Car_Name = values[0];
        stats.Level_Name = values[1];
        stats.Cash_Earned = values[2];
        stats.Total_Cash = values[3];
        slip.best = values[4];
        var again = stats.gameObject.AddComponent<RaceAgain>();
        stats.strips = again.strips;
        UiKit.Sound(UiKit.HudButton(summary, "Race again", "RACE AGAIN", UiKit.Bottom, new Vector2(0, 86), new Vector2(280, 56), again, nameof(RaceAgain.Race), KeyCode.R, UiKit.Accent), ButtonSound.Kind.RaceNow);
        var garage = UiKit.Sound(UiKit.HudButton(summary, "Main menu", "GARAGE", UiKit.Bottom, new Vector2(0, 18), new Vector2(280, 56), stats, nameof(StatsClass.MainMenu), KeyCode.Return), ButtonSound.Kind.Back);
        // Between the figures and RACE AGAIN, only after a loss that left the player short of any step up.
        stats.sponsor = UiKit.HudButton(summary, "Sponsor break", "SPONSOR BREAK  +5000 $", UiKit.Bottom, new Vector2(0, 154), new Vector2(280, 46), stats, nameof(StatsClass.ShowRewardedAd), KeyCode.V).gameObject;
        stats.sponsor.SetActive(false);
        UiKit.MoreKeys(garage.gameObject, KeyCode.Escape);
        return again;
    }

    private static void Slip(GameObject ui, TimeslipBoard board)
    {
        var slip = Column(ui, "Timeslip", UiKit.TopLeft, 365f, 560f);
        slip.AddComponent<Image>().color = UiKit.HudPanelColor;
        slip.GetComponent<Image>()!.cornerRadius = 14f;
        UiKit.HudLabel(slip, "Title", "TIMESLIP", UiKit.Top, new Vector2(0, -10), new Vector2(520, 40), 30);
        UiKit.HudLabel(slip, "You lane", "YOU", UiKit.TopLeft, new Vector2(150, -52), new Vector2(220, 24), 18, TextAnchor.MiddleLeft, UiKit.Accent);
        UiKit.HudLabel(slip, "Rival lane", "RIVAL", UiKit.TopLeft, new Vector2(380, -52), new Vector2(160, 24), 18, TextAnchor.MiddleLeft, new Color(0.31f, 0.78f, 1f));
        string[] rows = ["REACTION", .. Timeslip.Labels, "TRAP SPEED"];
        var own = new Text[rows.Length];
        var rival = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -80 - i * 28;
            UiKit.HudLabel(slip, rows[i] + " caption", rows[i].ToUpperInvariant(), UiKit.TopLeft, new Vector2(20, y), new Vector2(125, 26), 17, TextAnchor.MiddleLeft, UiKit.Dim);
            own[i] = UiKit.HudLabel(slip, rows[i], "", UiKit.TopLeft, new Vector2(150, y), new Vector2(225, 26), 18, TextAnchor.MiddleLeft);
            rival[i] = UiKit.HudLabel(slip, rows[i] + " rival", "", UiKit.TopLeft, new Vector2(380, y), new Vector2(160, 26), 18, TextAnchor.MiddleLeft);
        }
        board.reaction = own[0];
        board.splits = own[1..(1 + Timeslip.MarkCount)];
        board.trap = own[^1];
        board.rivalReaction = rival[0];
        board.rivalSplits = rival[1..(1 + Timeslip.MarkCount)];
        board.rivalTrap = rival[^1];
        board.margin = UiKit.HudLabel(slip, "Margin", "", UiKit.TopLeft, new Vector2(20, -80 - rows.Length * 28 - 6), new Vector2(520, 30), 22, TextAnchor.MiddleLeft, UiKit.Accent);

        var chart = UiKit.Element(slip, "Chart", UiKit.Bottom, new Vector2(0, 26), new Vector2(520, 200));
        board.chart = chart.AddComponent<Image>();
        board.chart.raycastTarget = false;
        // Invisible until a run's chart is drawn into it.
        board.chart.color = new Color(1f, 1f, 1f, 0f);
        board.chartWidth = 520;
        board.chartHeight = 200;
        // The axes and the legend belong to the chart: no run, no chart.
        board.speedAxis = UiKit.HudLabel(chart, "Speed axis", "", UiKit.TopLeft, new Vector2(0, 22), new Vector2(140, 20), 16, TextAnchor.MiddleLeft, UiKit.Accent);
        UiKit.HudLabel(chart, "Rpm axis", "8000 rpm", UiKit.TopRight, new Vector2(0, 22), new Vector2(140, 20), 16, TextAnchor.MiddleRight, new Color(0.31f, 0.78f, 1f));
        UiKit.HudLabel(chart, "Legend", "shifts: green perfect, yellow early, red late, grey not judged", UiKit.Bottom, new Vector2(0, -22), new Vector2(520, 20), 15, colour: UiKit.Dim);
        board.noRun = UiKit.HudLabel(slip, "No run", "no run recorded yet", UiKit.Bottom, new Vector2(0, 110), new Vector2(400, 40), 24, colour: UiKit.Dim).gameObject;
    }

    /// <summary>The right-hand column.</summary>
    private static GameObject SideColumn(GameObject ui) => Column(ui, "Side column", UiKit.TopRight, -16f, SideColumnWidth);

    /// <summary>The shift coach's lines and SHARE, in the side column.</summary>
    private static void CoachColumn(GameObject column)
    {
        column.AddComponent<Image>().color = UiKit.HudPanelColor;
        column.GetComponent<Image>()!.cornerRadius = 14f;
        var coach = column.AddComponent<CoachPanel>();
        UiKit.HudLabel(column, "Coach title", "SHIFT COACH", UiKit.Top, new Vector2(0, -10), new Vector2(310, 40), 30);
        coach.status = UiKit.HudLabel(column, "Coach status", "", UiKit.TopLeft, new Vector2(14, -56), new Vector2(302, 24), 16, TextAnchor.MiddleLeft, UiKit.Dim);
        coach.lines = new Text[8];
        for (int i = 0; i < coach.lines.Length; i++)
            coach.lines[i] = UiKit.HudLabel(column, "Coach line " + i, "", UiKit.TopLeft, new Vector2(14, -86 - i * 30), new Vector2(306, 28), 15, TextAnchor.MiddleLeft);
        coach.best = UiKit.HudLabel(column, "Coach best", "", UiKit.TopLeft, new Vector2(14, -86 - coach.lines.Length * 30 - 6), new Vector2(302, 30), 20, TextAnchor.MiddleLeft, UiKit.Accent);
        coach.share = UiKit.HudButton(column, "Share", "SHARE RUN", UiKit.Bottom, new Vector2(0, 50), new Vector2(280, 56), coach, nameof(CoachPanel.Share), KeyCode.S).gameObject;
        coach.shareStatus = UiKit.HudLabel(column, "Share status", "", UiKit.Bottom, new Vector2(0, 14), new Vector2(310, 26), 15, colour: UiKit.Dim);
    }

    private static GameObject LoadingPopup(GameObject ui)
    {
        var popup = UiKit.Backdrop(ui, "Loading popup", 0.6f);
        var card = UiKit.Panel(popup, "Loading card", UiKit.Centre, Vector2.Zero, new Vector2(360, 120), UiKit.HudPanelColor);
        UiKit.HudLabel(card, "Loading", "LOADING...", UiKit.Centre, Vector2.Zero, new Vector2(340, 60), 36);
        return UiKit.Hidden(popup);
    }
}
