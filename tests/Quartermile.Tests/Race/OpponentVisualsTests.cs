/*
 * Checks which textures and colours opponentvisuals puts on the player's car and on the
 * opponent's. Some tests run the component alone, built by Dresser() with numbered texture names
 * so that a result can be read back as an index; another loads the full race scene and follows the
 * materials on the cars themselves. The player's fittings come from a database and a stored
 * preference in the data folder, so they have to be written before the scene that reads them is
 * loaded.
 */
using Quartermile.Content.Cars;
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Race;
using Quartermile.Scenes;

namespace Quartermile.Tests.Race;

public sealed class OpponentVisualsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-visuals-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The tests compare these textures by name, so a single pixel is enough.
    /// </summary>
    private static Texture2D[] Textures(string prefix, int n)
    {
        var t = new Texture2D[n];
        for (int i = 0; i < n; i++) t[i] = new Texture2D(1, 1) { name = prefix + i };
        return t;
    }

    /// <summary>
    /// Runs inside the harness's scene callback, so the fields are filled before the first frame is
    /// requested.
    /// </summary>
    private static opponentvisuals Dresser()
    {
        var go = new GameObject("visuals");
        var v = go.AddComponent<opponentvisuals>();
        v.decal = new Material(); v.rims = new Material(); v.body = new Material();
        // There are more entries than the opponent may draw, 12 decals for 0 to 9 and 6 rims for 0
        // to 3, so a draw that went too far would show up as an unexpected name rather than an
        // index error.
        v.decals = Textures("decal", 12); v.rimsM = Textures("rim", 6); v.rimsB = Textures("rimN", 6);
        v.playercar = new Material[9];
        for (int i = 0; i < 9; i++) v.playercar[i] = new Material { name = "body" + i };
        v.playerdecal = new Material(); v.playerrims = new Material();
        v.playerdecals = Textures("pdecal", 8); v.playerrimsM = Textures("prim", 5); v.playerrimsB = Textures("primN", 5);
        return v;
    }

    [Fact]
    public void The_players_car_wears_the_paint_decal_and_rims_of_the_selected_car()
    {
        // This harness only writes the fittings and the selected car. Its block closes before the
        // second harness opens the same folder and reads them back.
        using (var setup = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 3 }))
        {
            setup.Step("fit decal 3 and rims 2 on car 2", () =>
            {
                using var data = new DataService("existing1.db");
                var car = data.GetCars().First(c => c.Id == 2);
                car.Decals = 3; car.Rims = 2;
                data.Update(car);
                PrefStore.SetInt("menuSelectedCar", 2);
            });
        }
        opponentvisuals? v = null;
        using var h = new SceneHarness(() => v = Dresser(), new EngineOptions { DataFolder = _folder, Seed = 3 });
        h.Frames(1);

        Assert.Equal(PaintText.hexToColor("C8341E"), v!.playercar[2]!.GetColor("_Color"));
        // Body 0 still has a new material's colour, which shows that the paint went to the
        // selected car's material and not to the first one.
        Assert.Equal(new Material().color, v.playercar[0]!.GetColor("_Color"));
        Assert.Equal("pdecal3", v.playerdecal!.GetTexture("_BaseMap")!.name);
        Assert.Equal("prim2", v.playerrims!.mainTexture!.name);
        Assert.Equal("primN2", v.playerrims.GetTexture("_BumpMap")!.name);
    }

    /// <summary>
    /// Nothing is written beforehand, so the folder holds no selection and the component has to
    /// fall back to car 0 with its own paint and decal 0.
    /// </summary>
    [Fact]
    public void With_no_car_stored_the_player_is_dressed_as_car_zero()
    {
        opponentvisuals? v = null;
        using var h = new SceneHarness(() => v = Dresser(), new EngineOptions { DataFolder = _folder, Seed = 5 });
        h.Frames(1);
        Assert.Equal(PaintText.hexToColor("D8D2C4"), v!.playercar[0]!.GetColor("_Color"));
        Assert.Equal("pdecal0", v.playerdecal!.GetTexture("_BaseMap")!.name);
    }

    [Fact]
    public void The_opponent_draws_decals_0_to_9_rims_0_to_3_and_an_opaque_colour()
    {
        var decals = new HashSet<string>();
        var rims = new HashSet<string>();
        // The 150 seeds give each value many chances to appear. The set comparisons after the loop
        // then fail both for a value never drawn and for one outside the range.
        for (int seed = 0; seed < 150; seed++)
        {
            opponentvisuals? v = null;
            using var h = new SceneHarness(() => v = Dresser(), new EngineOptions { DataFolder = _folder, Seed = seed });
            h.Frames(1);
            decals.Add(v!.decal!.GetTexture("_BaseMap")!.name);
            string rim = v.rims!.mainTexture!.name;
            rims.Add(rim);
            // The colour texture and the normal map must come from the same index: "rim2" has to
            // be paired with "rimN2".
            Assert.Equal(rim.Replace("rim", "rimN"), v.rims.GetTexture("_BumpMap")!.name);
            Assert.Equal(new Color(v.hudColor_R, v.hudColor_G, v.hudColor_B, 1f), v.body!.GetColor("_BaseColor"));
            Assert.InRange(v.hudColor_R, 0f, 1f);
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "decal" + i).ToHashSet(), decals);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => "rim" + i).ToHashSet(), rims);
    }

    [Fact]
    public void A_race_dresses_the_players_own_decal_and_rims_and_leaves_the_shared_materials_as_they_were()
    {
        Directory.CreateDirectory(_folder);
        using var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 3 });
        GameSetup.Register(h.Runtime);
        CarMaterials materials = null!;
        (Texture2D?, Texture2D?)[] rims = [];
        Texture2D?[] decals = [];
        // The textures are noted before the race loads, to give the later comparison a state from
        // before any car was dressed.
        h.Step("fit decal 3 and rims 2 on car 0; note the shared materials", () =>
        {
            using var data = new DataService("existing1.db");
            var car = data.GetCars().First(c => c.Id == 0);
            car.Decals = 3; car.Rims = 2;
            data.Update(car);
            materials = VehicleAssets.Shared().Materials;
            // Each rim is kept as a pair, its main texture first and its normal map second.
            rims = Enumerable.Range(0, CarTextures.RimCount).Select(i => (materials.Rim(i).mainTexture, materials.Rim(i).GetTexture("_BumpMap"))).ToArray();
            decals = Enumerable.Range(0, CarTextures.DecalCount).Select(i => materials.Decal(i).mainTexture).ToArray();
        });
        h.Runtime.LoadScene(4);
        h.Frames(3);

        for (int i = 0; i < CarTextures.RimCount; i++)
        {
            // The comparison is by reference, so even an identical copy put in the texture's place
            // would fail.
            Assert.Same(rims[i].Item1, materials.Rim(i).mainTexture);
            // Two nulls would also count as the same object, so the noted normal map must be shown
            // to exist.
            Assert.NotNull(rims[i].Item2);
            Assert.Same(rims[i].Item2, materials.Rim(i).GetTexture("_BumpMap"));
        }
        for (int i = 0; i < CarTextures.DecalCount; i++) Assert.Same(decals[i], materials.Decal(i).mainTexture);

        var player = GameObject.FindWithTag("Player")!;
        var renderers = player.GetComponentsInChildren<MeshRenderer>(true);
        // Single also fails if the car has no decal renderer or more than one.
        var decal = renderers.Single(r => r.name == "Decals").sharedMaterial!;
        // The shared decal materials were just shown to be unchanged, so the player wears texture
        // 3 without any of them having been altered.
        Assert.Same(decals[3], decal.mainTexture);
        var wheels = renderers.Where(r => r.name == "Rim").Select(r => r.sharedMaterial!).ToArray();
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, m => Assert.Same(rims[2].Item1, m.mainTexture));
        Assert.All(wheels, m => Assert.Same(rims[2].Item2, m.GetTexture("_BumpMap")));
        var opponent = GameObject.FindWithTag("Opponent")!;
        Assert.All(opponent.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.name == "Rim"),
            r => Assert.NotNull(r.sharedMaterial!.GetTexture("_BumpMap")));
    }
}
