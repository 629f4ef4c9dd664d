/*
 * Checks colliders by their effect in the simulation: a car resting on a mesh, ray hits, reported
 * bounds, a rolling ball and a trigger. Each test opens a PhysicsWorldFixture, builds its objects
 * and steps the world before it reads results. Quad supplies the flat mesh for the mesh collider
 * tests.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Here size is half the edge length, so 50 gives a 100 by 100 square. Both triangles are wound
    /// so that the cross product of their edges points along +Y.
    /// </summary>
    private static Mesh Quad(float size, float height)
    {
        var mesh = new Mesh();
        mesh.vertices = new[] { new Vector3(-size, height, -size), new Vector3(-size, height, size), new Vector3(size, height, size), new Vector3(size, height, -size) };
        mesh.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }

    [Fact]
    public void A_mesh_collider_carries_a_car_and_follows_edits_of_its_mesh()
    {
        using var f = new PhysicsWorldFixture();
        var ground = new GameObject("Terrain");
        var mc = ground.AddComponent<MeshCollider>();
        var mesh = Quad(50f, 0f);
        mc.sharedMesh = mesh;
        // Starts 2 cm above its rest height, so the car has to land on the mesh and settle.
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.02f, 0));
        f.Seconds(3f);
        Assert.InRange(car.Position.Y, TestCar.RestHeight - 0.003f, TestCar.RestHeight + 0.003f);
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        Assert.Same(mc, hit.collider);

        // Only the mesh's vertices change and sharedMesh is not assigned again, so the collider
        // has to notice the edit itself.
        mesh.vertices = Quad(50f, 0.1f).vertices; // the ground rises under the car
        f.Seconds(3f);
        Assert.InRange(car.Position.Y, TestCar.RestHeight + 0.097f, TestCar.RestHeight + 0.103f);
    }

    [Fact]
    public void A_mesh_collider_under_a_rigid_body_is_reported_and_ignored()
    {
        using var f = new PhysicsWorldFixture();
        var go = new GameObject("Bad");
        go.AddComponent<Rigidbody>().useGravity = false;
        go.AddComponent<MeshCollider>().sharedMesh = Quad(1f, 0f);
        f.Steps(2);
        Assert.Contains(f.Runtime.Log.Recent, l => l.Contains("static only"));
        // The ray runs from y = 5 to y = -5 through the place of the quad, so a miss means that no
        // shape was made.
        Assert.False(f.System.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
    }

    /// <summary>
    /// Directions 0, 1 and 2 lay the capsule along X, Y and Z. The height of 2 includes the round
    /// ends, and the radius of 0.3 makes the other two sides 0.6.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, 0.6f, 0.6f)]
    [InlineData(1, 0.6f, 2f, 0.6f)]
    [InlineData(2, 0.6f, 0.6f, 2f)]
    public void Shapes_have_the_size_and_place_their_bounds_say(int direction, float sx, float sy, float sz)
    {
        using var f = new PhysicsWorldFixture();
        var go = new GameObject("Capsule");
        go.transform.position = new Vector3(1f, 2f, 3f);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f;
        cap.height = 2f;
        cap.direction = direction;
        f.Steps(1);
        var size = cap.bounds.size;
        Assert.InRange(Vector3.Distance(new Vector3(sx, sy, sz), size), 0f, 0.05f);
        Assert.InRange(Vector3.Distance(new Vector3(1f, 2f, 3f), cap.bounds.center), 0f, 0.01f);

        var box = new GameObject("Box");
        box.transform.position = new Vector3(0, 0, 10f);
        box.transform.localScale = new Vector3(2f, 1f, 1f);
        var bc = box.AddComponent<BoxCollider>();
        // The center is in local units, so the scale of 2 moves it 1 unit in the world.
        bc.center = new Vector3(0.5f, 0, 0);
        f.Steps(1);
        Assert.InRange(Vector3.Distance(new Vector3(1f, 0, 10f), bc.bounds.center), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(new Vector3(2f, 1f, 1f), bc.bounds.size), 0f, 0.05f);
    }

    [Fact]
    public void A_sphere_rolls_and_a_trigger_flag_can_be_switched_on()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0, 0.5f, 0);
        var sphere = ball.AddComponent<SphereCollider>();
        var rb = ball.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(0, 0, 3f);
        f.Seconds(1f);
        // The ball starts without spin; friction with the ground has to turn motion along +Z into
        // positive spin about X.
        Assert.True(rb.angularVelocity.X > 1f, $"rolling {rb.angularVelocity}");
        Assert.InRange(ball.transform.position.Y, 0.47f, 0.51f);

        // Set on a collider already in the world, so the change must reach the live shape.
        sphere.isTrigger = true;
        f.Seconds(1f);
        Assert.True(ball.transform.position.Y < 0f, "a trigger falls through the ground");
    }
}
