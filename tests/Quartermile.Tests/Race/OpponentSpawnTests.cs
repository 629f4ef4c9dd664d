/*
 * Loads a small scene again and again under different seeds and checks how opponentspawn swaps a
 * placeholder car for a randomly drawn one. The scene function creates the placeholder and the
 * spawner afresh on each load and hands them over through captured locals, so the checks after the
 * frame read the current load's objects.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Hosting;
using Quartermile.Race;
using Quartermile.Scenes;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Race;

public sealed class OpponentSpawnTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-spawn-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_random_one_of_the_first_nine_replaces_the_placeholder_one_unit_higher_facing_the_same_way()
    {
        var pose = (Position: new Vector3(2.6f, 0.05f, -2.4f), Rotation: Vec.Euler(0f, 30f, 0f));
        opponentspawn? spawn = null;
        GameObject? placeholder = null;
        Zeph_CarControllerV4?[] templates = [];
        using var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 1 });
        VehicleAssets.Register(h.Runtime);
        h.Runtime.Scenes.Register(4, "spawn", () =>
        {
            // The templates are loaded on the first pass and reused by later loads.
            if (templates.Length == 0)
            {
                templates = new Zeph_CarControllerV4?[10];
                // Slot 9 repeats car 8, since Math.Min(9, 8) is 8. The array is thus longer than
                // the range that may be drawn, and an index of 9 would fail the range check below.
                for (int i = 0; i < 10; i++) templates[i] = Resources.Load<GameObject>(VehicleAssets.OpponentCarPath + Math.Min(i, 8))!.GetComponent<Zeph_CarControllerV4>();
            }
            placeholder = EngineObject.Instantiate(templates[0]!.gameObject, pose.Position, pose.Rotation);
            placeholder.name = "placeholder";
            spawn = new GameObject("spawn").AddComponent<opponentspawn>();
            spawn.selectableVehicles = templates;
        });
        var drawn = new HashSet<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            // The generator is reset right before the load, so the draw follows from the seed.
            h.Step("seed " + seed, () => { Quartermile.Engine.Core.Random.InitState(seed); SceneManager.LoadScene(4); });
            h.Frames(1);
            Assert.InRange(spawn!.selectedCarIndex, 0, 8);
            drawn.Add(spawn.selectedCarIndex);
            var copy = spawn.Spawned!;
            // The variable still holds a reference; it converts to false because the engine object
            // behind it has been destroyed.
            Assert.False(placeholder); // removed at the end of the spawning frame
            Assert.True(copy);
            Assert.StartsWith(templates[spawn.selectedCarIndex]!.gameObject.name, copy.name);
            // The copy is held from the moment it appears, on its wheels where the placeholder stood (not hanging 1 unit above).
            Assert.Equal(RigidbodyConstraints.FreezeAll, copy.GetComponent<Rigidbody>()!.constraints);
            var offset = copy.transform.position - pose.Position;
            Assert.InRange(offset.Y, -0.001f, 0.001f);
            Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 0f, 0.001f);
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(pose.Rotation, copy.transform.rotation)) > 0.999f);
            Assert.Single(EngineObject.FindObjectsOfType<collisiondetectionEnemy>());
        }
        // With the indices confined to 0 to 8, nine distinct values mean that each car came up at
        // least once.
        Assert.Equal(9, drawn.Count);
    }
}
