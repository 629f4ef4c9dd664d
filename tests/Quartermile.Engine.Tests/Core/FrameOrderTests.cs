/*
 * Checks the engine's frame loop through whole runs: hook order, deferred start and destroy, tag
 * lookup, error isolation and scene loading. A test usually builds a scene in a SceneHarness, lets
 * a Driver act at chosen frame numbers, and compares a Recorder's log or the objects' state
 * afterwards. Structural changes take effect at fixed points in the frame, so the number of frames
 * run before an assertion matters. Tests that load several scenes register them on the runtime
 * instead of passing a builder.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void Hooks_follow_the_frame_for_objects_created_disabled_reenabled_and_destroyed_mid_frame()
    {
        var log = new List<string>();
        Recorder a = null!, b = null!;
        using var h = new SceneHarness(() =>
        {
            // The driver is created before A, so its Update runs first and a change it makes
            // already decides whether A updates in that same frame.
            var driver = new GameObject("driver").AddComponent<Driver>();
            a = new GameObject("A").AddComponent<Recorder>();
            a.log = log;
            driver.onUpdate = frame =>
            {
                switch (frame)
                {
                    case 1:
                        // Created during the Update of frame 1, B gets neither Start nor Update
                        // until frame 2.
                        var go = new GameObject("B");
                        b = go.AddComponent<Recorder>();
                        break;
                    case 2: a.enabled = false; break;
                    // Destroy is deferred: B still gets Update and LateUpdate in frame 3, and only
                    // then OnDisable and OnDestroy.
                    case 3: a.enabled = true; EngineObject.Destroy(b.gameObject); break;
                    case 4: a.gameObject.SetActive(false); break;
                }
            };
        });
        // B's log is attached as soon as it exists: Awake/OnEnable ran inside AddComponent, so record them by hand.
        h.Frames(1);
        b.log = log;
        log.Add("1 B:Awake");
        log.Add("1 B:OnEnable");
        h.Frames(3);

        // B's two hand-written entries stand after A's LateUpdate because they are appended once
        // frame 1 is over, although the hooks ran in the middle of it. In frame 2 B starts before
        // any Update, then the driver disables A, so A has no Update or LateUpdate. In frame 3 A
        // is enabled again without a second Start. In frame 4 deactivating the object gives
        // OnDisable but no OnDestroy.
        string[] expected =
        [
            "1 A:Awake", "1 A:OnEnable", "1 A:Start", "1 A:Update", "1 A:LateUpdate",
            "1 B:Awake", "1 B:OnEnable",
            "2 B:Start", "2 A:OnDisable", "2 B:Update", "2 B:LateUpdate",
            "3 A:OnEnable", "3 A:Update", "3 B:Update", "3 A:LateUpdate", "3 B:LateUpdate", "3 B:OnDisable", "3 B:OnDestroy",
            "4 A:OnDisable",
        ];
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Scripts_waiting_on_an_inactive_object_or_disabled_start_in_the_frame_they_go_live()
    {
        var log = new List<string>();
        Recorder underInactive = null!, disabled = null!;
        GameObject parent = null!;
        using var h = new SceneHarness(() =>
        {
            parent = new GameObject("parent");
            // Switched off before the child is attached, so C's script is added under an inactive
            // parent and has to wait.
            parent.SetActive(false);
            var child = new GameObject("C");
            child.transform.SetParent(parent.transform, false);
            underInactive = child.AddComponent<Recorder>();
            underInactive.log = log;
            var d = new GameObject("D");
            disabled = d.AddComponent<Recorder>();
            disabled.log = log;
            disabled.enabled = false;
            var driver = new GameObject("driver").AddComponent<Driver>();
            driver.onUpdate = frame =>
            {
                // The switch is made in an Update, after that frame's starts have run, so C starts
                // in frame 6 and, likewise, D in frame 9.
                if (frame == 5) parent.SetActive(true);
                if (frame == 8) disabled.enabled = true;
            };
        });
        h.Frames(10);
        Assert.Equal(1, log.Count(l => l == "6 C:Start"));
        Assert.Equal(1, log.Count(l => l == "9 D:Start"));
        // Exactly two starts in ten frames show that neither script started early or twice.
        Assert.Equal(2, log.Count(l => l.EndsWith(":Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scene_build_fills_fields_before_Awake()
    {
        // Stays at -1 if Awake never reports, so a missing call fails as well as a wrong value.
        float seen = -1;
        using var h = new SceneHarness(() =>
        {
            var p = new GameObject("p").AddComponent<AwakeProbe>();
            // Set after AddComponent has returned. Awake can see 42 only because hooks are held
            // back until the scene builder has finished.
            p.value = 42;
            p.report = v => seen = v;
        });
        h.Frames(1);
        Assert.Equal(42, seen);
    }

    private sealed class AwakeProbe : Script
    {
        public float value;
        public Action<float>? report;
        protected override void Awake() => report?.Invoke(value);
    }

    [Fact]
    public void An_exception_in_one_Update_does_not_stop_other_scripts_or_the_next_frame()
    {
        int good = 0;
        using var h = new SceneHarness(() =>
        {
            // Created first, so it throws before the good script's turn in each frame.
            new GameObject("bad").AddComponent<Driver>().onUpdate = _ => throw new InvalidOperationException("boom");
            new GameObject("good").AddComponent<Driver>().onUpdate = _ => good++;
        }) { ExpectErrors = true };
        h.Frames(3);
        // Three frames give three throws and three good updates, so the failing script is neither
        // removed nor able to cut the frame short.
        Assert.Equal(3, good);
        Assert.Equal(3, h.Runtime.Log.ErrorCount);
        Assert.Contains("boom", h.Runtime.Log.Errors[0]);
    }

    [Fact]
    public void A_destroyed_object_is_still_found_until_the_frame_ends()
    {
        GameObject? target = null;
        GameObject? foundAfterDestroy = null;
        using var h = new SceneHarness(() =>
        {
            target = new GameObject("t") { tag = "Finish" };
            new GameObject("d").AddComponent<Driver>().onUpdate = f =>
            {
                if (f != 2) return;
                // The lookup follows in the same Update, while the destroy is still pending, and
                // must find the object.
                EngineObject.Destroy(target);
                foundAfterDestroy = GameObject.FindWithTag("Finish");
            };
        });
        h.Frames(2);
        Assert.Same(target, foundAfterDestroy);
        Assert.Null(GameObject.FindWithTag("Finish"));
        // The variable still holds its reference; the engine's equality operator reports a
        // destroyed object as null.
        Assert.True(target == null);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        GameObject go = null!;
        using var h = new SceneHarness(() => { go = new GameObject("x"); EngineObject.Destroy(go, 1f); });
        // 0.9 s is short of the 1 s delay, and 0.9 + 0.2 = 1.1 s is past it with room for whole
        // frames.
        h.Seconds(0.9);
        Assert.False(go.IsDestroyed);
        h.Seconds(0.2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Tag_lookup_returns_the_first_active_object_in_creation_order()
    {
        using var h = new SceneHarness(() =>
        {
            // The oldest match is inactive, so the single lookup skips it and returns "b", and the
            // list leaves it out too.
            new GameObject("a") { tag = "Player" }.SetActive(false);
            new GameObject("b") { tag = "Player" };
            var c = new GameObject("c");
            c.tag = "Player";
        });
        h.Frames(1);
        Assert.Equal("b", GameObject.FindWithTag("Player")!.name);
        Assert.Equal(["b", "c"], GameObject.FindGameObjectsWithTag("Player").Select(g => g.name));
        Assert.Null(GameObject.FindWithTag("Opponent"));
    }

    [Fact]
    public void DontDestroyOnLoad_objects_survive_a_scene_load_and_others_do_not()
    {
        // Built without a scene, so ScenesVisited below holds only the two scenes loaded here.
        using var h = new SceneHarness();
        GameObject keep = null!, drop = null!;
        h.Runtime.Scenes.Register(1, "one", () =>
        {
            keep = new GameObject("keep");
            EngineObject.DontDestroyOnLoad(keep);
            drop = new GameObject("drop");
        });
        h.Runtime.Scenes.Register(2, "two", () => new GameObject("two"));
        h.Runtime.LoadScene(1);
        // A frame runs after each load, so the load and the removal of the old scene's objects are
        // complete before the checks.
        h.Frames(1);
        h.Runtime.LoadScene(2);
        h.Frames(1);
        Assert.False(keep.IsDestroyed);
        Assert.True(drop.IsDestroyed);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal([1, 2], h.Runtime.ScenesVisited);
    }

    [Fact]
    public void A_template_a_resource_factory_makes_during_a_scene_build_outlives_the_scene()
    {
        using var h = new SceneHarness();
        h.Runtime.Resources.Register("Cars/0", () => GameObject.CreateTemplate("car"));
        GameObject? seen = null;
        // The factory runs inside the build of scene 1, where a plain new object would belong to
        // that scene and be destroyed with it.
        h.Runtime.Scenes.Register(1, "one", () => seen = Resources.Load<GameObject>("Cars/0"));
        h.Runtime.Scenes.Register(2, "two", () => { });
        h.Runtime.LoadScene(1);
        h.Frames(1);
        h.Runtime.LoadScene(2);
        h.Frames(1);
        Assert.False(seen!.IsDestroyed);
        // A second load returns the same instance, so the factory's result is kept; a path that
        // was not registered gives null.
        Assert.Same(seen, Resources.Load<GameObject>("Cars/0"));
        Assert.Null(Resources.Load<GameObject>("Cars/1"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        using var h = new SceneHarness(() => new GameObject("x")) { ExpectErrors = true };
        h.Frames(1);
        // Scene 42 is not registered. The call must not throw, and after a frame the harness's
        // scene, index 0, is still active.
        SceneManager.LoadScene(42);
        h.Frames(1);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains("42", h.Runtime.Log.Errors.Single());
    }

    [Fact]
    public void LoadSceneAsync_reports_progress_and_switches()
    {
        using var h = new SceneHarness();
        var scene = new ProgressScene();
        h.Runtime.Scenes.Register(3, "three", scene);
        var op = SceneManager.LoadSceneAsync(3);
        // Before the frame that switches scenes, progress stands at 0.9 and isDone is false; one
        // frame later it is 1 and done.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        h.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal([0f, 0.5f, 1f], scene.Reported);
    }

    private sealed class ProgressScene : SceneDefinition
    {
        public readonly List<float> Reported = new();
        protected override void Prepare(Action<float> progress)
        {
            // Notes each value before passing it on, so a second run of Prepare would show up as
            // extra entries.
            foreach (var p in new[] { 0f, 0.5f, 1f }) { Reported.Add(p); progress(p); }
        }
        public override void Build() => new GameObject("three");
    }
}
