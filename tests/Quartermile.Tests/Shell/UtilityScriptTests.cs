/*
 * Covers small scripts that share little but their test harness: a timed destroyer, two text file
 * helpers, a terrain texture picker and a level screen with a tilt slider. Each test builds its
 * script in a harness, steps it through frames and checks objects, files or settings. The two file
 * tests point the engine's data folder at a private temp folder, which Dispose removes.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Levels;
using Quartermile.Shell;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Shell;

public sealed class UtilityScriptTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-utility-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never touch files leave the folder uncreated, and deleting a missing one
        // would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ObjectDestroyer_removes_its_object_after_its_time_in_game_seconds()
    {
        GameObject? target = null;
        using var h = new SceneHarness(() =>
        {
            target = new GameObject("smoke");
            target.AddComponent<ObjectDestroyer>().time = 0.5f;
        });
        // At half speed, 0.5 game seconds take one real second: after 0.9 s 0.45 have passed and
        // the object is still there, after 1.1 s 0.55 have and it is gone.
        h.Step("half speed", () => Time.timeScale = 0.5f);

        h.Seconds(0.9);
        // A GameObject converts to false once destroyed, so this tests the engine's object and not
        // the C# reference, which stays set.
        Assert.True(target);
        h.Seconds(0.2);
        Assert.False(target);
    }

    [Fact]
    public void Filer_overwrites_its_file_and_its_reader_keeps_appending()
    {
        using var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder });
        var filer = new Filer();
        Assert.Equal(_folder + "/MyTest.txt", filer.path);

        filer.Main("first");
        // The second write replaces the first, so the file holds a single line when it is read.
        filer.Main("one line");
        Assert.Equal("one line\n", filer.FileReader());
        // The file still has one line; the reader adds what it reads to the text kept in abc, so a
        // second read returns it twice.
        Assert.Equal("one line\none line\n", filer.FileReader());

        File.Delete(filer.path);
        Assert.ThrowsAny<IOException>(() => filer.FileReader());
        // A failed read leaves the collected text as it was.
        Assert.Equal("one line\none line\n", filer.abc);
    }

    [Fact]
    public void scorefile_panel_saves_the_typed_text_and_loads_the_file_its_name_points_at()
    {
        scorefile? panel = null;
        InputField? field = null;
        using var h = new SceneHarness(() =>
        {
            field = new GameObject("field").AddComponent<InputField>();
            panel = new GameObject("panel").AddComponent<scorefile>();
            panel.inputfield = field;
        }, new EngineOptions { DataFolder = _folder });
        h.Frames(2);
        string file = _folder + "/myfile.txt";
        Assert.Equal(file, panel!.f!.FullName);
        Assert.Contains(h.Runtime.Log.Recent, l => l.EndsWith("application .Persistant data path" + _folder, StringComparison.Ordinal));

        // Nothing has been saved yet, so Load reports the missing file and does not throw.
        Click(h, Load);
        Assert.Equal("No File found", panel.message);

        h.Step("type", () => field!.text = "first");
        Click(h, Save);
        // The message tells the two paths apart: the first save creates the file, and the later
        // one, finding it there, reports Saving. Both end the text with the platform's line break.
        Assert.Equal(("Creating File", "first" + Environment.NewLine), (panel.message, File.ReadAllText(file)));

        // The scene button: an old text in loadMessage, another in the field; the field's text wins.
        h.Step("save by button", () =>
        {
            panel.loadMessage = "old text";
            field!.text = "typed text";
            panel.savefile();
        });
        Assert.Equal(("Saving", "typed text" + Environment.NewLine), (panel.message, File.ReadAllText(file)));

        h.Step("point Load at the saved file", () => panel.myfile = "myfile");
        Click(h, Load);
        Assert.Equal("typed text" + Environment.NewLine, panel.data);

        // Load reads "<myfile>.txt" while the existence test uses myfile.txt: a missing other file keeps the old content.
        h.Step("point Load elsewhere", () => panel.myfile = "score");
        Click(h, Load);
        Assert.Equal("typed text" + Environment.NewLine, panel.data);
        // The count covers the whole test, so the earlier steps must not have logged a warning
        // either.
        Assert.Equal(1, h.Runtime.Log.WarningCount);
    }

    // Rows of the panel's area: the label (18 px text), then the Save and Load buttons.
    private static readonly System.Numerics.Vector2 Save = new(250, 47), Load = new(250, 87);

    /// <summary>
    /// Press and release get a frame each, because a button that saw both in one frame would not
    /// register a click. The pointer is placed before the key goes down.
    /// </summary>
    private static void Click(SceneHarness h, System.Numerics.Vector2 at)
    {
        h.Step("press", () => { h.Runtime.Input.SetPointer(at); h.Runtime.Input.SetKey(KeyCode.Mouse0, true); }).Frames(1);
        h.Step("release", () => h.Runtime.Input.SetKey(KeyCode.Mouse0, false)).Frames(1);
    }

    [Fact]
    public void TerrainTextureChanger_only_ever_draws_one_of_the_first_two_textures()
    {
        var textures = Enumerable.Range(0, 4).Select(_ => new Texture2D(2, 2)).ToArray();
        var drawn = new HashSet<int>();
        // One seed gives one draw, so 24 seeds are tried to see both possible textures. The final
        // set must be exactly 0 and 1: an index of 2 or 3, or -1 for a foreign texture, would
        // fail.
        for (int seed = 0; seed < 24; seed++)
        {
            var data = new TerrainData();
            TerrainTextureChanger? changer = null;
            using var h = new SceneHarness(() =>
            {
                changer = new GameObject("ground").AddComponent<TerrainTextureChanger>();
                changer.TerrainTextures = textures;
                changer.terraindata = data;
            }, new EngineOptions { Seed = seed });
            h.Frames(1);

            var layer = Assert.Single(data.terrainLayers);
            drawn.Add(Array.IndexOf(textures, layer.diffuseTexture));
            Assert.Equal(new System.Numerics.Vector2(1, 1), layer.tileSize);
            // The test never sets a terrain, so the script must have supplied one itself, carrying
            // the same data object.
            Assert.Same(data, changer!.terrain!.terrainData);
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, drawn);
    }

    [Fact]
    public void dummylevel_shows_and_sets_the_shared_tilt_sensitivity_and_loads_levels()
    {
        var settings = new Zeph_Settings { gyroSensitivity = 1.5f };
        dummylevel? screen = null;
        Slider? slider = null;
        using var h = new SceneHarness();
        // The settings object is registered before scene 0 loads, so the screen picks up this
        // instance and its 1.5 can appear on the slider.
        h.Runtime.Resources.Register(Zeph_Settings.ResourcePath, settings);
        h.Runtime.Scenes.Register(0, "test", () =>
        {
            slider = new GameObject("slider").AddComponent<Slider>();
            slider.minValue = 0;
            slider.maxValue = 5;
            screen = new GameObject("screen").AddComponent<dummylevel>();
            screen.senstiviy = slider;
        });
        h.Runtime.Scenes.Register(4, "level", () => new GameObject("strip"));
        h.Step("open", () => h.Runtime.LoadScene(0)).Frames(1);

        Assert.Equal(1.5f, slider!.value);
        // No listener is wired to the slider here, so the handler is called by hand after the
        // value changes.
        h.Step("drag", () => { slider.value = 3.25f; screen!.SliderChanged(); });
        Assert.Equal(3.25f, settings.gyroSensitivity);

        // The second frame gives the requested scene time to become the active one.
        h.Step("pick level", () => screen!.selectlevel(4)).Frames(2);
        Assert.Equal(4, h.Runtime.ActiveScene.buildIndex);
    }
}
