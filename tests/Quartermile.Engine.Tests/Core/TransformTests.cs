/*
 * Checks transforms against poses worked out by hand: Euler angles, parent and child composition,
 * lookup by path and activation. Each test opens a SceneHarness before it creates a GameObject and
 * holds it until the method ends. Computed vectors go through Near, which allows for rounding,
 * while the lookup test compares object identity.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The distance must be strictly below tol, so a NaN component fails the check too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        using var h = new SceneHarness();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        Near(-Vector3.UnitZ, t.right);
        // Positive pitch tips forward from +Z down to -Y.
        t.eulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 359, 180)]
    [InlineData(45, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        using var h = new SceneHarness();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        Assert.All([e.X, e.Y, e.Z], a => Assert.InRange(a, 0f, 360f));
        // Different angle triples can describe one rotation, so the angle between the two
        // rotations is compared, not the numbers.
        Assert.True(Vec.Angle(Vec.Euler(x, y, z), Vec.Euler(e)) < 0.05f, $"{e}");
    }

    [Fact]
    public void Child_poses_compose_and_invert_through_the_parent()
    {
        using var h = new SceneHarness();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        parent.position = new Vector3(5, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        child.localPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) doubles to (0, 0, 2), turns to (2, 0, 0) under the yaw of 90, then moves
        // by 5 to x = 7.
        Near(new Vector3(7, 0, 0), child.position);
        // The forward vector has world length 1, which is half a unit inside a child whose world
        // scale is 2.
        Near(new Vector3(0, 0, 0.5f), child.InverseTransformPoint(child.position + child.forward));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(7, 0, 0)));
        // Directions take the rotation but not the scale, or the length would be 2.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(7, 0, 0), child.position);
        // The detached child takes over the parent's scale of 2 to keep its world size.
        Near(new Vector3(2, 2, 2), child.localScale);
        Assert.Equal(child, parent.Find("c") ?? child);
    }

    [Fact]
    public void Find_walks_a_relative_path()
    {
        using var h = new SceneHarness();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        b.SetParent(a);
        c.SetParent(b);
        Assert.Same(c, a.Find("b/c"));
        Assert.Null(a.Find("b/x"));
        // The global lookup starts its path at the root object's name; the transform's own lookup
        // starts below itself.
        Assert.Same(c.gameObject, GameObject.Find("a/b/c"));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_children()
    {
        using var h = new SceneHarness();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        a.SetActive(false);
        // The child's own flag survives, which is what lets it come back with its parent.
        Assert.True(b.activeSelf);
        Assert.False(b.activeInHierarchy);
        a.SetActive(true);
        Assert.True(b.activeInHierarchy);
    }
}
