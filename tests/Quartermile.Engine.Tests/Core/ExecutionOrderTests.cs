/*
 * Checks that scripts run their hooks by ExecutionOrder value, and by creation order where values
 * tie. Noter subclasses carry the order values and append to one shared list, which the tests then
 * filter by hook and compare with the expected names. The scripts are created in an order that
 * differs from the expected one, so creation order alone cannot pass.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Core;

public class ExecutionOrderTests
{
    /// <summary>Notes every ordered hook as "Hook name".</summary>
    public class Noter : Script
    {
        public List<string>? log;

        /// <summary>
        /// Nothing is recorded until Add has attached the list.
        /// </summary>
        private void Note(string hook) => log?.Add($"{hook} {name}");

        protected override void Start() => Note("Start");
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnGUI() => Note("OnGUI");
    }

    [ExecutionOrder(-10)] public sealed class Early : Noter;
    /// <summary>
    /// Left unsealed so that LateToo can derive from it and show that the attribute reaches a
    /// subclass.
    /// </summary>
    [ExecutionOrder(10)] public class Late : Noter;
    public sealed class LateToo : Late; // the order is inherited

    /// <summary>
    /// The list is attached only after AddComponent returns, which is early enough because the
    /// noted hooks run later, during frames.
    /// </summary>
    private static T Add<T>(string name, List<string> log) where T : Noter, new()
    {
        var s = new GameObject(name).AddComponent<T>();
        s.log = log;
        return s;
    }

    [Fact]
    public void Every_hook_runs_by_order_then_by_creation()
    {
        var log = new List<string>();
        using var h = new SceneHarness(() =>
        {
            // Created first but expected last; the two plain scripts share the default order and
            // keep their creation order.
            Add<LateToo>("late", log);
            Add<Noter>("plain1", log);
            Add<Early>("early", log);
            Add<Noter>("plain2", log);
        });
        h.Frames(3); // the first physics step comes in the second frame
        string[] order = ["early", "plain1", "plain2", "late"];
        // Later frames repeat the same hooks, so only the first four entries, one round of the
        // four scripts, are compared.
        foreach (var hook in new[] { "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" })
            Assert.Equal(order, log.Where(l => l.StartsWith(hook + " ", StringComparison.Ordinal)).Select(l => l[(hook.Length + 1)..]).Take(4));
    }

    [Fact]
    public void A_script_added_later_takes_its_place_from_its_first_frame()
    {
        var log = new List<string>();
        using var h = new SceneHarness(() =>
        {
            Add<Noter>("plain", log);
            Add<Late>("late", log);
        });
        h.Frames(2);
        h.Step("add an early script", () => Add<Early>("early", log));
        // Drops the first two frames, so what remains belongs to the newcomer's first frame.
        log.Clear();
        h.Frames(1);
        // Only the new script has a Start here, and it comes before the physics step; the other
        // two started in an earlier frame.
        Assert.Equal(["Start early", "FixedUpdate early", "FixedUpdate plain", "FixedUpdate late", "Update early", "Update plain", "Update late"],
            log.Where(l => !l.StartsWith("LateUpdate", StringComparison.Ordinal) && !l.StartsWith("OnGUI", StringComparison.Ordinal)));
    }
}
