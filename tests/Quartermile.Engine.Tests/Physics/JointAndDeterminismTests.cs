/*
 * Tests sprung and locked joints under load, and checks that the simulation repeats bit for bit.
 * The joint tests step a body and compare its offset with the joint's limits or with the sag its
 * spring should allow. The repeat tests run one scenario twice, each time in a new fixture, and
 * compare the raw bits of the sampled floats. The pair table helpers reach into Jitter2 by
 * reflection and depend on its field names potentialPairs and Slots.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Engine.Tests.Physics;

public class JointAndDeterminismTests
{
    /// <summary>A 60 kg visible body hung on the car by a sprung joint, as the car's chassis joint does.</summary>
    private static (Rigidbody Body, ConfigurableJoint Joint) HangBody(TestCar car)
    {
        var hung = new GameObject("Chassis Joint");
        // The local pose is kept, so the position set next is measured from the car's root,
        // wherever the car stands.
        hung.transform.SetParent(car.Root.transform, false);
        hung.transform.localPosition = new Vector3(0, 0.6f, 0);
        var rb = hung.AddComponent<Rigidbody>();
        rb.mass = 60f;
        var joint = hung.AddComponent<ConfigurableJoint>();
        joint.connectedBody = car.Body;
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Limited;
        // At most 5 cm of travel, which the sway test checks with 1 cm of slack.
        joint.linearLimit = new SoftJointLimit { limit = 0.05f };
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
        joint.lowAngularXLimit = new SoftJointLimit { limit = -5f };
        joint.highAngularXLimit = joint.angularYLimit = joint.angularZLimit = new SoftJointLimit { limit = 5f };
        // A spring of 20000 under 60 kg sags 60 * 9.81 / 20000, about 0.03, so the body rests near
        // 0.57 and clear of the limit.
        var drive = new JointDrive(20000f, 600f, float.MaxValue);
        joint.xDrive = joint.yDrive = joint.zDrive = drive;
        joint.angularXDrive = joint.angularYZDrive = new JointDrive(8000f, 200f, float.MaxValue);
        return (rb, joint);
    }

    [Fact]
    public void A_body_hung_on_the_car_sways_under_acceleration_and_settles()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0), RigidbodyConstraints.FreezeRotation);
        var (hung, _) = HangBody(car);
        car.Brake(2000f);
        f.Seconds(2f);
        // Measured in the car's own space, so the car's travel drops out and only the movement on
        // the joint remains.
        Vector3 Offset() => car.Root.transform.InverseTransformPoint(hung.transform.position);
        var rest = Offset();
        Assert.InRange(rest.Y, 0.55f, 0.6f); // sags a little under its weight

        car.Brake(0f);
        car.Motor(3000f);
        float maxBack = 0f;
        // A body lagging behind the car has a smaller Z than at rest, which makes the difference
        // positive. The largest value is kept because the body may have swung back by the last
        // step.
        for (int i = 0; i < 50; i++) { f.Steps(1); maxBack = MathF.Max(maxBack, rest.Z - Offset().Z); }
        Assert.True(maxBack > 0.005f, $"the body leans back by {maxBack}");
        Assert.True(maxBack <= 0.05f + 0.01f, $"the limit holds: {maxBack}");
        Assert.True(car.Body.velocity.Z > 1f);

        car.Motor(0f);
        car.Brake(3000f);
        f.Seconds(6f);
        Assert.True(car.Body.velocity.Length() < 0.01f);
        // The body must return to its first rest offset, so a joint that slips under load fails
        // here.
        Assert.True(Vector3.Distance(rest, Offset()) < 0.005f, $"settled at {Offset()} (rest {rest})");
        Assert.True(hung.velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(50f)]
    public void A_soft_sway_joint_stays_stable_for_light_and_heavy_bodies_and_settles(float mass)
    {
        using var f = new PhysicsWorldFixture();
        var go = new GameObject("Body");
        go.transform.position = new Vector3(0, 3f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        // No connectedBody is set, so the joint holds the body to its starting place in the world.
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Limited;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
        // The wide limit leaves the springs to do the work: even 50 kg sags only 50 * 9.81 / 300 =
        // 1.635.
        joint.linearLimit = joint.highAngularXLimit = joint.angularYLimit = joint.angularZLimit = new SoftJointLimit { limit = 10f };
        joint.lowAngularXLimit = new SoftJointLimit { limit = -10f };
        var drive = new JointDrive(300f, 5f, joint.xDrive.maximumForce);
        joint.xDrive = joint.yDrive = joint.zDrive = joint.angularXDrive = joint.angularYZDrive = drive;
        f.Steps(1);
        // VelocityChange ignores mass, so the light and the heavy bodies start with the same
        // speed.
        rb.AddForce(new Vector3(2f, 0, 1f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 0.5f, 0), ForceMode.VelocityChange);
        float maxOffset = 0f;
        for (int i = 0; i < 3000; i++)
        {
            f.Steps(1);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(go.transform.position, new Vector3(0, 3f, 0)));
        }
        // Guards against a joint so stiff that the body hardly moves, which would pass the
        // stability check for nothing.
        Assert.True(maxOffset > 0.05f, "it swings");
        Assert.True(maxOffset < 10f, $"offset {maxOffset}");
        // At rest it hangs where the spring carries its weight.
        float sag = mass * 9.81f / 300f;
        Assert.InRange(go.transform.position.Y, 3f - sag - 0.02f, 3f - sag + 0.02f);
        Assert.True(rb.velocity.Length() < 0.01f, $"still moving at {rb.velocity}");
    }

    [Fact]
    public void A_locked_joint_holds_its_body_at_the_anchor()
    {
        using var f = new PhysicsWorldFixture();
        var go = f.Box("Hanging", new Vector3(0, 5f, 0), Vector3.One, 20f);
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        // In free fall the box would drop about 44 m in three seconds, so staying within 2 cm
        // shows that the joint carries it.
        f.Seconds(3f);
        Assert.True(Vector3.Distance(new Vector3(0, 5f, 0), go.transform.position) < 0.02f, $"at {go.transform.position}");
    }

    /// <summary>
    /// Builds the whole scene in its own fixture and returns nine floats for each of 400 steps, so
    /// that two calls share no world. Two cars, a hung body and a barrier give the solver contacts
    /// and joints to order.
    /// </summary>
    private static float[] LaunchTrajectory()
    {
        using var f = new PhysicsWorldFixture();
        f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.03f, 0));
        var other = new TestCar(new Vector3(4f, TestCar.RestHeight + 0.03f, 0), RigidbodyConstraints.FreezeRotation, "Other");
        HangBody(car);
        var barrier = new GameObject("Barrier");
        barrier.transform.position = new Vector3(2f, 0.5f, 60f);
        barrier.AddComponent<BoxCollider>().size = new Vector3(8f, 1f, 1f);
        var samples = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            // The cars settle until step 50, then drive, and the first car also steers after step
            // 150.
            car.Motor(i > 50 ? 2500f : 0f);
            other.Motor(i > 50 ? 2000f : 0f);
            car.Wheels[0].steerAngle = car.Wheels[1].steerAngle = i > 150 ? 3f : 0f;
            f.Steps(1);
            var p = car.Position;
            var q = car.Root.transform.rotation;
            // The order matters to the caller: position, rotation, the other car's Z and the
            // wheel's rpm make nine values, which puts the last Z at index ^7.
            samples.Add(p.X); samples.Add(p.Y); samples.Add(p.Z);
            samples.Add(q.X); samples.Add(q.Y); samples.Add(q.Z); samples.Add(q.W);
            samples.Add(other.Position.Z);
            samples.Add(car.Wheels[2].rpm);
        }
        return samples.ToArray();
    }

    [Fact]
    public void Two_runs_give_bit_identical_trajectories()
    {
        var a = LaunchTrajectory();
        var b = LaunchTrajectory();
        Assert.Equal(a.Length, b.Length);
        // Comparing bits also tells 0 from -0, which == on floats would treat as equal.
        for (int i = 0; i < a.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(a[i]) == BitConverter.SingleToInt32Bits(b[i]), $"sample {i}: {a[i]} vs {b[i]}");
        // Without this, two cars that never moved would pass as identical.
        Assert.True(a[^7] > 10f, "the car really drove");
    }

    /// <summary>
    /// The world starts with a small overlap-pair table (the engine's default one costs ~20 µs a step to
    /// scan). A pile with far more touching pairs than the small table holds must make it grow and step
    /// exactly as a world that kept the full table.
    /// </summary>
    [Fact]
    public void A_crowded_pile_steps_the_same_with_the_small_pair_table_as_with_the_full_one()
    {
        float[] Run(bool fullTable)
        {
            using var f = new PhysicsWorldFixture();
            // Swapped before the first body is added, because the new array is empty and pairs
            // already in the table would be lost.
            if (fullTable) RestoreFullPairTable(f.System);
            f.Ground();
            var boxes = new List<Transform>();
            // 216 boxes with 1 cm gaps, which settle into a pile with many close neighbours.
            for (int layer = 0; layer < 6; layer++)
            for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
                boxes.Add(f.Box("Box", new Vector3(x * 1.01f - 3f, 0.5f + layer * 1.01f, z * 1.01f), Vector3.One, 10f).transform);
            f.Seconds(2f);
            // The small table must have grown past 256 slots, or the comparison would not cover
            // growth. The full run only has to stay above 4096, well under its 16384.
            Assert.True(PairTableSlots(f.System) > 256 * (fullTable ? 16 : 1), "the table has room for the pile's pairs");
            var samples = new List<float>();
            foreach (var b in boxes) { samples.Add(b.position.X); samples.Add(b.position.Y); samples.Add(b.position.Z); }
            return samples.ToArray();
        }
        var small = Run(fullTable: false);
        var full = Run(fullTable: true);
        for (int i = 0; i < small.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(small[i]) == BitConverter.SingleToInt32Bits(full[i]), $"sample {i}: {small[i]} vs {full[i]}");
        // Samples run x, y, z, so a remainder of 1 picks the heights. The top layer starts at 0.5
        // + 5 * 1.01 = 5.55, and a collapsed pile would not reach 5.
        Assert.True(small.Where((_, i) => i % 3 == 1).Max() > 5f, "the pile still stands");
    }

    /// <summary>
    /// If the library renames the field, the lookup gives null and the next line throws, so the
    /// tests fail loudly.
    /// </summary>
    private static object PairTable(PhysicsSystem system)
    {
        var field = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return field.GetValue(system.World.DynamicTree)!;
    }

    /// <summary>
    /// The array's length is the capacity of the table, not the number of pairs in it.
    /// </summary>
    private static int PairTableSlots(PhysicsSystem system)
    {
        var pairs = PairTable(system);
        return ((Array)pairs.GetType().GetField("Slots")!.GetValue(pairs)!).Length;
    }

    private static void RestoreFullPairTable(PhysicsSystem system)
    {
        var pairs = PairTable(system);
        var slots = pairs.GetType().GetField("Slots")!;
        // The element type is read from the field itself, so the library's slot type need not be
        // named here.
        slots.SetValue(pairs, Array.CreateInstance(slots.FieldType.GetElementType()!, 16384));
    }
}
