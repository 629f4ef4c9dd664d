/*
 * Drives a seeded race inside the test process and checks, through Time.timeScale, which keys stop
 * and restart it, and that a throttle held across a pause still works afterwards. Each test
 * registers the game, loads scene 4 and waits until the race controller reports Released before it
 * presses anything. Errors gathered by the harness are checked last, once the key sequence has run
 * its course.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;

namespace Quartermile.Tests.Scenes;

public sealed class RacePauseKeyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qm-pause-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_key_that_pauses_a_race_resumes_it()
    {
        using var h = new SceneHarness(options: new EngineOptions { Seed = 4, DataFolder = _folder });
        GameSetup.Register(h.Runtime);
        h.Runtime.LoadScene(4);
        // The pattern is false while Last or its Controller is still null, so the wait spans the
        // start of the scene as well as the release.
        Assert.True(h.RunUntil(() => Quartermile.Scenes.RaceStripScene.Last?.Controller is { Released: true }, 10));
        void Press(KeyCode key) => h.Tap(key);

        Press(KeyCode.P);
        Assert.Equal(0f, Time.timeScale);
        Press(KeyCode.P);
        Assert.Equal(1f, Time.timeScale);
        Press(KeyCode.P);
        Assert.Equal(0f, Time.timeScale);
        // Escape is pressed while the scale is 0, so it is tested here only as a way to resume.
        Press(KeyCode.Escape);
        Assert.Equal(1f, Time.timeScale);

        // The pad: B is the brake while racing, never Esc; on the pause panel, where no pedal is live, B resumes.
        Press(KeyCode.JoystickButton1);
        Assert.Equal(1f, Time.timeScale);
        Press(KeyCode.JoystickButton7);
        Assert.Equal(0f, Time.timeScale);
        Press(KeyCode.JoystickButton1);
        Assert.Equal(1f, Time.timeScale);
        h.CheckErrors();
    }

    [Theory]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.JoystickButton0)]
    [InlineData(KeyCode.Mouse1)]
    public void A_throttle_held_through_a_pause_drives_on_when_the_race_resumes(KeyCode throttle)
    {
        using var h = new SceneHarness(options: new EngineOptions { Seed = 4, DataFolder = _folder });
        GameSetup.Register(h.Runtime);
        h.Runtime.LoadScene(4);
        Assert.True(h.RunUntil(() => Quartermile.Scenes.RaceStripScene.Last?.Controller is { Released: true }, 10));
        var gas = EngineObject.FindObjectOfType<Quartermile.Vehicle.Zeph_MobileButtons>()!.gasButton!;
        // SetKey leaves the key down until the "lift" step, so both taps of P happen with the
        // throttle held.
        h.Step("floor it", () => h.Runtime.Input.SetKey(throttle, true));
        h.Seconds(1);
        Assert.True(gas.pressing);

        h.Tap(KeyCode.P);
        Assert.Equal(0f, Time.timeScale);
        h.Tap(KeyCode.P);
        // Half a second passes before the checks, which gives the throttle time to climb back
        // above 0.9.
        h.Seconds(0.5);
        Assert.Equal(1f, Time.timeScale);
        // Never let go: the pedal is held again and the throttle back up.
        Assert.True(gas.pressing);
        Assert.True(gas.input > 0.9f, $"throttle {gas.input}");
        h.Step("lift", () => h.Runtime.Input.SetKey(throttle, false));
        h.Seconds(0.5);
        Assert.False(gas.pressing);
        h.CheckErrors();
    }
}
