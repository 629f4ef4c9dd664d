/*
 * Checks how EngineObject.Instantiate copies a tree of objects. The main test fills a template's
 * Holder with different kinds of reference, copies the template and compares the two field by
 * field. References into the tree must point into the copy, references out of it must stay, and
 * arrays, lists and curves must be new. The other tests cover copying from a component and keeping
 * disabled or inactive states.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// A plain class unknown to the engine, so its instance is expected to be shared and not
    /// cloned.
    /// </summary>
    private sealed class Shared { }

    private sealed class Holder : Script
    {
        public GameObject? inside;
        public Transform? insideTransform;
        public GameObject? outside;
        public Holder? sibling;
        public GameObject[] parts = [];
        public List<Transform> list = new();
        public float[] numbers = [];
        public AnimationCurve curve = new();
        public object? asset;
        /// <summary>
        /// Counts Awake calls, to tell a live copy from a template that never woke.
        /// </summary>
        public int awakes;
        protected override void Awake() => awakes++;
    }

    [Fact]
    public void Copies_repoint_internal_references_keep_external_ones_and_copy_arrays()
    {
        using var h = new SceneHarness();
        var external = new GameObject("external");
        var asset = new Shared();
        // A template is inactive, so adding scripts to it does not run their Awake.
        var root = GameObject.CreateTemplate("car");
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(root.transform, false);
        wheel.transform.localPosition = new Vector3(1, 0, 2);
        var holder = root.AddComponent<Holder>();
        var other = wheel.AddComponent<Holder>();
        holder.inside = wheel;
        holder.insideTransform = wheel.transform;
        holder.outside = external;
        holder.sibling = other;
        // Mixes an inside and an outside object, so each element has to be judged separately in
        // the new array.
        holder.parts = [wheel, external];
        holder.list = [wheel.transform];
        holder.numbers = [1, 2, 3];
        // With a single key the curve is 1 at any time, so evaluating the copy at 5 proves the key
        // came across.
        holder.curve.AddKey(0, 1);
        holder.asset = asset;

        var copy = EngineObject.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        // Found through the copy's own hierarchy, which gives an independent object to compare the
        // repointed fields with.
        var copyWheel = copy.transform.Find("wheel")!.gameObject;

        Assert.NotSame(wheel, copyWheel);
        Assert.Same(copyWheel, ch.inside);
        Assert.Same(copyWheel.transform, ch.insideTransform);
        Assert.Same(copyWheel.GetComponent<Holder>(), ch.sibling);
        Assert.Same(external, ch.outside);
        Assert.NotSame(holder.parts, ch.parts);
        Assert.Same(copyWheel, ch.parts[0]);
        Assert.Same(external, ch.parts[1]);
        Assert.Same(copyWheel.transform, ch.list.Single());
        Assert.NotSame(holder.numbers, ch.numbers);
        Assert.Equal(holder.numbers, ch.numbers);
        Assert.NotSame(holder.curve, ch.curve);
        Assert.Equal(1f, ch.curve.Evaluate(5));
        Assert.Same(asset, ch.asset);
        // The wheel keeps its local offset (1, 0, 2) under the copy's position (10, 0, 0), giving
        // (11, 0, 2).
        Assert.Equal(new Vector3(11, 0, 2), copyWheel.transform.position);
        // The copy goes live and wakes exactly once, while the template stays asleep.
        Assert.Equal(1, ch.awakes);
        Assert.Equal(0, holder.awakes);
        Assert.True(copy.activeInHierarchy);
        Assert.False(root.activeInHierarchy);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        using var h = new SceneHarness();
        var root = GameObject.CreateTemplate("t");
        var holder = root.AddComponent<Holder>();
        // The object that owns the component is copied as well, and the result is the matching
        // component on that new object.
        var copy = EngineObject.Instantiate(holder);
        Assert.NotSame(holder, copy);
        Assert.Same(copy, copy.gameObject.GetComponent<Holder>());
    }

    [Fact]
    public void A_disabled_component_and_an_inactive_child_stay_so_in_the_copy()
    {
        using var h = new SceneHarness();
        var root = GameObject.CreateTemplate("t");
        var child = new GameObject("c");
        child.transform.SetParent(root.transform, false);
        child.SetActive(false);
        root.AddComponent<Holder>().enabled = false;
        var copy = EngineObject.Instantiate(root);
        Assert.False(copy.GetComponent<Holder>()!.enabled);
        // Reads the child's own flag, because activeInHierarchy would also be false if only the
        // parent were off.
        Assert.False(copy.transform.GetChild(0).gameObject.activeSelf);
    }
}
