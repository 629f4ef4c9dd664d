/*
 * Checks what physics tells scripts and callers: trigger enter and exit, collision details,
 * raycast results, layer filtering and material identity. Most tests place a bodiless trigger or
 * wall in the path of a moving box, run the fixture for a set time, and then read the lists that
 * ReportCounter scripts filled on both sides. Gravity is switched off where a straight,
 * undisturbed path is needed, which lets distances and velocities be predicted exactly. The
 * raycast test runs no physics steps at all.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using PhysicsApi = Quartermile.Engine.Physics.Physics;

namespace Quartermile.Engine.Tests.Physics;

public class ReportTests
{
    /// <summary>
    /// Builds a trigger without a Rigidbody. The counter sits on the same object as the collider,
    /// so it receives the zone's side of each report.
    /// </summary>
    private static (GameObject Zone, ReportCounter Counter) TriggerBox(Vector3 position, Vector3 size)
    {
        var zone = new GameObject("Zone");
        zone.transform.position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return (zone, zone.AddComponent<ReportCounter>());
    }

    /// <summary>
    /// The zone covers z = 18.5 to 21.5 and the car is 4.2 m long, so they overlap while the car's
    /// centre is between 16.4 and 23.6. At 100 m/s the car moves 2 m per step and is inside for
    /// about three steps; at 10 m/s it is inside for about 36. Both must give one pair of reports.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    [InlineData(100f)]
    public void A_body_crossing_a_trigger_gets_one_enter_and_one_exit_and_is_not_pushed(float speed)
    {
        using var f = new PhysicsWorldFixture();
        var (zone, zoneCounter) = TriggerBox(new Vector3(0, 0, 20f), new Vector3(10f, 4f, 3f));
        var car = f.Box("Car", Vector3.Zero, new Vector3(1.8f, 1f, 4.2f), 1200f);
        var carCounter = car.AddComponent<ReportCounter>();
        var rb = car.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, speed);
        // Every speed covers the same 60 m, so the car has left the zone well before the checks
        // run.
        f.Seconds(60f / speed);

        Assert.Single(zoneCounter.Enters);
        Assert.Single(zoneCounter.Exits);
        Assert.Same(car.GetComponent<BoxCollider>(), zoneCounter.Enters[0]);
        Assert.Single(carCounter.Enters);
        Assert.Single(carCounter.Exits);
        Assert.Same(zone.GetComponent<BoxCollider>(), carCounter.Enters[0]);
        // Exact equality: a trigger must not alter the velocity at all, not even slightly.
        Assert.Equal(new Vector3(0, 0, speed), rb.velocity);
        Assert.Empty(carCounter.Collisions);
    }

    /// <summary>
    /// The box comes to rest with its centre near y = 0.5, wholly inside the zone's 0 to 2 m
    /// height, and 500 steps of resting there must not end the overlap. The ground also touches the
    /// zone's lower face, and the single enter shows that this pair of bodiless colliders adds no
    /// report.
    /// </summary>
    [Fact]
    public void A_body_standing_inside_a_trigger_does_not_exit()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var (_, counter) = TriggerBox(new Vector3(0, 1f, 0), new Vector3(6f, 2f, 6f));
        f.Box("Box", new Vector3(0, 0.6f, 0), Vector3.One, 50f);
        f.Seconds(10f);
        Assert.Single(counter.Enters);
        Assert.Empty(counter.Exits);
    }

    [Fact]
    public void Trigger_reports_reach_scripts_on_the_collider_object_and_on_the_body_object()
    {
        using var f = new PhysicsWorldFixture();
        var (_, zoneCounter) = TriggerBox(new Vector3(0, 0, 10f), new Vector3(4f, 4f, 2f));
        // The root carries the body but no collider, and the bumper carries the collider but no
        // body. A report on the root therefore has to come through the child.
        var root = new GameObject("Car");
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var rootCounter = root.AddComponent<ReportCounter>();
        var part = new GameObject("Bumper");
        part.transform.SetParent(root.transform, false);
        part.AddComponent<BoxCollider>();
        var partCounter = part.AddComponent<ReportCounter>();
        rb.velocity = new Vector3(0, 0, 10f);
        f.Seconds(2f);
        Assert.Single(rootCounter.Enters);
        Assert.Single(partCounter.Enters);
        Assert.Single(zoneCounter.Enters);
        Assert.Same(part.GetComponent<BoxCollider>(), zoneCounter.Enters[0]);
    }

    [Fact]
    public void An_impact_reports_its_relative_velocity_normal_and_points_once()
    {
        using var f = new PhysicsWorldFixture();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, 10f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 4f, 1f);
        var wallCounter = wall.AddComponent<ReportCounter>();
        var car = f.Box("Car", Vector3.Zero, new Vector3(1.8f, 1f, 4.2f), 1200f);
        var counter = car.AddComponent<ReportCounter>();
        var rb = car.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 6f);
        // The car's nose is 2.1 m ahead of its centre and the wall's face is at z = 9.5, so
        // contact comes after 7.4 m, about 1.2 s in. The remaining time would expose a repeated
        // report.
        f.Seconds(3f);

        var hit = Assert.Single(counter.Collisions);
        // Close to the full 6 m/s, so the reported value is the speed before the impact was
        // resolved, not what is left afterwards.
        Assert.True(hit.relativeVelocity.Length() >= 5.9f, $"relative velocity {hit.relativeVelocity}");
        Assert.True(hit.relativeVelocity.Z < 0f, "the wall comes at the car");
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(wall, hit.gameObject);
        Assert.NotEmpty(hit.contacts);
        foreach (var c in hit.contacts)
        {
            // The normal points from the other object towards the receiver: -Z for the car, and +Z
            // for the wall below. The relative velocity flips sign between the two sides in the
            // same way.
            Assert.True(c.normal.Z < -0.99f, $"normal {c.normal}");
            Assert.InRange(c.point.Z, 9.3f, 9.7f);
        }
        var wallHit = Assert.Single(wallCounter.Collisions);
        Assert.True(wallHit.relativeVelocity.Z > 5.9f);
        Assert.True(wallHit.contacts[0].normal.Z > 0.99f);
    }

    [Fact]
    public void Raycasts_honour_layer_masks_triggers_and_the_nearest_hit()
    {
        using var f = new PhysicsWorldFixture();
        var ground = f.Ground();
        // Stacks three targets under the ray: the trigger's top at y = 3.5, the car's at 1.5 and
        // the ground's at 0. Changing the mask and the trigger option peels them off one at a
        // time.
        var car = f.Box("Car", new Vector3(0, 1f, 0), Vector3.One, 100f);
        car.layer = 8;
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        var (zone, _) = TriggerBox(new Vector3(0, 3f, 0), new Vector3(2f, 1f, 2f));

        var down = -Vector3.UnitY;
        var from = new Vector3(0, 10f, 0);
        Assert.True(PhysicsApi.Raycast(from, down, out var hit, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(zone.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(6.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 3.5f, 0), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);

        Assert.True(PhysicsApi.Raycast(from, down, out hit, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(car.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(car.transform, hit.transform);

        // The direction is three times too long, yet the distance must still be 10 m: it is
        // measured in world units, not in multiples of the direction. The mask clears bit 8, the
        // car's layer.
        Assert.True(PhysicsApi.Raycast(from, down * 3f, out hit, 100f, ~(1 << 8), QueryTriggerInteraction.Ignore));
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(10f, hit.distance, 3);

        // A 5 m ray ends at y = 5, above the ground, so it misses. A zero direction is answered
        // with false rather than an error.
        Assert.False(PhysicsApi.Raycast(from, down, out _, 5f, ~(1 << 8), QueryTriggerInteraction.Ignore));
        Assert.False(PhysicsApi.Raycast(from, Vector3.Zero, out _));
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var f = new PhysicsWorldFixture();
        var ground = f.Ground();
        ground.layer = 3;
        var box = f.Box("Box", new Vector3(0, 2f, 0), Vector3.One, 10f);
        box.layer = 9;
        f.System.IgnoreLayerCollision(3, 9);
        f.Seconds(1f);
        // The slab's underside is at y = -1. One second of free fall from y = 2 covers about 5 m,
        // so the box ends near -3, clear through the ground.
        Assert.True(box.transform.position.Y < -1f);
    }

    [Fact]
    public void Materials_are_compared_by_identity()
    {
        using var f = new PhysicsWorldFixture();
        var ice = new PhysicMaterial("Ice") { dynamicFriction = 0.05f };
        // Same name and same friction as the first, so a comparison by value could not tell the
        // two apart.
        var ice2 = new PhysicMaterial("Ice") { dynamicFriction = 0.05f };
        var ground = f.Ground();
        ground.GetComponent<BoxCollider>()!.material = ice;
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
        f.Steps(2);
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        // Reading the material through the wheel's hit must return the very instance that was
        // assigned, not a copy.
        Assert.Same(ice, hit.collider!.material);
        Assert.NotSame(ice2, hit.collider.sharedMaterial);
    }
}
