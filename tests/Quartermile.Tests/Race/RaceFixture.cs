/*
 * Builds a small drag race by hand, so that race scripts can be tested without loading the full
 * game. Start hands Build to a SceneHarness as its scene, registers bare results and menu scenes,
 * runs one frame and returns the fixture with the harness. Build stores the objects it creates in
 * the fixture's fields, so read those only after Start has returned. The cars move by TestCar,
 * which waits until their Rigidbody is free to travel along z.
 */
using System.Numerics;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Race;
using Quartermile.Shell;

namespace Quartermile.Tests.Race;

/// <summary>A test-only car: a floating box that drives straight down +z at a set speed whenever it is free to move.</summary>
internal sealed class TestCar : Script
{
    public float metresPerSecond = 30f;

    /// <summary>
    /// The velocity is written again in each fixed step while z is free, so the speed stays at the
    /// set value and sideways or vertical motion is cancelled. A car frozen on z is left alone. The
    /// Rigidbody must already be there, which is why Car adds it before this script.
    /// </summary>
    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>()!;
        if ((body.constraints & RigidbodyConstraints.FreezePositionZ) == 0) body.velocity = new Vector3(0, 0, metresPerSecond);
    }
}

/// <summary>
/// A small race scene: finish trigger with the controller 100 m down the strip, the slow-motion
/// trigger 20 m before it, finish camera, sound board, panels, sliders and two test cars.
/// </summary>
internal sealed class RaceFixture
{
    /// <summary>
    /// These are the near faces of the two triggers, not their centres. Build moves each centre on
    /// by half the trigger's depth.
    /// </summary>
    public const float FinishZ = 100f, FinishLineZ = 80f;

    public startingscript Controller = null!;
    public GameObject Player = null!, Opponent = null!;
    public GameObject GameOver = null!, GameComplete = null!, GamePause = null!, Control = null!, NewCam = null!;
    public Slider PlayerSlider = null!, OpponentSlider = null!;
    public GameSounds Sounds = null!;
    public completiondetection Opening = null!;
    public GameObject[] Cameras = [];
    public Text Countdown = null!;

    /// <summary>
    /// The caller owns the harness and must dispose it. The speeds are in metres per second, and
    /// the faster car wins because both start level.
    /// </summary>
    public static (RaceFixture Scene, Quartermile.Engine.Hosting.SceneHarness Harness) Start(float playerSpeed, float opponentSpeed, int seed = 1)
    {
        var f = new RaceFixture();
        var h = new Quartermile.Engine.Hosting.SceneHarness(() => f.Build(playerSpeed, opponentSpeed), new EngineOptions { Seed = seed });
        // Registered before the first frame, so that a load of either scene by the controller
        // finds something to build.
        h.Runtime.Scenes.Register(startingscript.ResultsScene, "results", () => new GameObject("results"));
        h.Runtime.Scenes.Register(startingscript.MenuScene, "menu", () => new GameObject("menu"));
        h.Frames(1);
        return (f, h);
    }

    private void Build(float playerSpeed, float opponentSpeed)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Makes a child of the canvas and sets its active state last, once the RectTransform is on
        // it.
        GameObject Panel(string name, bool active)
        {
            var go = new GameObject(name);
            go.transform.SetParent(canvas.transform, false);
            go.AddComponent<RectTransform>();
            go.SetActive(active);
            return go;
        }
        GameOver = Panel("Game over", false);
        GameComplete = Panel("Game complete", false);
        GamePause = Panel("Pause", false);
        Control = Panel("Controls", true);
        Slider MakeSlider(string name) => Panel(name, true).AddComponent<Slider>();
        PlayerSlider = MakeSlider("Player progress");
        OpponentSlider = MakeSlider("Opponent progress");
        var label = Panel("Countdown", true);
        Countdown = label.AddComponent<Text>();

        var sound = new GameObject("Sound manager") { tag = "soundmanager" };
        Sounds = sound.AddComponent<GameSounds>();
        Sounds.sfx = sound.AddComponent<AudioSource>();
        Sounds.sfx.playOnAwake = false;
        // The sample arrays are all zeros, so the clips are silent but can still be played and
        // checked.
        Sounds.won = AudioClip.FromSamples("won", new float[4000], 8000);
        Sounds.fail = AudioClip.FromSamples("fail", new float[4000], 8000);

        var finish = new GameObject("Finish") { tag = "Finish" };
        // The box is 3 m deep, so a centre at 101.5 puts its near face at 100, level with the
        // finish point, and its far face at 103. Its width of 20 reaches 10 m to either side and
        // covers both lanes.
        finish.transform.position = new Vector3(0, 1, FinishZ + 1.5f);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.size = new Vector3(20, 6, 3);
        trigger.isTrigger = true;
        var point = new GameObject("Finish point");
        point.transform.position = new Vector3(0, 1, FinishZ);
        Controller = finish.AddComponent<startingscript>();
        Controller.finishpoint = point;
        Controller.gameOver = GameOver;
        Controller.gameComplete = GameComplete;
        Controller.gamePause = GamePause;
        Controller.control = Control;
        Controller.Player = PlayerSlider;
        Controller.Opponent = OpponentSlider;

        var line = new GameObject("Finish line") { tag = "FinishLine" };
        // Same sum for a box 2 m deep: a centre at 81 spans z from 80 to 82, so a car enters it 20
        // m before the finish.
        line.transform.position = new Vector3(0, 1, FinishLineZ + 1f);
        var lineTrigger = line.AddComponent<BoxCollider>();
        lineTrigger.size = new Vector3(20, 6, 2);
        lineTrigger.isTrigger = true;

        NewCam = new GameObject("Finish camera") { tag = "newcam" };
        NewCam.AddComponent<Camera>();

        Cameras = new GameObject[4];
        // Cameras 0 and 3 start switched on, 1 and 2 off.
        for (int i = 0; i < 4; i++) { Cameras[i] = new GameObject("Opening " + i); Cameras[i].AddComponent<Camera>(); Cameras[i].SetActive(i == 0 || i == 3); }
        var opening = new GameObject("Opening");
        Opening = opening.AddComponent<completiondetection>();
        Opening.timer = Countdown;
        Opening.cameras = Cameras;

        // The lanes are 5 m apart and the cars 1.8 m wide, which leaves 3.2 m between their sides,
        // so they pass without touching.
        Player = Car("Player", -2.5f, playerSpeed);
        Player.AddComponent<collisiondetectionPlayer>();
        Opponent = Car("Opponent", 2.5f, opponentSpeed);
        Opponent.AddComponent<collisiondetectionEnemy>();
    }

    private static GameObject Car(string tag, float x, float speed)
    {
        var car = new GameObject(tag + " car") { tag = tag };
        // The box is 4 m long, so its nose starts at z = -0.4. At 30 m/s it needs 80.4 m, about
        // 2.7 s, to the slow-motion trigger and 100.4 m, about 3.3 s, to the finish, counted from
        // its release.
        car.transform.position = new Vector3(x, 1, -2.4f);
        var body = car.AddComponent<Rigidbody>();
        body.mass = 1200f;
        // The scene has no road, so with gravity on the car would fall below the triggers.
        body.useGravity = false;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        car.AddComponent<TestCar>().metresPerSecond = speed;
        return car;
    }
}
