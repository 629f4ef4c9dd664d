/*
 * Assembles the free-driving scene from code: ground and markings first, then the chosen car, a
 * chase camera, light and fog, and finally the on-screen controls and tachometer. Build fixes that
 * order because the camera rig and the dresser need the car instance, and Interface needs its
 * controller. Scenery goes through Ground and Visual, while the interface goes through Element, on
 * which Label, Button, Pedal and Press are layered. After Build the attached components do the
 * work; the scene class keeps no state of its own.
 */
using System.Numerics;
using Quartermile.Content.Cars;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Shell;
using Quartermile.Vehicle;

namespace Quartermile.Scenes;

/// <summary>
/// The test drive (build index 98): the car of "menuSelectedCar" on a long strip with the touch
/// controls, bound to the keyboard (W/Up gas, S/Down brake, E/Space gear up, Q gear down, Shift
/// nitrous, C camera) and a gamepad (A gas, B brake, RB up, LB down, X nitrous, Y camera), and a
/// tachometer that marks the perfect-shift window.
/// </summary>
public sealed class TestDriveScene : SceneDefinition
{
    /// <summary>The build index.</summary>
    public const int BuildIndex = 98;

    /// <summary>Length of the strip, metres.</summary>
    public const float StripLength = 1600f;

    /// <inheritdoc />
    public override void Build()
    {
        // The shared assets supply the surface materials for the ground, and TestDriveDresser
        // paints through the same shared set later.
        var assets = VehicleAssets.Shared();
        Scenery(assets);

        // The stored number is forced into the roster, so a saved -1 gives car 0 and a number past
        // the end gives the last car. That keeps the resource path below on an existing roster
        // entry.
        int index = Math.Clamp(PrefStore.GetInt("menuSelectedCar"), 0, CarProfile.PlayerCars.Length - 1);
        // The path is the common prefix followed by the index. A template has to exist there and
        // carry a Zeph_CarControllerV3, because the lines below use both directly.
        var template = Resources.Load<GameObject>(VehicleAssets.PlayerCarPath + index)!;
        var car = EngineObject.Instantiate(template, new Vector3(-2f, 0.05f, 0f), Quaternion.Identity);
        car.tag = "Player";
        var controller = car.GetComponent<Zeph_CarControllerV3>()!;
        // The dresser does its work in Start and skips decals and rims while its car is null, so
        // the field is set as soon as the component is added.
        new GameObject("Dresser").AddComponent<TestDriveDresser>().car = car;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        // Same x as the car, 7 m behind it and about 2.5 m up, so the view already looks along the
        // lane before the rig takes over.
        cameraObject.transform.position = new Vector3(-2f, 2.5f, -7f);
        var cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 2500f;
        cam.backgroundColor = new Color(0.52f, 0.66f, 0.82f);
        cameraObject.AddComponent<AudioListener>();
        var rig = cameraObject.AddComponent<Zeph_Camera>();
        rig.SetPlayerCar(car);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Vec.Euler(40f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 1f;
        // Fog is a global render setting, not part of any object here. Its end distance of 1400 m
        // lies inside the 2500 m far plane, so distant ground fades into the fog colour before the
        // camera would cut it off.
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.62f, 0.70f, 0.80f);
        RenderSettings.fogStartDistance = 200f;
        RenderSettings.fogEndDistance = 1400f;

        Interface(controller);
    }

    /// <summary>
    /// Lays the strip out along +Z with x across it. Only the four Ground slabs get colliders;
    /// lines, boards and gantry are drawn but cannot be hit.
    /// </summary>
    private static void Scenery(VehicleAssets assets)
    {
        // Launch pad concrete for the first 30 m, asphalt beyond; a grass verge either side.
        Ground("Launch Pad", new Vector3(0f, -0.5f, 5f), new Vector3(16f, 1f, 50f), assets.Concrete, new Color(0.55f, 0.55f, 0.53f));
        // Boxes are placed by their centre. The pad covers z from -20 to 30 (5 plus or minus 25)
        // and the strip z from 30 to 1630, so they meet without a gap. Both are 1 m thick and
        // centred at -0.5, which puts the driving surface at y = 0.
        Ground("Strip", new Vector3(0f, -0.5f, 30f + StripLength / 2f), new Vector3(16f, 1f, StripLength), assets.Asphalt, new Color(0.16f, 0.16f, 0.17f));
        // The verge is 40 m wide around x = -28, so its inner edge at -8 touches the edge of the
        // 16 m strip. Its top is at y = -0.02, a little below the asphalt, and it runs 50 m past
        // each end of the measured length.
        Ground("Verge Left", new Vector3(-28f, -0.52f, StripLength / 2f), new Vector3(40f, 1f, StripLength + 100f), assets.Grass, new Color(0.22f, 0.38f, 0.16f));
        Ground("Verge Right", new Vector3(28f, -0.52f, StripLength / 2f), new Vector3(40f, 1f, StripLength + 100f), assets.Grass, new Color(0.22f, 0.38f, 0.16f));

        var white = new Material { name = "Line", color = new Color(0.92f, 0.92f, 0.9f) };
        foreach (float x in (float[])[-7.6f, 0f, 7.6f])
            Visual("Lane Line", Primitives.Box(new Vector3(0.15f, 0.01f, StripLength + 30f)), white, new Vector3(x, 0.005f, StripLength / 2f));
        // Its top is at y = 0.012, just above the lane lines' 0.01, so the two do not share a
        // surface where they cross and flicker. Its centre, z = 2.2, is the zero point for the
        // distance boards.
        Visual("Start Line", Primitives.Box(new Vector3(16f, 0.012f, 0.4f)), white, new Vector3(0f, 0.006f, 2.2f));

        var board = new Material { name = "Board", color = new Color(1f, 0.55f, 0.1f) };
        foreach (float feet in (float[])[60f, 330f, 660f, 1000f, 1320f])
        {
            // Feet become metres and are counted from the start line: 660 ft is 201.168 m, so that
            // pair of boards stands at z = 203.368. The 1320 ft pair lands at 404.536, level with
            // the gantry at 2.2 + 402.34.
            float z = 2.2f + feet * 0.3048f;
            Visual("Board " + feet, Primitives.Box(new Vector3(0.2f, 2.4f, 1.6f)), board, new Vector3(9.5f, 1.2f, z));
            Visual("Board " + feet, Primitives.Box(new Vector3(0.2f, 2.4f, 1.6f)), board, new Vector3(-9.5f, 1.2f, z));
        }
        Visual("Finish Gantry", Primitives.Box(new Vector3(18f, 0.6f, 0.6f)), board, new Vector3(0f, 6f, 2.2f + 402.34f));
    }

    /// <summary>
    /// One size feeds both the drawn mesh and the collider, so what is seen and what the wheels
    /// touch agree. The surface argument is the physics material; the colour only affects drawing.
    /// </summary>
    private static void Ground(string name, Vector3 position, Vector3 size, PhysicMaterial surface, Color color)
    {
        var go = Visual(name, Primitives.Box(size), new Material { name = name, color = color }, position);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = surface;
    }

    /// <summary>
    /// Makes a drawn object without a collider and returns it, which lets Ground add the physics
    /// part.
    /// </summary>
    private static GameObject Visual(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Creates the touch controls and the tachometer under one canvas. Every widget reference is
    /// handed to Zeph_MobileButtons or Tachometer here, so a new control has to be wired here too.
    /// </summary>
    private static void Interface(Zeph_CarControllerV3 car)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        var controls = new GameObject("Controls");
        controls.transform.SetParent(canvas.transform, false);
        controls.AddComponent<RectTransform>().Stretch();
        var buttons = controls.AddComponent<Zeph_MobileButtons>();
        // The corner serves as anchor and pivot, so offsets point inwards and change sign with the
        // side. Gas covers 40 to 190 units from the right edge; NOS begins at 210, leaving a gap
        // of 20. Gas ends 260 units up, and Gear Up starts at 290.
        buttons.gasButton = Pedal(controls.transform, "Gas", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(150, 220), new Color(0.2f, 0.75f, 0.3f), KeyCode.W, KeyCode.UpArrow, KeyCode.JoystickButton0);
        buttons.brakeButton = Pedal(controls.transform, "Brake", new Vector2(0, 0), new Vector2(40, 40), new Vector2(150, 160), new Color(0.85f, 0.2f, 0.18f), KeyCode.S, KeyCode.DownArrow, KeyCode.JoystickButton1);
        // Nitrous is held with F or N, while left Shift and left Ctrl belong to the two gear
        // buttons below.
        buttons.NOSButton = Pedal(controls.transform, "NOS", new Vector2(1, 0), new Vector2(-210, 40), new Vector2(120, 120), new Color(0.2f, 0.45f, 1f), KeyCode.F, KeyCode.N, KeyCode.JoystickButton2);
        Press(controls.transform, "Gear Up", new Vector2(1, 0), new Vector2(-40, 290), new Vector2(150, 90), buttons, nameof(Zeph_MobileButtons.gearup), KeyCode.LeftShift, KeyCode.E, KeyCode.JoystickButton5);
        Press(controls.transform, "Gear Down", new Vector2(0, 0), new Vector2(40, 230), new Vector2(150, 90), buttons, nameof(Zeph_MobileButtons.geardown), KeyCode.LeftControl, KeyCode.Q, KeyCode.JoystickButton4);
        Press(controls.transform, "Camera", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(130, 60), buttons, nameof(Zeph_MobileButtons.ChangeCamera), KeyCode.C, KeyCode.None, KeyCode.JoystickButton3);

        var feedbackPoint = new GameObject("Feedback Point");
        buttons.cam_era = feedbackPoint;
        buttons.earlyshift = Feedback("Early Shift", "EARLY SHIFT", new Color(1f, 0.75f, 0.2f));
        buttons.perfectshift = Feedback("Perfect Shift", "PERFECT SHIFT!", new Color(0.3f, 1f, 0.4f));
        buttons.lateshift = Feedback("Late Shift", "LATE SHIFT", new Color(1f, 0.3f, 0.25f));

        // Tachometer: a bar across the bottom centre with the perfect window in green.
        var tach = Element("Tachometer", canvas.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(620, 110));
        var bg = tach.AddComponent<Image>();
        bg.color = new Color(0.03f, 0.04f, 0.06f, 0.78f);
        bg.cornerRadius = 12f;
        // The bar is stretched between the sides of its parent, so its width is the parent's plus
        // the negative size: 620 - 28 = 592, a margin of 14 on either side.
        var bar = Element("Bar", tach.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-28, 30));
        bar.AddComponent<Image>().color = new Color(0.14f, 0.15f, 0.18f, 1f);
        // Window and needle both start covering the whole bar, as full anchors with zero size give
        // them the parent's rectangle. The needle is a filled image on that same scale, so a fill
        // of 0.5 ends at 296 of the bar's 592 units.
        var window = Element("Perfect Window", bar.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        window.color = new Color(0.15f, 0.75f, 0.3f, 0.85f);
        var needle = Element("Needle", bar.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        needle.color = new Color(1f, 0.55f, 0.1f, 0.85f);
        needle.type = ImageType.Filled;
        needle.fillMethod = FillMethod.Horizontal;
        var light = Element("Shift Light", tach.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -12), new Vector2(44, 44)).AddComponent<Image>();
        // Half of the 44-unit side, which rounds the square into a disc.
        light.cornerRadius = 22f;
        var meter = tach.AddComponent<Tachometer>();
        meter.car = car;
        meter.needle = needle;
        meter.window = window;
        meter.shiftLight = light;
        meter.gearLabel = Label(tach.transform, "Gear", new Vector2(0, 1), new Vector2(16, -8), new Vector2(70, 56), 48);
        meter.speedLabel = Label(tach.transform, "Speed", new Vector2(0, 1), new Vector2(100, -14), new Vector2(220, 40), 30);
        meter.rpmLabel = Label(tach.transform, "Rpm", new Vector2(0, 1), new Vector2(330, -14), new Vector2(200, 40), 26);
    }

    /// <summary>
    /// A pedal gets a Zeph_UIController and no Button component, so it has no click listener; the
    /// caller stores the returned controller.
    /// </summary>
    private static Zeph_UIController Pedal(Transform parent, string name, Vector2 corner, Vector2 position, Vector2 size, Color color, KeyCode key, KeyCode alternate, KeyCode pad)
    {
        var go = Button(parent, name, corner, position, size, color, key, alternate, pad);
        return go.AddComponent<Zeph_UIController>();
    }

    /// <summary>
    /// For controls that act once per press. The method is bound by name, so it must exist on
    /// Zeph_MobileButtons; callers pass nameof to let the compiler catch a rename.
    /// </summary>
    private static void Press(Transform parent, string name, Vector2 corner, Vector2 position, Vector2 size, Zeph_MobileButtons target, string method, KeyCode key, KeyCode alternate, KeyCode pad)
    {
        var go = Button(parent, name, corner, position, size, new Color(0.9f, 0.9f, 0.95f), key, alternate, pad);
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(target, method);
        // The gear buttons shift on the press.
        if (method is nameof(Zeph_MobileButtons.gearup) or nameof(Zeph_MobileButtons.geardown))
            ShiftPaddle.Fit(button, target, method == nameof(Zeph_MobileButtons.gearup));
    }

    /// <summary>
    /// Shared body of pedals and press buttons: face, key bindings and caption. It adds no
    /// behaviour of its own, which Pedal and Press supply.
    /// </summary>
    private static GameObject Button(Transform parent, string name, Vector2 corner, Vector2 position, Vector2 size, Color color, KeyCode key, KeyCode alternate, KeyCode pad)
    {
        var go = Element(name, parent, corner, corner, corner, position, size);
        var face = go.AddComponent<Image>();
        // The caller's own alpha is dropped, so each face is equally see-through at 0.8.
        face.color = new Color(color.r, color.g, color.b, 0.8f);
        face.cornerRadius = 16f;
        var binding = go.AddComponent<UIKeyBinding>();
        binding.key = key;
        // A binding holds two keys, yet a control may need three. Gas puts W and Up in the first
        // binding and the pad button in a second one whose hint is hidden. Camera passes None as
        // alternate, so its pad button takes the free slot and no second binding is added.
        binding.alternateKey = alternate != KeyCode.None ? alternate : pad;
        if (alternate != KeyCode.None)
        {
            var padBinding = go.AddComponent<UIKeyBinding>();
            padBinding.key = pad;
            padBinding.showHint = false;
        }
        var caption = Label(go.transform, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, size, 24);
        caption.text = name.ToUpperInvariant();
        caption.alignment = TextAnchor.MiddleCenter;
        caption.color = new Color(0.05f, 0.05f, 0.07f);
        caption.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        return go;
    }

    /// <summary>
    /// Builds a message as a template with a canvas of its own, centred at 70 percent of the
    /// height. The ObjectDestroyer belongs to the template, so its 0.9 time setting comes with it.
    /// </summary>
    private static GameObject Feedback(string name, string message, Color color)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = 10;
        var text = Element("Message", root.transform, new Vector2(0.5f, 0.7f), new Vector2(0.5f, 0.7f), new Vector2(0.5f), Vector2.Zero, new Vector2(700, 90)).AddComponent<Text>();
        text.text = message;
        text.fontSize = 56;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        text.shadow = true;
        root.AddComponent<ObjectDestroyer>().time = 0.9f;
        return root;
    }

    /// <summary>
    /// Leaves the text unset, so the caller or, for the gauges, the Tachometer that receives the
    /// label has to supply it. Button overrides the left alignment for its captions.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 corner, Vector2 position, Vector2 size, int fontSize)
    {
        var text = Element(name, parent, corner, corner, corner, position, size).AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleLeft;
        text.shadow = true;
        return text;
    }

    /// <summary>
    /// The root helper for nearly all widgets here. With equal anchors, size is the real size; with
    /// anchors apart it is added to the span between them, so zero means as large as the parent.
    /// The parent is set first and the rectangle then laid out within it.
    /// </summary>
    private static GameObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
        return go;
    }
}
