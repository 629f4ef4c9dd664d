/*
 * Plays the strip scenes through simulated mouse and key input and checks that the car, the shift
 * judgements, the panels and the race outcome respond as they should. Race() starts a harness on a
 * given data folder, registers the game, loads a scene and runs one frame, after which the tests
 * look up the car and controls. Input is then fed in between frames, by a MouseRacer polled before
 * each frame or by single steps and taps, and the scene's state is read afterwards. The lookups go
 * through static members that follow the running scene, so they must come after Race().
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Race;

/// <summary>A race driven with the mouse alone: the right button holds the gas, the wheel shifts, the left button works NOS.</summary>
public sealed class MouseDrivingTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each case gets its own folder and
    /// no saved progress passes from one to another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qm-mouse-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The seed is fixed so that runs can be repeated and compared. The caller owns the harness and
    /// must dispose it before the folder is deleted.
    /// </summary>
    private SceneHarness Race(string folder, int scene = 4)
    {
        var h = new SceneHarness(options: new EngineOptions { Seed = 3, DataFolder = folder });
        GameSetup.Register(h.Runtime);
        h.Runtime.LoadScene(scene);
        h.Frames(1);
        return h;
    }

    private static Zeph_CarControllerV3 PlayerCar() => GameObject.FindWithTag("Player")!.GetComponent<Zeph_CarControllerV3>()!;

    // The window point (top-left origin) at the middle of a control.
    private static Vector2 Centre(GameObject control)
    {
        var r = control.GetComponent<RectTransform>()!.ScreenRect();
        return r.center;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(TutorialScene.BuildIndex)]
    public void A_strip_is_driven_to_the_finish_with_the_mouse_alone_and_the_first_race_is_won(int scene)
    {
        using var h = Race(_folder, scene);
        var car = PlayerCar();
        var controls = EngineObject.FindObjectOfType<Zeph_MobileButtons>()!;
        var race = RaceStripScene.Last?.Controller;
        // Where there is no race controller, the tutorial's completion card serves as the sign of
        // the finish, so one of the two must exist.
        var tutorialCard = EngineObject.FindObjectOfType<collisiondetectionTutorial>()?.tutComplete;
        var player = new MouseRacer();
        bool finished = false;
        // The limit of 2400 frames, 40 s at 60 frames a second, makes a car that never arrives
        // fail the test instead of hanging it.
        for (int frame = 0; frame < 60 * 40 && !finished; frame++)
        {
            // The input has to be set before the frame runs, or the car would react to it one
            // frame late.
            player.BeforeFrame(h.Runtime);
            h.Frames(1);
            finished = race is not null ? race.Outcome != RaceOutcome.Undecided : tutorialCard!.activeSelf;
        }
        Assert.True(finished, "the finish was never reached");
        // Gears count from zero, so the top gear's index is also the number of upshifts needed to
        // reach it.
        Assert.Equal(car.totalGears - 1, car.currentGear);
        Assert.Equal(car.totalGears - 1, controls.GearUpPresses);
        Assert.Equal(Zeph_MobileButtons.ShiftJudgement.Perfect, controls.LastJudgement);
        if (race is not null)
        {
            Assert.Equal(RaceOutcome.Won, race.Outcome);
            var run = RaceLog.For(h.Runtime).Player;
            Assert.Equal(car.totalGears - 1, run.ShiftCount);
            // LastJudgement above covers the final shift alone; the race log lets every shift be
            // checked.
            for (int i = 0; i < run.ShiftCount; i++) Assert.Equal(ShiftJudgement.Perfect, run.Shift(i).Judgement);
        }
        h.CheckErrors();
    }

    [Fact]
    public void The_right_button_on_the_line_holds_the_car_there_and_gives_what_the_throttle_key_gives()
    {
        (float HeldZ, float Rpm, float After) Run(KeyCode throttle, string folder)
        {
            // The harness is disposed when this local function returns, so the key run is over
            // before the mouse run starts.
            using var h = Race(folder);
            var car = PlayerCar();
            float start = car.transform.position.Z;
            h.Step("throttle from the first light", () => h.Runtime.Input.SetKey(throttle, true));
            float moved = 0f, rpm = 0f;
            // The condition doubles as a sampler. While the cars are held it keeps the largest
            // movement and the latest revs, and it returns before sampling once they are released,
            // so nothing after the green gets into either value.
            Assert.True(h.RunUntil(() =>
            {
                if (RaceStripScene.Last!.Controller.Released) return true;
                moved = MathF.Max(moved, MathF.Abs(car.transform.position.Z - start));
                rpm = car.engineRPM;
                return false;
            }, 15));
            h.Seconds(1.5);
            h.CheckErrors();
            return (moved, rpm, car.transform.position.Z - start);
        }
        // Separate folders keep data saved by the first run from changing the start of the second.
        var keys = Run(KeyCode.W, Directory.CreateDirectory(Path.Combine(_folder, "keys")).FullName);
        var mouse = Run(KeyCode.Mouse1, Directory.CreateDirectory(Path.Combine(_folder, "mouse")).FullName);
        // No creep before the green, the engine revs under the button as under the key, and the launch is the key's.
        Assert.True(mouse.HeldZ < 0.01f, $"moved {mouse.HeldZ} m before the green");
        Assert.True(mouse.Rpm > 2000f, $"{mouse.Rpm} rpm on the line");
        Assert.True(mouse.After > 3f, $"{mouse.After} m after the green");
        // The tuples are compared exactly, with no tolerance, which works because both runs share
        // the seed and the same sequence of frames.
        Assert.Equal(keys, mouse);
    }

    // The mouse's driving actions with the pointer over a panel's button: a right click, a notch up and one down.
    private static void DrivingMouseOver(SceneHarness h, GameObject control)
    {
        var input = h.Runtime.Input;
        h.Step("pointer", () => input.SetPointer(Centre(control)));
        h.Tap(KeyCode.Mouse1);
        h.Step("wheel up", () => input.ScrollWheel(1f));
        h.Frames(3);
        h.Step("wheel down", () => input.ScrollWheel(-1f));
        h.Frames(3);
    }

    [Fact]
    public void The_right_button_and_the_wheel_neither_resume_a_paused_race_nor_shift_under_the_pause()
    {
        using var h = Race(_folder);
        var car = PlayerCar();
        Assert.True(h.RunUntil(() => RaceStripScene.Last!.Controller.Released, 15));
        // Restart loads the same scene again, which the active build index could not reveal, so
        // the number of scenes visited is compared instead.
        int visited = h.Runtime.ScenesVisited.Count;
        h.Tap(KeyCode.P);
        var pause = GameObject.Find("Pause panel")!;
        Assert.True(pause.activeSelf);
        DrivingMouseOver(h, pause.transform.Find("Resume")!.gameObject);
        DrivingMouseOver(h, pause.transform.Find("Restart")!.gameObject);
        Assert.True(pause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, car.currentGear);
        Assert.Equal(visited, h.Runtime.ScenesVisited.Count);
        // Resumed, the wheel shifts again.
        h.Tap(KeyCode.P);
        h.Step("wheel up", () => h.Runtime.Input.ScrollWheel(1f));
        h.Seconds(0.5);
        // The same notch shifts once the race is running, so the gear staying at 0 above was the
        // pause's doing and not a dead wheel.
        Assert.Equal(1, car.currentGear);
        h.CheckErrors();
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.JoystickButton0)]
    [InlineData(KeyCode.R)]
    public void On_the_loss_panel_the_driving_mouse_does_nothing_and_enter_or_the_pads_a_races_again(KeyCode key)
    {
        using var h = Race(_folder);
        var race = RaceStripScene.Last!.Controller;
        // No throttle is given, so the player stays on the line and the opponent wins within the
        // 45 s allowed.
        Assert.True(h.RunUntil(() => race.Outcome == RaceOutcome.Lost, 45));
        var lost = GameObject.Find("Loss panel")!;
        // The panel may open some time after the outcome is decided, hence the second wait.
        Assert.True(h.RunUntil(() => lost.activeSelf, 5));
        int visited = h.Runtime.ScenesVisited.Count;
        DrivingMouseOver(h, lost.transform.Find("Restart")!.gameObject);
        DrivingMouseOver(h, lost.transform.Find("Timeslip")!.gameObject);
        Assert.True(lost.activeSelf);
        Assert.Equal(visited, h.Runtime.ScenesVisited.Count);
        Assert.Equal("Enter", lost.transform.Find("Restart")!.GetComponent<UIKeyBinding>()!.hint);

        h.Tap(key);
        // The new race has the same build index as the old one, so the rise in visited scenes is
        // what proves that it was loaded.
        Assert.True(h.RunUntil(() => h.Runtime.ScenesVisited.Count > visited, 5), "no new race");
        Assert.Equal(4, SceneManager.GetActiveScene().buildIndex);
        h.CheckErrors();
    }
}
