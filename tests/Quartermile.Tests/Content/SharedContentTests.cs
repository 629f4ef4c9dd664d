/*
 * Checks that strip and car content is made once and then shared: between threads, between runs of
 * a simulator, and between separately built cars. The tests read the libraries' Made counters or
 * compare references, so an equal copy does not pass for the shared object. The recorded race goes
 * to a temporary folder with a name of its own for each test instance.
 */
using Quartermile.Content.Cars;
using Quartermile.Content.Strips;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;
using Quartermile.Race.Autoplay;
using Quartermile.Tests.Race.Replay;

namespace Quartermile.Tests.Content;

public sealed class SharedContentTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-strips-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the test that records a race uses the folder, and deleting a missing directory
        // throws, hence the check.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_look_asked_for_by_many_threads_at_once_is_made_once_and_handed_to_all()
    {
        var library = new StripContentLibrary();
        // The barrier holds each thread until all four have arrived, so that the calls to Get
        // overlap as closely as possible.
        using var start = new Barrier(4);
        var got = new StripContent[4];
        // ToArray matters: a lazy query would build new, unstarted threads for the second loop,
        // and Join throws on those. Each thread writes only its own slot.
        var threads = Enumerable.Range(0, got.Length).Select(i => new Thread(() => { start.SignalAndWait(); got[i] = library.Get(StripLook.Dusk); })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(got, c => Assert.Same(got[0], c));
        Assert.Equal(1, library.Made);
        Assert.NotSame(got[0], library.Get(StripLook.Night));
        Assert.Equal(2, library.Made);
    }

    [Fact]
    public async Task The_simulations_race_on_the_strip_and_cars_of_the_libraries_they_are_handed()
    {
        var (tape, et, _) = TapeRaces.Record(_folder, ShiftStyle.Perfect);
        var strips = new StripContentLibrary();
        var cars = new CarContentLibrary();
        using (var pool = RunSimulator.Create(1, strips, cars))
        {
            var run = await pool.Run(tape, null);
            Assert.Equal(et, run.Et, 3);
            // The worker's engine made the strip and its cars in the libraries it was given, not copies of its own.
            Assert.Equal(1, strips.Made);
            // The number of car parts made is not fixed here; it is remembered, so that the second
            // run can be shown to add none.
            int made = cars.Made;
            Assert.True(made > 0);
            // A second run on the same engine makes nothing more.
            await pool.Run(tape, null);
            Assert.Equal(made, cars.Made);
        }
    }

    [Fact]
    public void The_garage_models_and_the_race_templates_of_a_car_draw_the_same_body()
    {
        using var h = new SceneHarness();
        var cars = new CarContentLibrary();
        var materials = new CarMaterials(cars);
        var profile = CarProfile.PlayerCars[0];
        var a = CarFactory.Build(GameObject.CreateTemplate("a"), profile, materials, materials.bodycolor[0], 0, 0);
        // This car gets its own CarMaterials, so the library is what the two builds have in
        // common, and a shared mesh must come from there.
        var b = CarFactory.Build(GameObject.CreateTemplate("b"), profile, new CarMaterials(cars), materials.bodycolor[0], 1, 1);
        Assert.Same(a.BodyMesh.sharedMesh, b.BodyMesh.sharedMesh);
        Assert.Same(a.RimRenderers[0].GetComponent<MeshFilter>()!.sharedMesh, b.RimRenderers[0].GetComponent<MeshFilter>()!.sharedMesh);
        // A different profile must give a different mesh, which rules out a library that hands one
        // body to all cars.
        var other = CarFactory.Build(GameObject.CreateTemplate("c"), CarProfile.PlayerCars[1], materials, materials.bodycolor[1], 0, 0);
        Assert.NotSame(a.BodyMesh.sharedMesh, other.BodyMesh.sharedMesh);
    }
}
