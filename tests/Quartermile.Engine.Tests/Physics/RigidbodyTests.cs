/*
 * Checks how bodies move: landing, constraints, forces, drag, centre of mass, child colliders,
 * crowding and kinematic pushing. Each test builds its scene on a fresh fixture, advances it step
 * by step or by seconds, and compares the result with a figure worked out by hand. Forces are
 * added before the step in which they should act, so tests that need a lasting push add it again
 * inside their loop. Exact comparisons are used where a value must not change at all, and ranges
 * where contacts settle with some give.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_falling_box_lands_on_the_ground_and_its_transform_follows()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 3f, 0), Vector3.One, 10f);
        // The 2.5 m drop takes about 0.7 s, which leaves more than a second to settle. A unit box
        // rests with its centre at 0.5, and the range allows up to 3 cm of sinking.
        f.Seconds(2f);
        Assert.InRange(box.transform.position.Y, 0.47f, 0.51f);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_fully_held_body_keeps_its_pose_to_the_bit_and_resumes_cleanly()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var go = f.Box("Held", new Vector3(1f, 2f, 3f), Vector3.One, 100f);
        // The faces start 3 m apart and close at 4 m/s, so this box arrives after about 0.75 s,
        // while the other one is held. The hold is thus tested against a contact as well as
        // against forces.
        var other = f.Box("Pusher", new Vector3(-3f, 2f, 3f), Vector3.One, 100f);
        other.GetComponent<Rigidbody>()!.useGravity = false;
        other.GetComponent<Rigidbody>()!.velocity = new Vector3(4f, 0, 0);
        var rb = go.GetComponent<Rigidbody>()!;
        // Lets the box pick up some falling speed first, so that freezing has a real velocity to
        // cancel.
        f.Steps(5);
        rb.constraints = RigidbodyConstraints.FreezeAll;
        var pos = go.transform.position;
        var rot = go.transform.rotation;
        for (int i = 0; i < 500; i++)
        {
            // Forces added during the hold must be discarded. A single one of these carried past
            // the release would add 20000 × 0.02 / 100 = 4 m/s in X, far outside the 0.01 allowed
            // below.
            rb.AddForceAtPosition(new Vector3(20000f, 5000f, -3000f), go.transform.position + new Vector3(0.5f, 0.5f, 0f));
            rb.AddTorque(new Vector3(0, 900f, 0));
            f.Steps(1);
            Assert.Equal(pos, go.transform.position);
            Assert.Equal(rot, go.transform.rotation);
        }
        Assert.Equal(Vector3.Zero, rb.velocity);

        rb.constraints = RigidbodyConstraints.FreezeRotation;
        f.Steps(10);
        // It starts falling from rest: about g·t after 10 steps, not a burst from held-back forces.
        Assert.InRange(rb.velocity.Y, -9.81f * 0.2f - 0.2f, -9.81f * 0.2f + 0.25f);
        Assert.InRange(MathF.Abs(rb.velocity.X), 0f, 0.01f);
        Assert.Equal(rot, go.transform.rotation);
    }

    [Fact]
    public void Frozen_rotation_never_turns_under_off_centre_forces_but_the_body_still_moves()
    {
        using var f = new PhysicsWorldFixture();
        var go = f.Box("Box", new Vector3(0, 5f, 0), new Vector3(2, 1, 4), 1200f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        for (int i = 0; i < 300; i++)
        {
            // Pushes at a corner of the box. TransformPoint is evaluated anew for every step, so
            // the lever arm stays the same while the body travels.
            rb.AddForceAtPosition(new Vector3(3000f, 0, 6000f), go.transform.TransformPoint(new Vector3(1f, 0.5f, 2f)));
            f.Steps(1);
        }
        Assert.Equal(Quaternion.Identity, go.transform.rotation);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        // 6000 N on 1200 kg for 6 s (the last step's force acts in the step it was added).
        Assert.Equal(30f, rb.velocity.Z, 2);
        Assert.Equal(15f, rb.velocity.X, 2);
    }

    [Fact]
    public void Forces_act_in_the_step_they_are_added()
    {
        using var f = new PhysicsWorldFixture();
        var rb = f.Box("Box", Vector3.Zero, Vector3.One, 1200f).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.AddForce(new Vector3(6000f, 0, 0));
        f.Steps(1);
        // 6000 N / 1200 kg × 0.02 s = 0.1 m/s. A force delayed by one step would leave the
        // velocity at zero here.
        Assert.Equal(0.1f, rb.velocity.X, 5);
    }

    [Fact]
    public void Drag_and_max_angular_velocity_are_applied_by_the_layer()
    {
        using var f = new PhysicsWorldFixture();
        var rb = f.Box("Box", Vector3.Zero, Vector3.One, 10f).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        rb.velocity = new Vector3(10f, 0, 0);
        f.Seconds(1f);
        Assert.Equal(10f, rb.velocity.X, 4); // no hidden damping

        rb.drag = 0.5f;
        f.Steps(1);
        // One step scales the velocity by 1 - 0.5 × 0.02 = 0.99, giving 9.9. An exponential decay
        // would give about 9.9005, which four decimals are enough to tell apart.
        Assert.Equal(10f * (1f - 0.5f * PhysicsWorldFixture.Dt), rb.velocity.X, 4);

        rb.maxAngularVelocity = 3.1f;
        // An impulse far beyond what the limit permits, so the resulting spin must equal the limit
        // itself. Angular drag is zero, so nothing else lowers it.
        rb.AddTorque(new Vector3(0, 1e6f, 0), ForceMode.Impulse);
        f.Steps(1);
        Assert.Equal(3.1f, rb.angularVelocity.Length(), 3);
    }

    [Fact]
    public void Centre_of_mass_follows_the_colliders_and_can_be_overridden()
    {
        using var f = new PhysicsWorldFixture();
        var go = new GameObject("Body");
        var box = go.AddComponent<BoxCollider>();
        // Shifts the collider off the object's origin, so that a centre of mass taken from the
        // collider differs from the default of zero.
        box.center = new Vector3(0, 0.5f, 1f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        f.Steps(1);
        Assert.Equal(new Vector3(0, 0.5f, 1f), rb.centerOfMass);

        rb.centerOfMass = new Vector3(0, -0.2f, 0);
        f.Steps(1);
        Assert.Equal(new Vector3(0, -0.2f, 0), rb.centerOfMass);
        Assert.Equal(Vector3.Zero, go.transform.position); // the object does not jump
        // A push through the new centre of mass does not turn the body.
        rb.AddForceAtPosition(new Vector3(0, 0, 100f), go.transform.TransformPoint(new Vector3(0, -0.2f, 0)));
        f.Steps(1);
        Assert.True(rb.angularVelocity.Length() < 1e-6f);
    }

    [Fact]
    public void Colliders_on_children_join_the_body_above_them_and_follow_their_transforms()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0, 2f, 0);
        var rb = root.AddComponent<Rigidbody>();
        // Keeps the root upright over its low box, so that its height can be compared directly
        // with the child's offset.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, -1f, 0);
        child.AddComponent<BoxCollider>().size = new Vector3(1, 0.2f, 1);
        f.Seconds(2f);
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);
        // Rests on the child's box, whose bottom is 1.1 m below the root.
        Assert.InRange(root.transform.position.Y, 1.08f, 1.1f);

        // Moves the child while the body is in use. The box's bottom is now 1.6 m below the root,
        // so contact with the ground has to lift the body by 0.5 m.
        child.transform.localPosition = new Vector3(0, -1.5f, 0);
        f.Seconds(2f);
        Assert.InRange(root.transform.position.Y, 1.58f, 1.6f);

        // A container between the collider and the body moves the collider too.
        var container = new GameObject("Container");
        container.transform.SetParent(root.transform, false);
        child.transform.SetParent(container.transform, false);
        // The offsets add up along the chain: -0.5 for the container, -1.5 for the child and -0.1
        // to the bottom of the box, so the root rests near 2.1 m.
        container.transform.localPosition = new Vector3(0, -0.5f, 0);
        f.Seconds(2f);
        Assert.InRange(root.transform.position.Y, 2.08f, 2.1f);
    }

    [Fact]
    public void A_crowded_world_still_collides_after_the_pair_table_grows()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var boxes = new List<GameObject>();
        // Stacks three layers of 10 × 10 boxes with 5 cm gaps. The integer divisions pick the
        // cell: i = 237 gives column 7, row 3 and layer 2, so it starts at (7.35, 2.6, 3.15).
        for (int i = 0; i < 300; i++)
            boxes.Add(f.Box("Box" + i, new Vector3(i % 10 * 1.05f, 0.5f + i / 100 * 1.05f, i / 10 % 10 * 1.05f), Vector3.One, 1f));
        f.Seconds(2f);
        // A box on the ground has its centre at about 0.5. Anything lower than 0.4 has sunk in or
        // dropped through because a contact was missed.
        foreach (var b in boxes) Assert.True(b.transform.position.Y > 0.4f, $"{b.name} at {b.transform.position}");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        using var f = new PhysicsWorldFixture();
        var pusher = f.Box("Pusher", new Vector3(-2f, 0, 0), Vector3.One, 100f);
        var prb = pusher.GetComponent<Rigidbody>()!;
        prb.isKinematic = true;
        var box = f.Box("Box", Vector3.Zero, Vector3.One, 10f);
        box.GetComponent<Rigidbody>()!.useGravity = false;
        for (int i = 0; i < 100; i++)
        {
            // Each target is based on the transform left by the step before, so the pose must be
            // written back every step. 100 moves of 0.04 m take the pusher from x = -2 to x = 2.
            prb.MovePosition(pusher.transform.position + new Vector3(0.04f, 0, 0));
            f.Steps(1);
        }
        Assert.Equal(2f, pusher.transform.position.X, 3);
        // Gravity was not switched off for the pusher, so an unchanged height shows that a
        // kinematic body does not fall.
        Assert.Equal(0f, pusher.transform.position.Y, 5);
        Assert.True(box.transform.position.X > 0.9f, $"box at {box.transform.position}");
    }
}
