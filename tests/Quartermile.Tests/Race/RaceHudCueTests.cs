/*
 * Checks two cues of the race dashboard. The shift light is a static function of revs, line and
 * gear, so a table of values is enough. The nitrous message needs the real strip: a SceneHarness
 * loads it, key presses drive the car into a gear too high for nitrous, and the cue, the bottle
 * and the exhaust flames are read back.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Race;
using Quartermile.Scenes;
using Quartermile.Shell;
using Quartermile.Engine.UI;
using Quartermile.Vehicle;
using static Quartermile.Race.RaceDashboard;

namespace Quartermile.Tests.Race;

public sealed class RaceHudCueTests : IDisposable
{
    /// <summary>
    /// CreateTempSubdirectory makes the folder at once, so Dispose can delete it without checking
    /// that it exists.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qm-hud-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // rpm, on the line, in the top gear → the light.
    [InlineData(5500f, false, false, LightState.Window)]
    [InlineData(6500f, false, false, LightState.Late)]
    [InlineData(4500f, false, false, LightState.Off)]
    [InlineData(5500f, false, true, LightState.Off)]
    [InlineData(6500f, false, true, LightState.Off)]
    [InlineData(5500f, true, false, LightState.Off)]
    public void The_shift_light_invites_a_gear_up_only_when_there_is_a_gear_to_go_to(float rpm, bool onLine, bool topGear, LightState expected)
    {
        Assert.Equal(expected, ShiftLight(rpm, onLine, topGear));
        // On the line the light follows the launch band instead of the shift window; the middle of
        // the band is used so that neither edge matters.
        Assert.Equal(LightState.Launch, ShiftLight((LaunchControl.BandLow + LaunchControl.BandHigh) / 2f, true, false));
    }

    [Fact]
    public void Nitrous_pressed_below_the_window_says_it_waits_and_keeps_the_bottle()
    {
        using var h = new SceneHarness(options: new EngineOptions { Seed = 4, DataFolder = _folder });
        GameSetup.Register(h.Runtime);
        h.Runtime.LoadScene(4);
        // The keys must wait for the release. The pattern also covers a strip or controller that
        // is still null, and the wait gives up after 10 s.
        Assert.True(h.RunUntil(() => RaceStripScene.Last?.Controller is { Released: true }, 10));
        var car = GameObject.FindWithTag("Player")!.GetComponent<Zeph_CarControllerV3>()!;
        var dash = EngineObject.FindObjectOfType<RaceDashboard>()!;
        // Without nitrous on the car, the checks below would say nothing about waiting.
        Assert.True(car.useNOS);
        h.Step("floor it", () => h.Runtime.Input.SetKey(KeyCode.W, true));
        h.Seconds(0.5);
        // The throttle stays down from here on, and by itself it must not bring up the cue.
        Assert.False(dash.nitrousCue!.gameObject.activeInHierarchy);
        // Straight into the top gear: the engine lugs far below the window.
        for (int i = 0; i < car.totalGears; i++)
        {
            h.Tap(KeyCode.E);
            h.Seconds(0.3);
        }
        // Gears count from 0, so the top one is totalGears - 1. The loop taps once per gear, and a
        // tap too many must leave the car in top.
        Assert.Equal(car.totalGears - 1, car.currentGear);
        // Guards the set-up: above this speed the nitrous could fire and the cue would have no
        // reason to show.
        Assert.True(car.engineRPM < CarControllerBase.NitrousWindowRpm, $"{car.engineRPM} rpm");
        float bottle = car.NoS;
        h.Step("nitrous", () => h.Runtime.Input.SetKey(KeyCode.F, true));
        h.Seconds(0.5);
        Assert.True(dash.nitrousCue.gameObject.activeInHierarchy);
        Assert.Equal(CueWindow, dash.nitrousCue.text);
        // Compared without a tolerance: half a second on the key must not use any of the bottle.
        Assert.Equal(bottle, car.NoS);
        // It reads on the HUD's panel over any road, and the exhaust shows no nitrous flame while it waits.
        Assert.Equal(UiKit.HudPanelColor, dash.nitrousCue.transform.parent!.GetComponent<Image>()!.color);
        var exhausts = car.GetComponentsInChildren<ExhaustBase>();
        // Assert.All passes on an empty list, so at least one exhaust has to be found first.
        Assert.NotEmpty(exhausts);
        Assert.All(exhausts, e => Assert.False(e.flame!.enableEmission));
        h.Step("let go of the nitrous", () => h.Runtime.Input.SetKey(KeyCode.F, false));
        h.Seconds(0.2);
        // The cue belongs to the held key and must go within 0.2 s of letting go, with the
        // throttle still down.
        Assert.False(dash.nitrousCue.gameObject.activeInHierarchy);
        h.CheckErrors();
    }
}
