using System.Numerics;
using Quartermile.Content.Cars;
using Quartermile.Content.Sounds;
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
using static Quartermile.Content.Strips.StripLayout;

namespace Quartermile.Scenes;

/// <summary>
/// A race scene: one quarter-mile strip in its own mood, the finish and slow-motion triggers, the
/// opening and finish cameras, the countdown, the progress sliders, the panels with their buttons, the
/// sound board and the two cars.
/// </summary>
public sealed class RaceStripScene(StripLook look, StripContentLibrary? library = null) : SceneDefinition
{
    private readonly StripContentLibrary _library = library ?? new StripContentLibrary();

    /// <summary>The three strips and their build indices.</summary>
    public static readonly (int BuildIndex, StripLook Look)[] Strips = [(4, StripLook.Day), (5, StripLook.Dusk), (6, StripLook.Night)];

    private StripContent? _content;

    // The build index this strip is registered at.
    private int BuildIndex
    {
        get
        {
            foreach (var (index, l) in Strips) if (ReferenceEquals(l, look) || Equals(l, look)) return index;
            return -1;
        }
    }

    /// <summary>The parts of a built race scene that other builders and tests reach.</summary>
    public sealed class Parts
    {
        public startingscript Controller = null!;
        public completiondetection Opening = null!;
        public GameObject Control = null!;
        public GameObject Hud = null!;
        public GameObject FinishCamera = null!;
        public GameObject MainCamera = null!;
    }

    /// <summary>The parts of the race scene the running engine built last (for tests and the autoplay).</summary>
    public static Parts? Last => EngineRuntime.Current?.Services.Find<Parts>();

    protected override void Prepare(Action<float> progress) => _content = _library.Get(look, progress);

    public override void Build()
    {
        new GameObject("Selected car check").AddComponent<SelectedCarCheck>();
        var content = _content ??= _library.Get(look);
        var vehicles = VehicleAssets.Shared();
        Time.fixedDeltaTime = Zeph_Settings.Instance.fixedTimeStep;
        var strip = StripBuilder.Build(content, vehicles.Asphalt);
        strip.transform.Find("Crowd")?.gameObject.AddComponent<CrowdCheer>();
        strip.transform.Find("Ribbon boards")?.gameObject.AddComponent<RibbonScroll>();
        var parts = new Parts();
        Beds(SoundBoards.Build(), look);
        // No advertising card covers the countdown or the run; a race starts a new race loop.
        new GameObject("Card hold").AddComponent<CardHold>();
        var ui = UiKit.Canvas("Race interface", 10);
        var controller = Finish(parts);
        Tower(controller);
        SlowMotionLine();
        var opening = OpeningTrigger();
        Cameras(parts, ui, opening);
        Progress(ui, controller);
        Panels(ui, controller, parts);
        var buttons = TouchControls(parts.Control, ui);
        var tapes = RaceTapeParts.Begin();
        var player = Cars(vehicles);
        Opponents(vehicles);
        parts.Hud = Dashboard(ui);
        RaceTapeParts.Finish(tapes, controller, buttons, parts.Control, player, BuildIndex);
        var telemetry = new GameObject("Race telemetry").AddComponent<RaceTelemetry>();
        telemetry.controller = controller;
        telemetry.controls = buttons;
        if (player is not null)
        {
            var rig = parts.MainCamera.AddComponent<Zeph_Camera>();
            rig.playerCar = player.transform;
            // The side view from the player's outer side, over the barrier: from the other side it looked through the rival.
            rig.sideDistance = PlayerLaneX < OpponentLaneX ? -6f : 6f;
            rig.sideHeight = 2.4f;
        }
        parts.Controller = controller;
        EngineRuntime.Current?.Services.Register(parts);
    }

    // The crowd and the strip's air, quiet under the engines; silent with the effects switched off.
    private static void Beds(GameSounds board, StripLook look)
    {
        var mood = look == StripLook.Night ? AmbienceBed.Mood.Night : look == StripLook.Dusk ? AmbienceBed.Mood.Dusk : AmbienceBed.Mood.Day;
        AudioSource Bed(string name, AudioClip clip, float volume)
        {
            var go = new GameObject(name);
            go.transform.SetParent(board.transform, false);
            var source = go.AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = true;
            source.volume = volume;
            return source;
        }
        var beds = board.gameObject.AddComponent<SoundBeds>();
        beds.board = board;
        beds.beds = [Bed("Crowd", StripSounds.Crowd(), 0.3f), Bed("Ambience", StripSounds.Ambience(mood), 0.35f)];
    }

    private static startingscript Finish(Parts parts)
    {
        var finish = new GameObject("Finish") { tag = "Finish" };
        finish.transform.position = new Vector3(0, 1.5f, FinishZ + FinishDepth * 0.5f);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2 * HalfWidth, 3f, FinishDepth);
        trigger.isTrigger = true;
        var point = new GameObject("Finish point");
        point.transform.position = new Vector3(0, 0.5f, FinishZ);
        var controller = finish.AddComponent<startingscript>();
        controller.finishpoint = point;
        return controller;
    }

    // The start tower's lamp columns, one facing each lane, lit by the start sequence.
    private static void Tower(startingscript controller)
    {
        var root = new GameObject("Start tower lamps");
        var tower = root.AddComponent<StartTower>();
        tower.race = controller;
        var b = new MeshBuilder();
        b.Box(System.Numerics.Vector3.Zero, new Vector3(0.16f, 0.16f, 0.05f), new Color32(255, 255, 255, 255));
        var mesh = b.Build("start lamp");
        var template = new Material { name = "start lamp", color = Color.white };
        template.SetFloat("_Unlit", 1f);
        // A column for each lane on the face the drivers see, and the same on the back for the cameras down the strip.
        var lamps = new Material?[4 * StartLights.LampCount];
        int n = 0;
        foreach (float face in new[] { -0.18f, 0.18f })
        foreach (float side in new[] { -0.2f, 0.2f })
            for (int row = 0; row < StartLights.LampCount; row++)
            {
                var lamp = new GameObject("Lamp " + (StartLights.Lamp)row);
                lamp.transform.SetParent(root.transform, false);
                lamp.transform.localPosition = new Vector3(side, TowerLampTop - row * TowerLampPitch, StartZ - 1.5f + face);
                lamp.AddComponent<MeshFilter>().sharedMesh = mesh;
                var material = new Material(template) { name = "start lamp " + row };
                lamp.AddComponent<MeshRenderer>().sharedMaterial = material;
                lamps[n++] = material;
            }
        tower.lamps = lamps;
    }

    private const float TowerLampTop = 3.38f, TowerLampPitch = 0.27f;

    private static void SlowMotionLine()
    {
        var line = new GameObject("Finish line") { tag = "FinishLine" };
        line.transform.position = new Vector3(0, 1.5f, FinishLineZ + 1f);
        var trigger = line.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2 * HalfWidth, 3f, 2f);
        trigger.isTrigger = true;
    }

    // The half-speed trigger stands in the shut-down area: reached only by a car the finish did not hold.
    private static GameObject OpeningTrigger()
    {
        var go = new GameObject("Opening and shut-down");
        go.transform.position = new Vector3(0, 1.5f, FinishZ + 60f);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2 * HalfWidth, 3f, 4f);
        trigger.isTrigger = true;
        return go;
    }

    private static GameObject Camera(string name, Vector3 position, Vector3 lookAt, float fov, float depth)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.depth = depth;
        cam.farClipPlane = 2500f;
        // The strip's sky surrounds every camera here, so the colour needs no clearing, only depth.
        cam.clearFlags = CameraClearFlags.Depth;
        return go;
    }

    private static void Cameras(Parts parts, GameObject ui, GameObject openingObject)
    {
        var stage = new Vector3(0, 0.6f, StartZ - StageOffset);
        var main = Camera("Main camera", new Vector3(PlayerLaneX, 2.4f, StartZ - StageOffset - 7.5f), new Vector3(PlayerLaneX, 1f, StartZ + 20f), 60f, 0f);
        main.tag = "MainCamera";
        main.AddComponent<AudioListener>();
        parts.MainCamera = main;
        var cams = new GameObject?[4];
        // High on the far side behind the line, clear of the grandstand roof on the player's side.
        cams[0] = Camera("Opening wide", new Vector3(HalfWidth + 14f, 9f, StartZ - 28f), stage, 50f, 10f);
        cams[1] = Camera("Opening side", new Vector3(PlayerLaneX - 5.2f, 1.1f, StartZ - StageOffset + 4.5f), new Vector3(PlayerLaneX + 1f, 0.6f, StartZ - StageOffset - 0.5f), 50f, 10f);
        cams[2] = Camera("Opening front", new Vector3(0, 1.6f, StartZ + 14f), stage, 40f, 10f);
        cams[1]!.SetActive(false);
        cams[2]!.SetActive(false);
        // Entry 3 is the countdown backdrop: hidden with the label.
        // In the top-left corner, clear of the start tower every opening camera looks at.
        var backdrop = UiKit.Panel(ui, "Countdown backdrop", new Vector2(0f, 1f), new Vector2(36, -96), new Vector2(200, 130), UiKit.HudPanelColor);
        cams[3] = backdrop;
        var label = UiKit.HudLabel(ui, "Countdown", "", new Vector2(0f, 1f), new Vector2(36, -96), new Vector2(200, 130), 96, colour: UiKit.Accent);
        // On the trigger object itself, so that its trigger rules see the cars.
        var opening = openingObject.AddComponent<completiondetection>();
        opening.timer = label;
        opening.cameras = cams;
        parts.Opening = opening;

        // Low on the player's side of the strip, just past the line, looking back at the cars coming in.
        var finishCam = Camera("Finish camera", new Vector3(PlayerLaneX - 3.6f, 0.9f, FinishZ + 14f), new Vector3(PlayerLaneX, 0.8f, FinishZ - 30f), 34f, 20f);
        finishCam.tag = "newcam";
        finishCam.AddComponent<FinishCameraAim>();
        parts.FinishCamera = finishCam;
    }

    private static void Progress(GameObject ui, startingscript controller)
    {
        var strip = UiKit.Panel(ui, "Progress", new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(560, 64), UiKit.HudPanelColor);
        UiKit.HudLabel(strip, "You", "YOU", new Vector2(0, 0.5f), new Vector2(5, 13), new Vector2(70, 24), 18);
        UiKit.HudLabel(strip, "Rival", "RIVAL", new Vector2(0, 0.5f), new Vector2(5, -13), new Vector2(70, 24), 18, colour: UiKit.Dim);
        controller.Player = UiKit.Bar(strip, "Player progress", new Vector2(0.5f), new Vector2(30, 13), new Vector2(460, 14), fill: UiKit.Accent);
        controller.Opponent = UiKit.Bar(strip, "Opponent progress", new Vector2(0.5f), new Vector2(30, -13), new Vector2(460, 14), fill: new Color(0.3f, 0.7f, 1f));
        // The sliders hold the distance still to go; the bars fill with the distance covered.
        controller.Player.fillFromMax = controller.Opponent.fillFromMax = true;
    }

    private static void Panels(GameObject ui, startingscript c, Parts parts)
    {
        var control = UiKit.Fill(ui, "Controls");
        c.control = control;
        parts.Control = control;
        var pauseButton = UiKit.HudButton(control, "Pause button", "II", new Vector2(1f, 1f), new Vector2(-18, -12), new Vector2(64, 64), c, nameof(startingscript._gamePause), KeyCode.P);
        UiKit.MoreKeys(pauseButton.gameObject, KeyCode.JoystickButton7, KeyCode.Escape);

        // Raised clear of the tachometer and its shift light at the bottom centre.
        var pause = UiKit.Panel(ui, "Pause panel", new Vector2(0.5f), new Vector2(0, 88), new Vector2(420, 370), UiKit.HudPanelColor);
        UiKit.HudLabel(pause, "Title", "PAUSED", new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(400, 60), 44);
        var resume = UiKit.HudButton(pause, "Resume", "RESUME", new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(300, 56), c, nameof(startingscript.resume), KeyCode.Escape, UiKit.Accent);
        // The key that paused resumes too.
        if (resume.GetComponent<UIKeyBinding>() is { alternateKey: KeyCode.None } binding) binding.alternateKey = KeyCode.P;
        UiKit.HudButton(pause, "Restart", "RESTART", new Vector2(0.5f, 1f), new Vector2(0, -158), new Vector2(300, 56), c, nameof(startingscript.restart), KeyCode.R);
        UiKit.HudButton(pause, "Home", "GARAGE", new Vector2(0.5f, 1f), new Vector2(0, -224), new Vector2(300, 56), c, nameof(startingscript.homePress), KeyCode.H);
        UiKit.HudButton(pause, "Rate", "RATE US", new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(300, 56), c, nameof(startingscript.rateus), KeyCode.U);
        pause.SetActive(false);
        c.gamePause = pause;

        var lost = UiKit.Panel(ui, "Loss panel", new Vector2(0.5f), new Vector2(0, 88), new Vector2(460, 370), UiKit.HudPanelColor);
        UiKit.HudLabel(lost, "Title", "YOU LOST", new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(440, 64), 52, colour: new Color(1f, 0.35f, 0.3f));
        var again = UiKit.HudButton(lost, "Restart", "RACE AGAIN", new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(320, 56), c, nameof(startingscript.restart1), KeyCode.R, UiKit.Accent);
        // The panel's way on, as on every other screen (R still works).
        UiKit.AlsoEnter(again.gameObject, hint: true);
        // The timeslip of a lost race, on the results screen.
        var slip = lost.AddComponent<LossTimeslip>();
        UiKit.HudButton(lost, "Timeslip", "TIMESLIP", new Vector2(0.5f, 1f), new Vector2(0, -158), new Vector2(320, 56), slip, nameof(LossTimeslip.ShowTimeslip), KeyCode.T);
        UiKit.HudButton(lost, "Home", "GARAGE", new Vector2(0.5f, 1f), new Vector2(0, -224), new Vector2(320, 56), c, nameof(startingscript.homePress1), KeyCode.H);
        UiKit.MoreKeys(lost.transform.Find("Home")!.gameObject, KeyCode.Escape);
        UiKit.HudButton(lost, "Rate", "RATE US", new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(320, 56), c, nameof(startingscript.rateus1), KeyCode.U);
        lost.SetActive(false);
        c.gameOver = lost;

        var won = UiKit.Panel(ui, "Win panel", new Vector2(0.5f, 0.7f), new Vector2(0, 26), new Vector2(460, 130), UiKit.HudPanelColor);
        UiKit.HudLabel(won, "Title", "YOU WON", new Vector2(0.5f), new Vector2(0, 10), new Vector2(440, 80), 64, colour: new Color(0.4f, 1f, 0.5f));
        UiKit.HudLabel(won, "Subtitle", "results coming up", new Vector2(0.5f), new Vector2(0, -40), new Vector2(440, 30), 20, colour: UiKit.Dim);
        won.SetActive(false);
        c.gameComplete = won;
    }

    private static GameObject? Cars(VehicleAssets vehicles)
    {
        // The check built first stores the same clamp before the cars' scripts read the key.
        int selected = Math.Clamp(RaceTapeParts.CarModel(), 0, CarProfile.PlayerCars.Length - 1);
        var playerTemplate = Resources.Load<GameObject>(VehicleAssets.PlayerCarPath + selected);
        var placeholderTemplate = Resources.Load<GameObject>(VehicleAssets.OpponentCarPath + "0");
        if (playerTemplate is null || placeholderTemplate is null)
        {
            Debug.LogError($"race scene: no car template at \"{VehicleAssets.PlayerCarPath}{selected}\" or \"{VehicleAssets.OpponentCarPath}0\"; the race has no cars");
            return null;
        }
        var player = EngineObject.Instantiate(playerTemplate, new Vector3(PlayerLaneX, 0.05f, StartZ - StageOffset), Quaternion.Identity);
        player.name = "Player car";
        player.tag = "Player";
        player.AddComponent<collisiondetectionPlayer>();
        // The placeholder opponent: replaced by a random model when the scene starts.
        var placeholder = EngineObject.Instantiate(placeholderTemplate, new Vector3(OpponentLaneX, 0.05f, StartZ - StageOffset), Quaternion.Identity);
        placeholder.name = "Opponent placeholder";
        placeholder.tag = "Opponent";

        var dresser = new GameObject("Car dressing").AddComponent<opponentvisuals>();
        var m = vehicles.Materials;
        var profile = CarProfile.PlayerCars[Math.Clamp(selected, 0, CarProfile.PlayerCars.Length - 1)];
        dresser.playercar = m.bodycolor;
        // The player's car wears its own decal and rim materials: the shared per-number ones stay as they are.
        dresser.playerdecal = new Material(m.Decal(profile.DecalNumber)) { name = "Race player decal" };
        dresser.playerrims = new Material(m.Rim(profile.RimNumber)) { name = "Race player rims" };
        foreach (var renderer in player.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.name == "Decals") renderer.sharedMaterial = dresser.playerdecal;
            else if (renderer.name == "Rim") renderer.sharedMaterial = dresser.playerrims;
        }
        dresser.playerdecals = new Texture2D?[CarTextures.DecalCount];
        dresser.playerrimsM = new Texture2D?[CarTextures.RimCount];
        dresser.playerrimsB = new Texture2D?[CarTextures.RimCount];
        for (int i = 0; i < CarTextures.DecalCount; i++) dresser.playerdecals[i] = m.Decal(i).mainTexture;
        for (int i = 0; i < CarTextures.RimCount; i++)
        {
            dresser.playerrimsM[i] = m.Rim(i).mainTexture;
            dresser.playerrimsB[i] = m.Rim(i).GetTexture("_BumpMap");
        }
        dresser.decals = dresser.playerdecals;
        dresser.rimsM = dresser.playerrimsM;
        dresser.rimsB = dresser.playerrimsB;
        dresser.decal = new Material(m.Decal(0)) { name = "Race opponent decal" };
        dresser.rims = new Material(m.Rim(0)) { name = "Race opponent rims" };
        dresser.body = new Material(m.OpponentBodies[0]) { name = "Race opponent body" };
        return player;
    }

    private static void Opponents(VehicleAssets vehicles)
    {
        var go = new GameObject("Opponent spawn");
        var spawn = go.AddComponent<opponentspawn>();
        spawn.selectableVehicles = new Zeph_CarControllerV4?[CarProfile.OpponentCars.Length];
        for (int i = 0; i < spawn.selectableVehicles.Length; i++)
        {
            var template = Resources.Load<GameObject>(VehicleAssets.OpponentCarPath + i);
            if (template is null) continue;
            // The copy must be the object the race scripts find as the opponent.
            template.tag = "Opponent";
            spawn.selectableVehicles[i] = template.GetComponent<Zeph_CarControllerV4>();
        }
        var dresser = EngineObject.FindObjectOfType<opponentvisuals>();
        var livery = go.AddComponent<RaceLivery>();
        livery.body = dresser?.body;
        livery.decal = dresser?.decal;
        livery.rims = dresser?.rims;
    }

    private static Zeph_MobileButtons TouchControls(GameObject control, GameObject ui)
    {
        var root = UiKit.Fill(control, "Touch controls");
        Zeph_UIController Pedal(string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, KeyCode key, KeyCode alt, KeyCode pad, Color color)
        {
            var go = UiKit.Panel(root, name, anchor, position, size, color);
            UiKit.HudLabel(go, "Caption", caption, new Vector2(0.5f), Vector2.Zero, size, 26);
            var binding = go.AddComponent<UIKeyBinding>();
            binding.key = key;
            binding.alternateKey = alt;
            // A pedal key held through a pause holds the pedal again when the race resumes.
            binding.takesHeldKey = true;
            UiKit.MoreKeys(go, pad).takesHeldKey = true;
            return go.AddComponent<Zeph_UIController>();
        }
        var buttons = root.AddComponent<Zeph_MobileButtons>();
        // One scheme for every driving screen: keys as the settings asset binds them, a second key, and a gamepad button.
        buttons.gasButton = Pedal("Gas", "GAS", new Vector2(1f, 0f), new Vector2(-35, 20), new Vector2(150, 200), KeyCode.W, KeyCode.UpArrow, KeyCode.JoystickButton0, new Color(0.1f, 0.45f, 0.2f, 0.8f));
        buttons.brakeButton = Pedal("Brake", "BRAKE", new Vector2(0f, 0f), new Vector2(35, 20), new Vector2(150, 160), KeyCode.S, KeyCode.DownArrow, KeyCode.JoystickButton1, new Color(0.5f, 0.12f, 0.1f, 0.8f));
        buttons.NOSButton = Pedal("NOS", "NOS", new Vector2(1f, 0f), new Vector2(-210, 20), new Vector2(120, 120), KeyCode.F, KeyCode.N, KeyCode.JoystickButton2, new Color(0.1f, 0.3f, 0.6f, 0.85f));
        var up = UiKit.HudButton(root, "Gear up", "SHIFT +", new Vector2(1f, 0f), new Vector2(-35, 255), new Vector2(150, 90), buttons, nameof(Zeph_MobileButtons.gearup), KeyCode.LeftShift, UiKit.Accent);
        ShiftPaddle.Fit(up, buttons, up: true);
        UiKit.MoreKeys(up.gameObject, KeyCode.E, KeyCode.JoystickButton5);
        UiKit.Silent(up);
        var down = UiKit.Silent(UiKit.HudButton(root, "Gear down", "SHIFT -", new Vector2(0f, 0f), new Vector2(35, 210), new Vector2(150, 80), buttons, nameof(Zeph_MobileButtons.geardown), KeyCode.LeftControl));
        ShiftPaddle.Fit(down, buttons, up: false);
        UiKit.MoreKeys(down.gameObject, KeyCode.Q, KeyCode.JoystickButton4);
        // Light on every fill the controls have, the accent one too.
        var light = new Color(0.95f, 0.95f, 0.97f, 0.8f);
        MouseDriving(buttons.gasButton.gameObject, up.gameObject, down.gameObject, light, light);
        var cam = UiKit.HudButton(root, "Camera", "CAM", new Vector2(1f, 1f), new Vector2(-90, -12), new Vector2(110, 64), buttons, nameof(Zeph_MobileButtons.ChangeCamera), KeyCode.C);
        UiKit.MoreKeys(cam.gameObject, KeyCode.JoystickButton3);
        buttons.earlyshift = Feedback("EARLY SHIFT", new Color(1f, 0.82f, 0.2f));
        buttons.perfectshift = Feedback("PERFECT SHIFT", new Color(0.3f, 1f, 0.4f));
        buttons.lateshift = Feedback("LATE SHIFT", new Color(1f, 0.3f, 0.25f));
        buttons.cam_era = new GameObject("Feedback point");
        return buttons;
    }

    /// <summary>Captions naming the mouse's driving controls on the controls they work.</summary>
    internal const string MouseGasCaption = "or right mouse", MouseUpCaption = "or wheel up", MouseDownCaption = "or wheel down";

    /// <summary>
    /// The mouse drives beside the left button's presses on the controls: the right button held anywhere holds the gas
    /// pedal as its key does, and each wheel notch works a gear button as one press of its key, so the left button stays
    /// free for NOS. They are bindings of those controls, so they work only while the controls show, never a panel.
    /// </summary>
    internal static void MouseDriving(GameObject gas, GameObject up, GameObject down, Color pedalCaption, Color buttonCaption)
    {
        UiKit.MoreKeys(gas, KeyCode.Mouse1).takesHeldKey = true;
        UiKit.MoreKeys(up, KeyCode.MouseWheelUp);
        UiKit.MoreKeys(down, KeyCode.MouseWheelDown);
        MouseCaption(gas, MouseGasCaption, pedalCaption);
        MouseCaption(up, MouseUpCaption, buttonCaption);
        MouseCaption(down, MouseDownCaption, buttonCaption);
    }

    // A small line along the bottom of a control.
    private static void MouseCaption(GameObject control, string text, Color colour)
    {
        float width = control.GetComponent<RectTransform>()!.sizeDelta.X;
        var label = UiKit.Label(control, "Mouse caption", text, new Vector2(0.5f, 0f), new Vector2(0, 3), new Vector2(width, 20), 14, colour: colour);
        label.raycastTarget = false;
    }

    // A pop-up of its own canvas, removed a second after it appears.
    private static GameObject Feedback(string caption, Color color)
    {
        var root = GameObject.CreateTemplate(caption);
        root.AddComponent<Canvas>().sortingOrder = 30;
        root.AddComponent<RectTransform>().Stretch();
        var panel = UiKit.Panel(root, "Pop-up", new Vector2(0.5f, 0.72f), new Vector2(0, 18.48f), new Vector2(420, 84), UiKit.HudPanelColor);
        UiKit.HudLabel(panel, "Caption", caption, new Vector2(0.5f), Vector2.Zero, new Vector2(420, 84), 44, colour: color);
        root.AddComponent<ObjectDestroyer>().time = 1f;
        return root;
    }

    /// <summary>The race dashboard (tachometer with the perfect-shift window and shift light, gear, speed, nitrous and turbo) following the car tagged "Player".</summary>
    internal static GameObject Dashboard(GameObject ui)
    {
        var hud = UiKit.Fill(ui, "Dashboard");
        var dash = hud.AddComponent<RaceDashboard>();
        var dial = UiKit.Panel(hud, "Tachometer", new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(220, 220), new Color(0.05f, 0.06f, 0.08f, 0.8f));
        dial.GetComponent<Image>()!.cornerRadius = 110f;
        Image Ring(string name, float share, Color color, float thickness)
        {
            var go = UiKit.Element(dial, name, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
            var img = go.AddComponent<Image>();
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Radial360;
            img.fillAmount = share;
            img.radialThickness = thickness;
            img.color = color;
            img.raycastTarget = false;
            return img;
        }
        // The window band: green up to the window's end, covered by the track up to its start.
        Ring("Dial track", RaceDashboard.Sweep, new Color(0.2f, 0.22f, 0.26f), 0.12f);
        Ring("Perfect window", RaceDashboard.DialShare(Zeph_MobileButtons.PerfectHigh), new Color(0.25f, 0.9f, 0.35f), 0.12f);
        Ring("Below window", RaceDashboard.DialShare(Zeph_MobileButtons.PerfectLow), new Color(0.2f, 0.22f, 0.26f), 0.12f);
        // The launch band, below the window, the same way.
        Ring("Launch band", RaceDashboard.DialShare(LaunchControl.BandHigh), RaceDashboard.LaunchBandColour, 0.12f);
        Ring("Below launch band", RaceDashboard.DialShare(LaunchControl.BandLow), new Color(0.2f, 0.22f, 0.26f), 0.12f);
        dash.rpmSweep = Ring("Rpm", 0f, UiKit.Accent, 0.1f);
        dash.rpmSweep.rectTransform.sizeDelta = new Vector2(168, 168);
        dash.gear = UiKit.HudLabel(dial, "Gear", "N", new Vector2(0.5f), new Vector2(0, 14), new Vector2(100, 70), 60);
        dash.speed = UiKit.HudLabel(dial, "Speed", "0", new Vector2(0.5f), new Vector2(0, -36), new Vector2(120, 34), 30, colour: UiKit.TextColor);
        UiKit.HudLabel(dial, "Unit", "km/h", new Vector2(0.5f), new Vector2(0, -62), new Vector2(100, 20), 16, colour: UiKit.Dim);
        var light = UiKit.Element(hud, "Shift light", new Vector2(0.5f, 0f), new Vector2(0, 241), new Vector2(120, 18));
        dash.shiftLight = light.AddComponent<Image>();
        dash.shiftLight.cornerRadius = 9f;
        Image Gauge(string name, float x, Color color)
        {
            UiKit.Panel(hud, name + " frame", new Vector2(0.5f, 0f), new Vector2(x, 30), new Vector2(26, 160), new Color(0.05f, 0.06f, 0.08f, 0.8f));
            var go = UiKit.Element(hud, name, new Vector2(0.5f, 0f), new Vector2(x, 35), new Vector2(18, 150));
            var img = go.AddComponent<Image>();
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Vertical;
            img.color = color;
            img.raycastTarget = false;
            UiKit.HudLabel(hud, name + " caption", name, new Vector2(0.5f, 0f), new Vector2(x, 8), new Vector2(60, 20), 14, colour: UiKit.Dim);
            return img;
        }
        dash.nitrous = Gauge("NOS", -150, new Color(0.3f, 0.65f, 1f));
        dash.turbo = Gauge("TURBO", 150, new Color(1f, 0.85f, 0.3f));
        // Why a pressed NOS button does not burn yet, over the shift light on a HUD panel that reads over any road;
        // shown only while that is so.
        dash.nitrousCueBox = UiKit.Panel(hud, "NOS cue", new Vector2(0.5f, 0f), new Vector2(0, 268), new Vector2(330, 36), UiKit.HudPanelColor);
        dash.nitrousCue = UiKit.HudLabel(dash.nitrousCueBox, "Text", RaceDashboard.CueWindow, new Vector2(0.5f), Vector2.Zero, new Vector2(330, 36), 22, colour: new Color(0.55f, 0.8f, 1f));
        dash.nitrousCueBox.SetActive(false);
        return hud;
    }
}
