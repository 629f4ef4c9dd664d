/*
 * Builds the tutorial drive: the day strip with its finish triggers, the player's car, a chase and
 * a finish camera, touch controls, dashboard, hints and the closing card. Prepare fetches the
 * strip content ahead of Build, which fetches it itself if that has not happened. TutorialScript
 * on the canvas receives the car and the hint panels, and collisiondetectionTutorial on the car
 * receives the controls and the closing card. Panels are therefore filled first, then hidden and
 * handed over.
 */
using System.Numerics;
using Quartermile.Content.Cars;
using Quartermile.Content.Strips;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Race;
using Quartermile.Shell;
using Quartermile.Vehicle;
using Color = Quartermile.Engine.Core.Color;
using static Quartermile.Content.Strips.StripLayout;

namespace Quartermile.Scenes;

/// <summary>Build index 8: the tutorial strip. The player drives alone to the finish while hints teach shifting and the boost.</summary>
public sealed class TutorialScene(StripContentLibrary? library = null) : SceneDefinition
{
    /// <summary>
    /// The library passed in is used when there is one; otherwise the scene makes its own. Prepare
    /// and Build both go through this field.
    /// </summary>
    private readonly StripContentLibrary _library = library ?? new StripContentLibrary();

    /// <summary>The build index.</summary>
    public const int BuildIndex = 8;

    /// <summary>The keys of the touch controls (the race's own).</summary>
    public const KeyCode Gas = KeyCode.W, Nitrous = KeyCode.F, GearUp = KeyCode.LeftShift, GearDown = KeyCode.Q;

    /// <summary>
    /// Null until Prepare has run. Build fills it on demand, in which case no loading progress is
    /// reported.
    /// </summary>
    private StripContent? _content;

    /// <inheritdoc />
    protected override void Prepare(Action<float> progress) => _content = _library.Get(StripLook.Day, progress);

    /// <inheritdoc />
    public override void Build()
    {
        new GameObject("Selected car check").AddComponent<SelectedCarCheck>();
        StripBuilder.Build(_content ??= _library.Get(StripLook.Day));
        // The box is centred half its depth past FinishZ, so its near face lies exactly at
        // FinishZ. It spans the full strip width and y from 0 to 3. The finish line trigger
        // follows the same rule: 2 m deep, centred 1 m on.
        Trigger("Finish", "Finish", new Vector3(0, 1.5f, FinishZ + FinishDepth * 0.5f), new Vector3(2 * HalfWidth, 3f, FinishDepth));
        Trigger("Finish line", "FinishLine", new Vector3(0, 1.5f, FinishLineZ + 1f), new Vector3(2 * HalfWidth, 3f, 2f));

        int index = Math.Clamp(PrefStore.GetInt("menuSelectedCar"), 0, CarProfile.PlayerCars.Length - 1);
        var template = Resources.Load<GameObject>(VehicleAssets.PlayerCarPath + index);
        if (template is null)
        {
            // Everything below needs the car, so the build ends here with only the strip, the
            // triggers and the selected-car check in place.
            Debug.LogError($"tutorial: no car template at \"{VehicleAssets.PlayerCarPath}{index}\"");
            return;
        }
        // On its wheels where a race stages it, and, as in a race, the body never yaws, pitches or rolls: a wheel
        // landing first at a slow first frame no longer sends the car into the barrier.
        var car = EngineObject.Instantiate(template, new Vector3(PlayerLaneX, 0.05f, StartZ - StageOffset), Quaternion.Identity);
        car.name = "Player car";
        car.tag = "Player";
        if (car.GetComponent<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.FreezeRotation;
        var controller = car.GetComponent<Zeph_CarControllerV3>()!;

        var eye = new GameObject("Main Camera") { tag = "MainCamera" };
        // 7.5 m behind the staged car in the same lane, so StageOffset has to match the one used
        // for the car.
        eye.transform.position = new Vector3(PlayerLaneX, 2.4f, StartZ - StageOffset - 7.5f);
        var cam = eye.AddComponent<Camera>();
        cam.farClipPlane = 2500f;
        cam.backgroundColor = new Color(0.52f, 0.66f, 0.82f);
        eye.AddComponent<AudioListener>();
        eye.AddComponent<Zeph_Camera>().SetPlayerCar(car);

        // Stands 3.2 m outside the strip edge and 9 m past the finish, looking back at a point 30
        // m before it, so the car comes towards the lens. Its depth of 20 ranks it for drawing
        // over the main camera once it is enabled.
        var finishCam = new GameObject("Finish camera") { tag = "newcam" };
        finishCam.transform.position = new Vector3(-HalfWidth - 3.2f, 1.4f, FinishZ + 9f);
        finishCam.transform.LookAt(new Vector3(0, 0.8f, FinishZ - 30f));
        var finishLens = finishCam.AddComponent<Camera>();
        finishLens.fieldOfView = 38f;
        finishLens.depth = 20f;
        finishLens.farClipPlane = 2500f;
        // Authored off: the finish-line trigger turns it on.
        finishLens.enabled = false;
        finishCam.AddComponent<FinishCameraAim>();

        var canvas = UiKit.Canvas("Tutorial canvas", 10);
        var tutorial = canvas.AddComponent<TutorialScript>();
        tutorial.carController = controller;
        // Has to come before the shift hint, which looks up the GEAR UP button among these
        // controls.
        var control = Controls(canvas);
        // The same dashboard as a race: the hint says "shift up in the green", so the green window must be in view.
        RaceStripScene.Dashboard(canvas);
        var gearUp = UiKit.Panel(canvas, "Shift hint", UiKit.Right, new Vector2(-210, 90), new Vector2(380, 70), new Color(0.1f, 0.45f, 0.2f, 0.92f));
        tutorial.gearText = UiKit.Label(gearUp, "Text", "Press to Shift in 2 Gear", UiKit.Centre, Vector2.Zero, new Vector2(360, 60), 26);
        // Shifting hides the hint again: the gear-up button closes it.
        var shift = control.transform.Find("GEAR UP")!.GetComponent<Button>()!;
        // The listener carries its argument: a click calls SetActive(false) on the hint panel.
        shift.onClick.AddListener(gearUp, nameof(GameObject.SetActive), false);
        gearUp.AddComponent<HideOnGearChange>().car = controller;
        // Hidden returns the panel it hides, so hiding and handing over are one step, taken once
        // the panel is complete.
        tutorial.gearUp = UiKit.Hidden(gearUp);
        var nos = UiKit.Panel(canvas, "Boost hint", UiKit.Right, new Vector2(-210, -10), new Vector2(380, 70), new Color(0.15f, 0.3f, 0.8f, 0.92f));
        UiKit.Label(nos, "Text", "Top gear: hold NOS for the boost", UiKit.Centre, Vector2.Zero, new Vector2(360, 60), 24);
        tutorial.NosUp = UiKit.Hidden(nos);
        // The way out at any time, as every screen has: Esc (or the pad's Start) back to the garage.
        var leave = UiKit.Button(canvas, "GARAGE", UiKit.TopLeft, new Vector2(20, -20), new Vector2(200, 56), tutorial, nameof(TutorialScript.MainMenu), KeyCode.Escape);
        leave.GetComponent<UIKeyBinding>()!.alternateKey = KeyCode.JoystickButton7;
        // Below the banner a garage visit may have left up.
        UiKit.Label(canvas, "Intro", "TUTORIAL: hold GAS, shift up in the green", UiKit.Top, new Vector2(0, -76), new Vector2(900, 40), 26, TextAnchor.MiddleCenter, UiKit.Accent);

        SoundBoards.Build();
        // No advertising card covers the drive.
        new GameObject("Card hold").AddComponent<CardHold>().newRaceLoop = false;
        // Covers the canvas behind the closing card. It is this backdrop, not the inner card, that
        // is hidden and passed on as tutComplete.
        var done = UiKit.Backdrop(canvas, "Tutorial complete");
        var card = UiKit.Panel(done, "Card", UiKit.Centre, Vector2.Zero, new Vector2(620, 300));
        UiKit.Label(card, "Heading", "TUTORIAL COMPLETE", UiKit.Top, new Vector2(0, -55), new Vector2(560, 60), 42, TextAnchor.MiddleCenter, UiKit.Accent);
        UiKit.Label(card, "Body", "Shift in the green for a perfect shift and a full turbo.", UiKit.Centre, new Vector2(0, 10), new Vector2(560, 40), 22);
        // Sits on the car because that is the body entering the trigger boxes. It is added before
        // the GARAGE button, which binds to its MainMenu method.
        var finish = car.AddComponent<collisiondetectionTutorial>();
        var back = UiKit.Button(card, "GARAGE", UiKit.Bottom, new Vector2(0, 50), new Vector2(260, 60), finish, nameof(collisiondetectionTutorial.MainMenu), KeyCode.Return, accent: true);
        // Escape also belongs to the corner GARAGE button; that one calls MainMenu on
        // TutorialScript, this one on the car's component.
        back.GetComponent<UIKeyBinding>()!.alternateKey = KeyCode.Escape;
        finish.player = car;
        finish.tutComplete = UiKit.Hidden(done);
        finish.control = control;
    }

    /// <summary>
    /// Makes an invisible box that reports contact without stopping the car. The tag is what tells
    /// the two finish boxes apart, so it must stay as given.
    /// </summary>
    private static void Trigger(string name, string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
    }

    /// <summary>
    /// Returns the common parent of the controls, so the whole set can be passed on and hidden as
    /// one object.
    /// </summary>
    private static GameObject Controls(GameObject canvas)
    {
        var controls = new GameObject("Controls");
        controls.transform.SetParent(canvas.transform, false);
        controls.AddComponent<RectTransform>().Stretch();
        var buttons = controls.AddComponent<Zeph_MobileButtons>();
        buttons.gasButton = Pedal(controls, "GAS", UiKit.BottomRight, new Vector2(-40, 40), new Vector2(150, 220), new Color(0.2f, 0.75f, 0.3f), Gas);
        buttons.brakeButton = Pedal(controls, "BRAKE", UiKit.BottomLeft, new Vector2(40, 40), new Vector2(150, 160), new Color(0.85f, 0.2f, 0.18f), KeyCode.S);
        buttons.NOSButton = Pedal(controls, "NOS", UiKit.BottomRight, new Vector2(-210, 40), new Vector2(120, 120), new Color(0.2f, 0.45f, 1f), Nitrous);
        var up = UiKit.Silent(UiKit.Button(controls, "SHIFT +", UiKit.BottomRight, new Vector2(-40, 290), new Vector2(150, 90), buttons, nameof(Zeph_MobileButtons.gearup), GearUp));
        // Build finds this button by exactly this name, while its caption stays SHIFT +. Renaming
        // it here means changing that lookup as well.
        up.gameObject.name = "GEAR UP";
        ShiftPaddle.Fit(up, buttons, up: true);
        UiKit.MoreKeys(up.gameObject, KeyCode.E, KeyCode.JoystickButton5);
        var down = UiKit.Silent(UiKit.Button(controls, "SHIFT -", UiKit.BottomLeft, new Vector2(40, 230), new Vector2(150, 90), buttons, nameof(Zeph_MobileButtons.geardown), GearDown));
        down.gameObject.name = "GEAR DOWN";
        ShiftPaddle.Fit(down, buttons, up: false);
        UiKit.MoreKeys(down.gameObject, KeyCode.LeftControl, KeyCode.JoystickButton4);
        // The extra keys sit in a binding of their own, and Pedal sets takesHeldKey only on the
        // first one, so the flag is repeated here for each pedal.
        UiKit.MoreKeys(buttons.gasButton.gameObject, KeyCode.UpArrow, KeyCode.JoystickButton0).takesHeldKey = true;
        UiKit.MoreKeys(buttons.brakeButton.gameObject, KeyCode.DownArrow, KeyCode.JoystickButton1).takesHeldKey = true;
        UiKit.MoreKeys(buttons.NOSButton.gameObject, KeyCode.N, KeyCode.JoystickButton2).takesHeldKey = true;
        RaceStripScene.MouseDriving(buttons.gasButton.gameObject, up.gameObject, down.gameObject, new Color(0.05f, 0.05f, 0.07f, 0.8f), new Color(1f, 1f, 1f, 0.75f));
        buttons.cam_era = new GameObject("Feedback point");
        buttons.earlyshift = Feedback("Early Shift", "EARLY SHIFT", new Color(1f, 0.75f, 0.2f));
        buttons.perfectshift = Feedback("Perfect Shift", "PERFECT SHIFT!", new Color(0.3f, 1f, 0.4f));
        buttons.lateshift = Feedback("Late Shift", "LATE SHIFT", new Color(1f, 0.3f, 0.25f));
        return controls;
    }

    /// <summary>
    /// Differs from the shift buttons in having a Zeph_UIController and no Button, so a pedal has
    /// no click listener. The colour's alpha is replaced by 0.8.
    /// </summary>
    private static Zeph_UIController Pedal(GameObject parent, string name, Vector2 corner, Vector2 position, Vector2 size, Color colour, KeyCode key)
    {
        var go = UiKit.Element(parent, name, corner, position, size);
        var face = go.AddComponent<Image>();
        face.color = new Color(colour.r, colour.g, colour.b, 0.8f);
        face.cornerRadius = 16f;
        var binding = go.AddComponent<UIKeyBinding>();
        binding.key = key;
        // A pedal key held while the controls were hidden holds the pedal again when they come back.
        binding.takesHeldKey = true;
        UiKit.Label(go, "Caption", name, UiKit.Centre, Vector2.Zero, size, 24, TextAnchor.MiddleCenter, new Color(0.05f, 0.05f, 0.07f));
        return go.AddComponent<Zeph_UIController>();
    }

    /// <summary>
    /// Makes a message template with its own canvas, centred at 70 percent of the height. Order 20
    /// ranks it above canvases with a lower sorting order, and 0.9 is the time given to its
    /// ObjectDestroyer.
    /// </summary>
    private static GameObject Feedback(string name, string message, Color colour)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = 20;
        var text = UiKit.Label(root, "Message", message, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(700, 90), 56, TextAnchor.MiddleCenter, colour);
        text.shadow = true;
        root.AddComponent<Quartermile.Shell.ObjectDestroyer>().time = 0.9f;
        return root;
    }
}
