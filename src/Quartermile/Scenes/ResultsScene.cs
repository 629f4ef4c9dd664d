using System.Numerics;
using Quartermile.Content.Strips;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Race;
using Quartermile.Shell;

namespace Quartermile.Scenes;

/// <summary>The results screen: car, level, result and cash, the last run's timeslip and its chart, and the way back to the garage.</summary>
public sealed class ResultsScene : SceneDefinition
{
    /// <summary>The results screen's build index.</summary>
    public const int BuildIndex = 7;

    public override void Build()
    {
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.05f, 0.06f, 0.08f);
        camGo.AddComponent<Quartermile.Engine.Audio.AudioListener>();

        var ui = UiKit.Canvas("Results interface");
        var stats = new GameObject("Results").AddComponent<StatsClass>();
        var slipBoard = stats.gameObject.AddComponent<TimeslipBoard>();

        var summary = UiKit.Panel(ui, "Summary", new Vector2(0f, 0.5f), new Vector2(30, 20), new Vector2(440, 560), UiKit.HudPanelColor);
        stats.Status = UiKit.HudLabel(summary, "Status", "", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(420, 80), 56, colour: UiKit.Accent);
        string[] captions = ["CAR", "LEVEL", "CASH EARNED", "TOTAL CASH"];
        var values = new Text[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            float y = -150 - i * 80;
            UiKit.HudLabel(summary, captions[i] + " caption", captions[i], new Vector2(0.5f, 1f), new Vector2(0, y + 28), new Vector2(400, 24), 18, TextAnchor.MiddleLeft, UiKit.Dim);
            values[i] = UiKit.HudLabel(summary, captions[i], "", new Vector2(0.5f, 1f), new Vector2(0, y + 6), new Vector2(400, 36), 32, TextAnchor.MiddleLeft);
        }
        stats.Car_Name = values[0];
        stats.Level_Name = values[1];
        stats.Cash_Earned = values[2];
        stats.Total_Cash = values[3];
        UiKit.HudButton(summary, "Main menu", "GARAGE", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(320, 60), stats, nameof(StatsClass.MainMenu), KeyCode.Return, UiKit.Accent);

        var slip = UiKit.Panel(ui, "Timeslip", new Vector2(1f, 0.5f), new Vector2(-30, 20), new Vector2(720, 560), UiKit.HudPanelColor);
        UiKit.HudLabel(slip, "Title", "TIMESLIP", new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(680, 40), 30);
        string[] rows = ["REACTION", .. Timeslip.Labels, "TRAP SPEED"];
        var rowValues = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -78 - i * 30;
            UiKit.HudLabel(slip, rows[i] + " caption", rows[i].ToUpperInvariant(), new Vector2(0f, 1f), new Vector2(30, y + 14), new Vector2(240, 28), 20, TextAnchor.MiddleLeft, UiKit.Dim);
            rowValues[i] = UiKit.HudLabel(slip, rows[i], "", new Vector2(0f, 1f), new Vector2(270, y + 14), new Vector2(360, 28), 22, TextAnchor.MiddleLeft);
        }
        slipBoard.reaction = rowValues[0];
        slipBoard.splits = rowValues[1..(1 + Timeslip.MarkCount)];
        slipBoard.trap = rowValues[^1];
        var chart = UiKit.Element(slip, "Chart", new Vector2(0.5f, 0f), new Vector2(0, 25), new Vector2(660, 230));
        slipBoard.chart = chart.AddComponent<Image>();
        slipBoard.chartWidth = 660;
        slipBoard.chartHeight = 230;
        slipBoard.speedAxis = UiKit.HudLabel(slip, "Speed axis", "", new Vector2(0f, 0f), new Vector2(20, 255), new Vector2(140, 20), 16, TextAnchor.MiddleLeft, UiKit.Accent);
        UiKit.HudLabel(slip, "Rpm axis", "8000 rpm", new Vector2(1f, 0f), new Vector2(-10, 255), new Vector2(140, 20), 16, TextAnchor.MiddleRight, new Color(0.31f, 0.78f, 1f));
        UiKit.HudLabel(slip, "Legend", "speed   rpm   | shifts: green perfect, yellow early, red late", new Vector2(0.5f, 0f), new Vector2(0, 2), new Vector2(660, 20), 15, colour: UiKit.Dim);
        slipBoard.noRun = UiKit.HudLabel(slip, "No run", "no run recorded yet", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40), 24, colour: UiKit.Dim).gameObject;

        var popup = UiKit.Panel(ui, "Loading popup", new Vector2(0.5f), Vector2.Zero, new Vector2(360, 120), UiKit.HudPanelColor);
        UiKit.HudLabel(popup, "Loading", "LOADING...", new Vector2(0.5f), Vector2.Zero, new Vector2(340, 60), 36);
        popup.SetActive(false);
        stats.popup = popup;
        stats.btn2x = UiKit.HudButton(summary, "Double", "x2", new Vector2(1f, 0f), new Vector2(-12, 22), new Vector2(56, 56), stats, nameof(StatsClass.ShowRewardedAd)).gameObject;

        var board = new GameObject("Sound manager") { tag = "soundmanager" };
        var sounds = board.AddComponent<Quartermile.Shell.GameSounds>();
        sounds.sfx = board.AddComponent<Quartermile.Engine.Audio.AudioSource>();
        sounds.sfx.playOnAwake = false;
        sounds.click = RaceJingles.Click();
    }
}
