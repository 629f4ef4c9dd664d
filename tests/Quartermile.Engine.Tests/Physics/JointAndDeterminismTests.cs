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
        hung.transform.SetParent(car.Root.transform, false);
        hung.transform.localPosition = new Vector3(0, 0.6f, 0);
        var rb = hung.AddComponent<Rigidbody>();
        rb.mass = 60f;
        var joint = hung.AddComponent<ConfigurableJoint>();
        joint.connectedBody = car.Body;
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Limited;
        joint.linearLimit = new SoftJointLimit { limit = 0.05f };
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
        joint.lowAngularXLimit = new SoftJointLimit { limit = -5f };
        joint.highAngularXLimit = joint.angularYLimit = joint.angularZLimit = new SoftJointLimit { limit = 5f };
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
        Vector3 Offset() => car.Root.transform.InverseTransformPoint(hung.transform.position);
        var rest = Offset();
        Assert.InRange(rest.Y, 0.55f, 0.6f); // sags a little under its weight

        car.Brake(0f);
        car.Motor(3000f);
        float maxBack = 0f;
        for (int i = 0; i < 50; i++) { f.Steps(1); maxBack = MathF.Max(maxBack, rest.Z - Offset().Z); }
        Assert.True(maxBack > 0.005f, $"the body leans back by {maxBack}");
        Assert.True(maxBack <= 0.05f + 0.01f, $"the limit holds: {maxBack}");
        Assert.True(car.Body.velocity.Z > 1f);

        car.Motor(0f);
        car.Brake(3000f);
        f.Seconds(6f);
        Assert.True(car.Body.velocity.Length() < 0.01f);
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
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Limited;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
        joint.linearLimit = joint.highAngularXLimit = joint.angularYLimit = joint.angularZLimit = new SoftJointLimit { limit = 10f };
        joint.lowAngularXLimit = new SoftJointLimit { limit = -10f };
        var drive = new JointDrive(300f, 5f, joint.xDrive.maximumForce);
        joint.xDrive = joint.yDrive = joint.zDrive = joint.angularXDrive = joint.angularYZDrive = drive;
        f.Steps(1);
        rb.AddForce(new Vector3(2f, 0, 1f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 0.5f, 0), ForceMode.VelocityChange);
        float maxOffset = 0f;
        for (int i = 0; i < 3000; i++)
        {
            f.Steps(1);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(go.transform.position, new Vector3(0, 3f, 0)));
        }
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
        f.Seconds(3f);
        Assert.True(Vector3.Distance(new Vector3(0, 5f, 0), go.transform.position) < 0.02f, $"at {go.transform.position}");
    }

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
            car.Motor(i > 50 ? 2500f : 0f);
            other.Motor(i > 50 ? 2000f : 0f);
            car.Wheels[0].steerAngle = car.Wheels[1].steerAngle = i > 150 ? 3f : 0f;
            f.Steps(1);
            var p = car.Position;
            var q = car.Root.transform.rotation;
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
        for (int i = 0; i < a.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(a[i]) == BitConverter.SingleToInt32Bits(b[i]), $"sample {i}: {a[i]} vs {b[i]}");
        Assert.True(a[^7] > 10f, "the car really drove");
    }
}
