/*
 * Assembles the engine demo in two stages. Prepare generates the textures, the hill terrain and
 * the click sound, reports its progress and leaves the results in private fields; Build reads
 * those fields, so it must run second. Build places the camera, lights, shapes, lamp trail and
 * smoke, and hands the light, particle system and sound to a ShowcaseDirector. BuildInterface
 * comes last: it reads the lamp's brightness back through the director, binds the slider and
 * button to its handlers and gives it the label to update.
 */
using System.Numerics;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;

namespace Quartermile.Scenes;

/// <summary>The engine showcase (build index 99): a lit floor, textured and normal-mapped shapes, a moving point light, smoke and a small interface.</summary>
public sealed class ShowcaseScene : SceneDefinition
{
    /// <summary>The build index.</summary>
    public const int BuildIndex = 99;

    /// <summary>
    /// Null until Prepare has run. The grass and sand textures reach the scene only through the
    /// terrain layers that Hills makes.
    /// </summary>
    private Texture2D? _tiles, _tilesNormal, _bricks, _bricksNormal, _smoke, _grass, _sand;
    private TerrainData? _hills;
    private AudioClip? _click;

    /// <inheritdoc />
    protected override void Prepare(Action<float> progress)
    {
        // One height array feeds both the colour texture and the normal map, so the shaded grooves
        // line up with the drawn ones. The size, 256, must be the same in all three calls; the
        // bricks below follow the same pattern.
        var tileHeights = ProceduralTextures.Tiles(256, 8, 8, 0.012f, 11);
        _tiles = ProceduralTextures.FromNoise(256, tileHeights, new Color(0.20f, 0.21f, 0.24f), new Color(0.62f, 0.63f, 0.66f), "Floor tiles");
        _tilesNormal = ProceduralTextures.NormalMap(256, tileHeights, 6f, "Floor tiles normal");
        progress(0.4f);
        var brickHeights = ProceduralTextures.Tiles(256, 4, 8, 0.02f, 23);
        _bricks = ProceduralTextures.FromNoise(256, brickHeights, new Color(0.25f, 0.10f, 0.07f), new Color(0.78f, 0.38f, 0.25f), "Bricks");
        _bricksNormal = ProceduralTextures.NormalMap(256, brickHeights, 8f, "Bricks normal");
        _smoke = ProceduralTextures.SoftDisc(64);
        progress(0.6f);
        _grass = ProceduralTextures.FromNoise(64, ProceduralTextures.Noise(64, 8, 3, 5), new Color(0.16f, 0.30f, 0.10f), new Color(0.36f, 0.52f, 0.20f), "Grass");
        _sand = ProceduralTextures.FromNoise(64, ProceduralTextures.Noise(64, 16, 2, 9), new Color(0.62f, 0.52f, 0.36f), new Color(0.84f, 0.74f, 0.54f), "Sand");
        _hills = Hills(_grass, _sand);
        progress(0.8f);
        _click = ShowcaseSounds.Click();
        progress(1f);
    }

    /// <inheritdoc />
    public override void Build()
    {
        // From 3.2 up and 8.5 back, aimed at a point 1 above the origin, the view tilts down by
        // about 14 degrees.
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0f, 3.2f, -8.5f);
        camera.transform.LookAt(new Vector3(0f, 1f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.46f, 0.58f, 0.74f);
        cam.fieldOfView = 55f;
        camera.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.transform.rotation = Vec.Euler(50f, -35f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.color = new Color(1f, 0.95f, 0.86f);
        sunLight.intensity = 0.9f;

        var floorMat = new Material { name = "Floor", mainTexture = _tiles, mainTextureScale = new Vector2(6f, 6f) };
        floorMat.SetTexture("_BumpMap", _tilesNormal);
        floorMat.SetFloat("_Glossiness", 0.35f);
        Shape("Floor", Primitives.Plane(30f, 1), floorMat, Vector3.Zero, castShadows: false);

        // The offset of -120 is half the terrain's 240 width, which centres it on x; along z it
        // runs from -60 to 180. The drop of 0.05 keeps ground of height zero from coinciding with
        // the floor plane at y 0.
        var terrain = Terrain.CreateTerrainGameObject(_hills!);
        terrain.transform.position = new Vector3(-120f, -0.05f, -60f);
        terrain.GetComponent<Terrain>()!.bakedTextureSize = 256;

        var brickMat = new Material { name = "Bricks", mainTexture = _bricks };
        brickMat.SetTexture("_BumpMap", _bricksNormal);
        brickMat.SetFloat("_Glossiness", 0.15f);
        // The centre sits at half the height (0.8 of 1.6), so the block rests on the floor. The
        // sphere and the drum are placed by the same rule; a change of size needs a matching
        // change of y.
        var crate = Shape("Brick block", Primitives.Box(new Vector3(1.6f, 1.6f, 1.6f)), brickMat, new Vector3(-2.4f, 0.8f, 0.5f));
        crate.transform.rotation = Vec.Euler(0f, 25f, 0f);

        var paint = new Material { name = "Paint", color = new Color(0.80f, 0.06f, 0.05f) };
        paint.SetFloat("_Glossiness", 0.85f);
        paint.SetFloat("_Fresnel", 0.6f);
        Shape("Paint sphere", Primitives.Sphere(0.9f, 48, 24), paint, new Vector3(0.2f, 0.9f, 0.2f));

        var metal = new Material { name = "Metal", color = new Color(0.75f, 0.76f, 0.8f) };
        metal.SetFloat("_Glossiness", 0.7f);
        metal.SetFloat("_Metallic", 0.8f);
        Shape("Metal drum", Primitives.Cylinder(0.6f, 1.8f, 40), metal, new Vector3(2.5f, 0.9f, 1.2f));

        var lamp = new GameObject("Moving light");
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.55f, 0.15f);
        light.intensity = 2.2f;
        light.range = 7f;
        var glow = new Material { name = "Lamp glow", color = new Color(1f, 0.7f, 0.3f) };
        glow.SetFloat("_Unlit", 1f);
        // Made at the origin and then parented without keeping its world position, so the bulb
        // sits exactly on the lamp and follows it. The light is at the bulb's centre, hence no
        // shadow from the bulb.
        var bulb = Shape("Bulb", Primitives.Sphere(0.12f, 12, 8), glow, Vector3.Zero, castShadows: false);
        bulb.transform.SetParent(lamp.transform, false);
        var orbit = lamp.AddComponent<ShowcaseOrbit>();
        orbit.centre = new Vector3(0f, 1.6f, 0.2f);
        orbit.radius = 2.6f;
        // The orbit adds a point in each Update. It keeps its default 40 degrees per second, so a
        // lap takes 9 seconds and the 6 second fade covers about two thirds of the circle. At 60
        // updates a second that is 360 points, within the capacity of 400.
        var trail = new GameObject("Lamp trail").AddComponent<StripMesh>();
        trail.capacity = 400;
        trail.fadeSeconds = 6f;
        trail.material = new Material { name = "Trail", color = new Color(1f, 0.55f, 0.15f, 0.8f), renderQueue = 3000 };
        trail.material.SetFloat("_Unlit", 1f);
        orbit.trail = trail;

        // Shares the drum's x and z and starts 0.05 above its top at 1.8, so the two must be moved
        // together. The rotation turns the emitter upwards. At 28 particles a second living 2.5 to
        // 3.5 seconds, some 70 to 98 are alive at once.
        var smoke = new GameObject("Smoke");
        smoke.transform.position = new Vector3(2.5f, 1.85f, 1.2f);
        smoke.transform.rotation = Vec.Euler(-90f, 0f, 0f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.texture = _smoke;
        var main = ps.main;
        main.startColor = new Color(0.82f, 0.84f, 0.88f, 0.55f);
        main.startSpeed = new MinMaxCurve(0.6f, 1.3f);
        main.startSize = new MinMaxCurve(0.35f, 0.7f);
        main.startLifetime = new MinMaxCurve(2.5f, 3.5f);
        main.gravityModifier = -0.02f;
        var emission = ps.emission;
        emission.rateOverTime = 28f;
        ps.sizeOverLifetime = 3.2f;
        ps.shapeAngle = 12f;
        ps.drag = 0.4f;

        var director = new GameObject("Showcase").AddComponent<ShowcaseDirector>();
        director.pointLight = light;
        director.smoke = ps;
        director.sound = director.gameObject.AddComponent<AudioSource>();
        director.sound.playOnAwake = false;
        director.click = _click;

        // Needs pointLight already set on the director, because the slider takes its starting
        // value from it.
        BuildInterface(director);
    }

    /// <summary>
    /// Builds the height map first, then paints grass and sand by sampling the finished heights.
    /// </summary>
    private static TerrainData Hills(Texture2D grass, Texture2D sand)
    {
        // 65 samples span 64 intervals, each 240 / 64 = 3.75 units wide. The noise is only 64 by
        // 64, one less than the height map on each side.
        const int n = 65;
        var data = new TerrainData { heightmapResolution = n, size = new Vector3(240f, 18f, 240f) };
        var noise = ProceduralTextures.Noise(n - 1, 4, 3, 17);
        var heights = new float[n, n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Flat where the showcase floor lies, rising into hills towards the edges.
                float dx = (x - n * 0.5f) / (n * 0.5f), dy = (y - n * 0.75f) / (n * 0.5f);
                // Zero up to a scaled distance of 0.25, then rising in a straight line to 1 at
                // about 0.96. Squaring it below softens the foot of the slope: a rim of 0.5 gives
                // only a quarter of the full height.
                float rim = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) * 1.4f - 0.35f, 0f, 1f);
                // The modulo wraps the 65th row and column back to noise index 0, which would
                // otherwise read past the row or the array. The 0.35 base keeps the outer hills
                // raised even where the noise is zero.
                heights[y, x] = rim * rim * (0.35f + 0.65f * noise[(y % (n - 1)) * (n - 1) + x % (n - 1)]);
            }
        data.SetHeights(0, 0, heights);
        data.terrainLayers = [new TerrainLayer { diffuseTexture = grass, tileSize = new Vector2(6, 6) }, new TerrainLayer { diffuseTexture = sand, tileSize = new Vector2(4, 4) }];
        data.alphamapResolution = 64;
        var maps = new float[64, 64, 2];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Reads the heights stored by SetHeights, so this loop must stay after it. Up to a
                // height of 1.2 the ground is all sand, from 7.2 all grass, and at 4.2 half of
                // each. The two weights add up to 1, and their indices follow the order of
                // terrainLayers.
                float sand2 = Math.Clamp(1.2f - data.GetInterpolatedHeight(x / 63f, y / 63f) / 6f, 0f, 1f);
                maps[y, x, 0] = 1f - sand2;
                maps[y, x, 1] = sand2;
            }
        data.SetAlphamaps(0, 0, maps);
        return data;
    }

    /// <summary>
    /// Creates an unparented object, so the position is in world space until a caller gives it a
    /// parent.
    /// </summary>
    private static GameObject Shape(string name, Mesh mesh, Material material, Vector3 position, bool castShadows = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = castShadows;
        return go;
    }

    private static void BuildInterface(ShowcaseDirector director)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        // Anchored to the canvas's top left corner and inset by 24. The children's offsets are
        // worked out for this 420 by 214 size.
        var panel = Element("Panel", canvas.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(420, 214));
        var bg = panel.AddComponent<Image>();
        bg.color = new Color(0.04f, 0.05f, 0.08f, 0.72f);
        bg.cornerRadius = 12f;

        // The anchors span the panel's width, so the size's x is a difference: 420 - 36 = 384,
        // leaving 18 on either side.
        var title = Element("Title", panel.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-36, 40));
        var t = title.AddComponent<Text>();
        t.text = "Quartermile · engine showcase";
        t.fontSize = 28;
        t.alignment = TextAnchor.MiddleLeft;
        t.shadow = true;

        var label = Element("Light label", panel.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(-36, 26));
        var lt = label.AddComponent<Text>();
        lt.text = "Lamp brightness";
        lt.fontSize = 20;
        lt.color = new Color(0.8f, 0.82f, 0.88f);

        var sliderGo = Element("Lamp slider", panel.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -98), new Vector2(-36, 24));
        var slider = sliderGo.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 4f;
        // Set after the limits, so that 2.2 falls within 0 to 4, and before the listener is added,
        // so the starting value does not go through the handler.
        slider.value = director.pointLight!.intensity;
        slider.onValueChanged.AddListener(director, nameof(ShowcaseDirector.SetLampBrightness));

        var buttonGo = Element("Click button", panel.transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(18, 18), new Vector2(180, 56));
        var face = buttonGo.AddComponent<Image>();
        face.color = new Color(1f, 0.52f, 0.08f);
        face.cornerRadius = 10f;
        var button = buttonGo.AddComponent<Button>();
        // The 1 is passed to PlayClick as its count, so each press adds one click.
        button.onClick.AddListener(director, nameof(ShowcaseDirector.PlayClick), 1);
        var binding = buttonGo.AddComponent<UIKeyBinding>();
        binding.key = KeyCode.Space;
        binding.alternateKey = KeyCode.JoystickButton0;
        var caption = Element("Caption", buttonGo.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var ct = caption.AddComponent<Text>();
        ct.text = "Click";
        ct.fontSize = 26;
        ct.alignment = TextAnchor.MiddleCenter;
        ct.color = new Color(0.08f, 0.06f, 0.04f);

        // Starts 16 to the right of the button, which ends at 198, and is 420 - 232 = 188 wide,
        // ending 18 short of the panel's edge. It has no text here: the director's first Update
        // writes "0 clicks", as its last shown count starts at -1.
        var countGo = Element("Clicks", panel.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(214, 18), new Vector2(-232, 56));
        var count = countGo.AddComponent<Text>();
        count.fontSize = 22;
        count.alignment = TextAnchor.MiddleLeft;
        count.color = new Color(0.85f, 0.87f, 0.92f);
        director.clickLabel = count;
    }

    /// <summary>
    /// Where the two anchors differ on an axis, size is added to the span between them, so zero
    /// fills it and a negative value leaves a margin; where they coincide, it is the plain width or
    /// height.
    /// </summary>
    private static GameObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
        return go;
    }
}
