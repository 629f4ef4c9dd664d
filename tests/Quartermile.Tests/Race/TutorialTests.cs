/*
 * Checks the tutorial's hints, its exit keys and the button that starts it. The hint tests use
 * Hints, which wires a TutorialScript to an inactive car; a test then sets the rpm and gear by
 * hand, steps one frame and reads which hint objects are active. The exit test runs the registered
 * tutorial scene instead, and the button test steps a lone tutoriabt component.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Race;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Race;

public class TutorialTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it. The script and car are assigned
    /// inside the harness's setup callback, so they are usable after its constructor has run.
    /// </summary>
    private static (SceneHarness, TutorialScript, Zeph_CarControllerV3) Hints()
    {
        TutorialScript script = null!;
        Zeph_CarControllerV3 car = null!;
        var h = new SceneHarness(() =>
        {
            // The car's dials only: its object stays inactive so the controller itself never runs.
            var body = new GameObject("car");
            body.SetActive(false);
            car = body.AddComponent<Zeph_CarControllerV3>();
            // Gears count from 0, so with five of them the top gear is index 4.
            car.totalGears = 5;
            script = new GameObject("tutorial").AddComponent<TutorialScript>();
            script.carController = car;
            script.gearUp = new GameObject("shift hint");
            script.gearUp.SetActive(false);
            script.NosUp = new GameObject("boost hint");
            script.NosUp.SetActive(false);
            script.gearText = new GameObject("text").AddComponent<Text>();
        });
        h.Frames(1);
        return (h, script, car);
    }

    [Theory]
    [InlineData(Quartermile.Engine.Input.KeyCode.Escape)]
    [InlineData(Quartermile.Engine.Input.KeyCode.JoystickButton7)]
    public void The_tutorial_can_be_left_for_the_garage_at_any_time(Quartermile.Engine.Input.KeyCode key)
    {
        string folder = Directory.CreateTempSubdirectory("qm-tutorial-").FullName;
        try
        {
            // Declared inside the try so that the harness is disposed before the finally block
            // deletes its data folder.
            using var h = new SceneHarness(options: new EngineOptions { Seed = 1, DataFolder = folder });
            GameSetup.Register(h.Runtime);
            h.Runtime.LoadScene(Quartermile.Scenes.TutorialScene.BuildIndex);
            h.Seconds(1);
            h.Tap(key);
            Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 3));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// The rows sit on both sides of the 5100 rpm threshold. The text names the next gear counted
    /// from one, which is the index plus 2: index 3 gives 5.
    /// </summary>
    [Theory]
    [InlineData(5099f, 0, false, "")]
    [InlineData(5100f, 0, true, "Press to Shift in 2 Gear")]
    [InlineData(6400f, 3, true, "Press to Shift in 5 Gear")]
    public void The_shift_hint_shows_from_5100_rpm_with_the_next_gear(float rpm, int gear, bool shown, string text)
    {
        var (h, script, car) = Hints();
        using (h)
        {
            car.engineRPM = rpm;
            car.currentGear = gear;
            h.Frames(1);
            Assert.Equal(shown, script.gearUp!.activeSelf);
            Assert.Equal(text, script.gearText!.text);
            Assert.False(script.NosUp!.activeSelf);
        }
    }

    [Fact]
    public void In_top_gear_the_boost_hint_shows_and_the_shift_text_is_left_alone()
    {
        var (h, script, car) = Hints();
        using (h)
        {
            // Well above the 5100 rpm at which a lower gear would show the shift hint, so the gear
            // alone decides the outcome here.
            car.engineRPM = 6000f;
            car.currentGear = 4;
            h.Frames(1);
            Assert.True(script.NosUp!.activeSelf);
            Assert.False(script.gearUp!.activeSelf);
            Assert.Equal("", script.gearText!.text);
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(null, true)]
    public void The_tutorial_button_hides_only_once_the_tutorial_was_started(int? stored, bool visible)
    {
        GameObject button = null!;
        using var h = new SceneHarness(() =>
        {
            // A null row leaves the key unset, as on a first start, and the button must then stay
            // visible. Of the stored values tried, 1 hides it and 2 does not.
            if (stored is { } v) PrefStore.SetInt("tutbtn", v);
            button = new GameObject("tutorial button");
            button.AddComponent<tutoriabt>().TutButton = button;
        });
        h.Frames(2);
        Assert.Equal(visible, button.activeSelf);
    }
}
