/*
 * Checks the older showroom scene through its CarSpawner and decalstexture components, and through
 * what they leave in the preferences and the catalogue. Start registers the game's scenes on a
 * private folder, lets the test write preferences, loads the scene and runs two frames. Tests then
 * call the components' methods directly, without simulated keys. The last test needs no scene, as
 * it only uses colour state held statically by CarVisuals.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Garage;
using Quartermile.Scenes;

namespace Quartermile.Tests.Garage;

public sealed class OlderShowroomTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-old-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private SceneHarness Start(Action? before = null)
    {
        Directory.CreateDirectory(_folder);
        var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 1 });
        GameSetup.Register(h.Runtime);
        h.Runtime.MakeCurrent();
        // Must come before the load, so that the scene finds these preferences when it starts.
        before?.Invoke();
        h.Runtime.LoadScene(OldShowroomScene.BuildIndex);
        h.Frames(2);
        return h;
    }

    private static CarSpawner Spawner() => EngineObject.FindObjectOfType<CarSpawner>()!;

    [Fact]
    public void Every_start_stores_6000000_cash_and_shows_car_0()
    {
        using var h = Start(() =>
        {
            // Both values differ from the expected ones, so the test passes only if the scene
            // overwrites the cash and ignores the saved car.
            PrefStore.SetInt("cash", 12);
            PrefStore.SetInt("menuSelectedCar", 4);
        });
        Assert.Equal(6000000, PrefStore.GetInt("cash"));
        Assert.Equal(0, Spawner().selectedCarIndex);
        Assert.Equal("Tamber Hatch", Spawner().name!.text);
        Assert.NotNull(Spawner().CarOnShow);
    }

    [Fact]
    public void After_buying_the_price_label_shows_the_cash_left_and_an_owned_engine_costs_0()
    {
        using var h = Start();
        h.Step("car 1, buy with exactly its price, then buy its second engine", () =>
        {
            var s = Spawner();
            s.nextVehicle(1);
            // Set after the start, because the start itself stores 6000000. From 20500, the car
            // takes 18000 and leaves 2500, which the label shows, and the engine then takes the
            // rest.
            PrefStore.SetInt("cash", 18000 + 2500);
            s.BuyCar();
            Assert.Equal("2500", s.price!.text);
            s.nextEngine(1);
            s.BuyEngine();
        });
        h.Frames(1);
        var spawner = Spawner();
        Assert.Equal(0, PrefStore.GetInt("cash"));
        // In these arrays true means owned, and the catalogue's Locks column says the same with 1.
        Assert.True(spawner._lock[1]);
        Assert.True(spawner.engine_lock[1]);
        Assert.Equal(0, spawner.engine_price[1]);
        Assert.Equal("buy 0", spawner.enginepricetext!.text);
        using var db = new DataService("existing1.db");
        Assert.Equal(1, db.GetCars().Single(c => c.Id == 1).Locks);
    }

    [Fact]
    public void The_decal_stepper_stops_at_both_ends_and_stores_nothing()
    {
        using var h = Start();
        var decals = EngineObject.FindObjectOfType<decalstexture>()!;
        h.Step("step back from the first, then past the last", () =>
        {
            decals.prev();
            Assert.Equal(0, decals.decalsindex);
            // Twenty steps from index 0 run past the end of up to twenty textures. The index must
            // then rest on the last one and not wrap to the first.
            for (int i = 0; i < 20; i++) decals.next();
        });
        Assert.Equal(decals.decalstextures.Length - 1, decals.decalsindex);
        h.Frames(1);
        Assert.Same(decals.decalstextures[^1], decals.decals!.mainTexture);
        using var db = new DataService("existing1.db");
        Assert.Equal(0, db.GetCars().Single(c => c.Id == 0).Decals);
    }

    [Fact]
    public void A_body_colour_set_through_one_holder_is_read_through_another()
    {
        var before = CarVisuals.bodycolor;
        try
        {
            new CarVisuals().SetBodyColor(new Color(0.1f, 0.2f, 0.3f));
            Assert.Equal(new Color(0.1f, 0.2f, 0.3f), new CarVisuals().GetBodyColor());
        }
        finally
        {
            // The colour is static and outlives the test, so it is put back even when the assert
            // throws.
            CarVisuals.bodycolor = before;
        }
    }
}
