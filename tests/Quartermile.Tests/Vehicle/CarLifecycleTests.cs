/*
 * Tests a car from start-up to damage: the figures it takes from the tables, its effects switch,
 * driverless and computer-driven running, dents and repair, the upside-down reset and brake zones.
 * VehicleWorld supplies the scene and spawns player or opponent cars. Cars read the stored level
 * and car choice when they start, so a test writes PrefStore before the first frame and checks
 * after it. Later steps set velocity, rotation or constraints directly, or call HandleImpact, so
 * the outcome does not hang on a staged crash.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Storage;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

/// <summary>Start-up figures and switches, the uncontrolled opponent, damage and the upside-down reset.</summary>
public sealed class CarLifecycleTests
{
    [Fact]
    public void Start_takes_the_figures_of_the_selected_car_and_the_stored_level()
    {
        using var world = new VehicleWorld(strip: false);
        // Stored before the first frame, since the opponent looks up its row for this level as it
        // starts.
        PrefStore.SetInt("level", 12);
        var player = world.Player(3);
        var opponent = world.Opponent(0, new Vector3(4f, 0f, 0f));
        world.H.Frames(1);
        Assert.Equal((215f, 6, 2600f), (player.maxspeed, player.totalGears, player.engineTorque));
        // The row's torque, scaled for the model by the opponent ladder.
        Assert.Equal((200f, 5), (opponent.maxspeed, opponent.totalGears));
        // The torque is 2790 times the ladder's factor for level 12, compared within 1 because the
        // product is a rounded float.
        Assert.Equal(2790f * OpponentLadder.Scale(12, 0), opponent.engineTorque, 1f);
        Assert.True(opponent.AIController);
        Assert.False(player.AIController);
    }

    [Fact]
    public void Without_a_matching_row_the_nearest_row_below_is_used_and_logged()
    {
        using var world = new VehicleWorld(strip: false);
        PrefStore.SetInt("level", 99);
        var player = world.Player(0);
        // Written after the player is spawned but before the first frame, so 50 is the choice the
        // car finds when it starts. It falls back to car 8, just as level 99 falls back to the row
        // of level 40.
        PrefStore.SetInt("menuSelectedCar", 50);
        var opponent = world.Opponent(1, new Vector3(4f, 0f, 0f));
        world.H.Frames(1);
        Assert.Equal((340f, 7), (opponent.maxspeed, opponent.totalGears));
        Assert.Equal(10000f * OpponentLadder.Scale(40, 1), opponent.engineTorque, 1f);
        Assert.Equal((330f, 7, 5440f), (player.maxspeed, player.totalGears, player.engineTorque));
        Assert.Contains(world.Runtime.Log.Recent, l => l.Contains("using the one of level 40"));
        Assert.Contains(world.Runtime.Log.Recent, l => l.Contains("using car 8"));
    }

    /// <summary>
    /// The result is an index and not a key: with 3, 5 and 9, a stored 7 gives index 1, the row of
    /// key 5. An empty table gives -1, which a caller must not use as an index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5, 9 }, 5, 1)]
    [InlineData(new[] { 3, 5, 9 }, 7, 1)]
    [InlineData(new[] { 3, 5, 9 }, 100, 2)]
    [InlineData(new[] { 3, 5, 9 }, 1, 0)]   // nothing below: the first row
    [InlineData(new int[0], 1, -1)]
    public void Nearest_row_below_the_stored_key(int[] keys, int stored, int expected) =>
        Assert.Equal(expected, CarControllerBase.NearestRowBelow(keys.Length, i => keys[i], stored));

    [Fact]
    public void The_stored_effects_switch_reads_like_the_sound_board()
    {
        using var world = new VehicleWorld(strip: false);
        PrefStore.SetInt("SFX", 0);
        var car = world.Player(5);
        world.H.Frames(1);
        Assert.True(car.engineSoundIdle!.mute);
        Assert.True(car.engineSoundOff!.mute);
        Assert.True(car.turboSound!.mute);
        Assert.False(car.engineSoundOn!.mute); // never muted at start

        // The car is muted at this point, so a 2 that counted as on would show; values other than
        // 0 and 1 leave the sources alone.
        car.ApplyStoredEffectsSwitch(2);
        Assert.True(car.engineSoundIdle.mute);
        car.ApplyStoredEffectsSwitch(1);
        Assert.False(car.engineSoundIdle.mute);
        Assert.False(car.NOSSound!.mute);
        Assert.False(car.blowSound!.mute);
    }

    [Fact]
    public void An_opponent_with_no_driver_and_no_control_holds_full_throttle_in_first_gear()
    {
        using var world = new VehicleWorld();
        var car = world.Opponent(3, new Vector3(0f, 0.05f, 0f));
        car.canControl = false;
        world.H.Frames(1);
        // The driver is removed after a frame has run, so start-up is over and the car is left
        // with neither a driver nor player control.
        EngineObject.Destroy(car.GetComponent<Zeph_AICarController>());
        car.AIController = false;
        car.gasInput = 0f;
        // Gas starts at 0 and boost at 2 so that the final 1 and 1 can only come from the car
        // writing its own inputs.
        car.boostInput = 2f;
        world.Seconds(6);
        Assert.Equal((1f, 0f, 1f), (car.gasInput, car.brakeInput, car.boostInput));
        Assert.Equal(0, car.currentGear);
        Assert.Equal(0f, car.clutchInput); // never touched without control
        Assert.True(car.speed > 20f, $"speed {car.speed}");
    }

    [Fact]
    public void The_drag_driver_waits_while_held_then_launches_and_shifts()
    {
        using var world = new VehicleWorld();
        PrefStore.SetInt("level", 10);
        var car = world.Opponent(4, new Vector3(3f, 0.05f, 0f));
        // Freezing everything stands for the hold at the start line: the driver must keep its foot
        // off the gas however long that lasts.
        car.rigid!.constraints = RigidbodyConstraints.FreezeAll;
        world.Seconds(2.5);
        Assert.Equal(0f, car.gasInput);
        Assert.Equal(0f, car.speed, 2);
        // Position is freed while rotation stays locked, so the car can launch but not spin or
        // tip.
        car.rigid.constraints = RigidbodyConstraints.FreezeRotation;
        world.Seconds(8);
        Assert.Equal(1f, car.gasInput);
        Assert.True(car.currentGear >= 2, $"gear {car.currentGear}");
        // The car started at x = 3, so this allows half a metre of drift to either side over the
        // run.
        Assert.InRange(car.transform.position.X, 2.5f, 3.5f);
    }

    /// <summary>
    /// Wraps a single point and normal as the contact list a collision would deliver.
    /// </summary>
    private static ContactPoint[] Contact(Vector3 point, Vector3 normal) => [new ContactPoint { point = point, normal = normal }];

    [Fact]
    public void Impacts_below_5_metres_a_second_do_nothing_and_harder_ones_dent_within_the_limit()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(0);
        world.H.Frames(1);
        var body = car.deformableMeshFilters[0];
        // The clone keeps the starting shape even if denting writes into the mesh's own array.
        var before = (Vector3[])body.mesh!.vertices.Clone();
        var nose = car.transform.TransformPoint(new Vector3(0f, 0.6f, 1.9f));

        // 4.9 lies just under the limit and the 5 below is exactly on it, which pins the rule
        // down: an impact of 5 m/s already counts.
        car.HandleImpact(new Vector3(0f, 0f, -4.9f), Contact(nose, new Vector3(0f, 0f, -1f)), null, null);
        Assert.Equal(before, body.mesh.vertices);
        // While sleep is true the car has no dents to work on; the first real impact clears it.
        Assert.True(car.sleep);
        Assert.All(car.contactSparkeList, s => Assert.False(s.isPlaying));

        car.HandleImpact(new Vector3(0f, 0f, -5f), Contact(nose, new Vector3(0f, 0f, -1f)), null, null);
        Assert.False(car.sleep);
        Assert.True(car.contactSparkeList[0].isPlaying);
        int moved = CountMoved(before, body.mesh.vertices);
        Assert.True(moved > 0);

        // Forty hard hits on one spot would push the metal in without end if depth were not
        // capped, so the worst vertex must lie between 0.3 and maximumDamage. The extra 1e-4
        // allows for float rounding.
        for (int i = 0; i < 40; i++)
            car.HandleImpact(new Vector3(0f, 0f, -30f), Contact(nose, new Vector3(0f, 0f, -1f)), null, null);
        var after = body.mesh.vertices;
        float worst = 0f;
        for (int i = 0; i < before.Length; i++) worst = MathF.Max(worst, Vector3.Distance(before[i], after[i]));
        Assert.InRange(worst, 0.3f, car.maximumDamage + 1e-4f);
        // Fewer than a third of the vertices may move, so the dent stays near the contact point
        // even after many hits.
        Assert.True(CountMoved(before, after) < before.Length / 3, "only the nose dents");
    }

    [Fact]
    public void A_flat_landing_throws_sparks_but_does_not_dent()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(0);
        world.H.Frames(1);
        var body = car.deformableMeshFilters[0];
        var before = (Vector3[])body.mesh!.vertices.Clone();
        // At 8 m/s the impact is over the limit, so sparks fly; what spares the body is that the
        // push is straight up from under the car.
        car.HandleImpact(new Vector3(0f, 8f, 0f), Contact(car.transform.position, Vector3.UnitY), null, null);
        Assert.Equal(before, body.mesh.vertices);
        Assert.True(car.contactSparkeList[0].isPlaying);
    }

    [Fact]
    public void Repair_eases_every_vertex_home_and_then_stops()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(0);
        world.H.Frames(1);
        var nose = car.transform.TransformPoint(new Vector3(0f, 0.6f, 1.9f));
        car.HandleImpact(new Vector3(0f, 0f, -20f), Contact(nose, new Vector3(0f, 0f, -1f)), null, null);
        // Setting the flag starts the repair, which is spread over frames; the car clears it by
        // itself when it is done.
        car.repairNow = true;
        world.Seconds(6);
        Assert.False(car.repairNow);
        Assert.True(car.sleep);
        // The shape stored at start-up is the target, and entry 0 belongs to mesh filter 0. The
        // repair ends close to it rather than exactly on it, hence the 2 mm tolerance.
        var original = car.originalMeshData![0].meshVerts;
        var now = car.deformableMeshFilters[0].mesh!.vertices;
        for (int i = 0; i < now.Length; i++) Assert.True(Vector3.Distance(original[i], now[i]) < 0.002f);
    }

    /// <summary>
    /// Counts exact differences, so the smallest shift is a move. The second array must be at least
    /// as long as the first.
    /// </summary>
    private static int CountMoved(Vector3[] a, Vector3[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) n++;
        return n;
    }

    [Fact]
    public void An_upturned_car_is_put_back_after_three_seconds_accumulated()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(0, new Vector3(0f, 5f, 0f));
        // Physics must not turn or drop the car, so that its rotation is just what the test
        // writes.
        car.rigid!.constraints = RigidbodyConstraints.FreezeAll;
        world.H.Frames(1);

        // A 45 degree lean does not count as upturned, so the timer stays at 0 even after 3.5 s.
        car.transform.rotation = Vec.Euler(0f, 0f, 45f);
        world.Seconds(3.5);
        Assert.Equal(0f, car.resetTime);

        car.transform.rotation = Vec.Euler(0f, 0f, 90f);
        world.Seconds(2);
        Assert.InRange(car.resetTime, 1.9f, 2.1f);
        car.transform.rotation = Quaternion.Identity;
        world.Seconds(1);
        Assert.InRange(car.resetTime, 1.9f, 2.1f); // righting itself does not clear the count

        // The 2 s from before still stand, so 1.2 s more pass the 3 s mark. The car is then set
        // upright and the count goes back to 0.
        car.transform.rotation = Vec.Euler(0f, 0f, 180f);
        world.Seconds(1.2);
        Assert.Equal(0f, car.resetTime);
        // A dot product near 1 means the two rotations are almost the same, so the car is level
        // again and faces its first direction.
        Assert.True(Quaternion.Dot(car.transform.rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void A_brake_zone_asks_for_the_speed_over_its_target_once_at_entry()
    {
        using var world = new VehicleWorld();
        var zoneObject = new GameObject("Brake Zone");
        zoneObject.transform.position = new Vector3(0f, 1f, 5f);
        // With the object at z = 5 and a depth of 2, the zone runs from z = 4 to 6, so the car at
        // z = 0 starts clear of it.
        var trigger = zoneObject.AddComponent<BoxCollider>();
        trigger.size = new Vector3(6f, 3f, 2f);
        trigger.isTrigger = true;
        zoneObject.AddComponent<Zeph_AIBrakeZone>().targetSpeed = 10f;

        var car = world.Player(0, new Vector3(0f, 0.05f, 0f));
        world.Seconds(2.5);
        car.canControl = false; // no touch controls in this scene; nothing rewrites the pedals
        // Velocity is in metres a second and the target speed in km/h, so 20 km/h is divided by
        // 3.6, about 5.6 m/s.
        car.rigid!.velocity = new Vector3(0f, 0f, 20f / 3.6f);
        Assert.True(world.H.RunUntil(() => car.inBrakeZone, 3));
        Assert.Equal(10f, car.maximumSpeedInBrakeZone);
        Assert.InRange(car.brakeInput, 0.5f, 1f); // (20 − 10) / 10, measured at the step it entered
        // The speed is set again because braking in the zone has slowed the car, which might
        // otherwise stop inside it.
        car.rigid.velocity = new Vector3(0f, 0f, 20f / 3.6f);
        // The input source writes the pedal every frame (as the touch controls do), so the car rolls on through.
        Assert.True(world.H.RunUntil(() => { car.brakeInput = 0f; return !car.inBrakeZone; }, 5));
        // Leaving the zone clears the target, so an old limit does not follow the car down the
        // road.
        Assert.Equal(0f, car.maximumSpeedInBrakeZone);
    }
}
