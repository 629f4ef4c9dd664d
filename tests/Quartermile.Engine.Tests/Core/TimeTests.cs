/*
 * Checks how game time drives delayed calls, delayed destroys, coroutines and physics steps. Tests
 * usually run one frame to bring the scene to life, set the time scale, start some work and
 * measure its delay in unscaled time. The expected real delay is the game delay divided by the
 * scale, and the upper bounds allow one frame at 60 a second, because work falls due only on a
 * frame.
 */
using System.Collections;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Core;

public class TimeTests
{
    private sealed class Timer : Script
    {
        /// <summary>
        /// -1 means not fired yet, which keeps a firing at time 0 distinguishable.
        /// </summary>
        public double fired = -1;
        /// <summary>
        /// Records unscaled time, since scaled time would hide the stretching under test.
        /// </summary>
        public void Fire() => fired = Time.unscaledTime;
        public bool keptDone;
        /// <summary>
        /// One instance is yielded twice, so the routine itself creates nothing while it waits.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.25f);

        public IEnumerator WaitKept()
        {
            yield return _wait;
            yield return _wait;
            keptDone = true;
        }

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            fired = Time.unscaledTime;
        }
    }

    [Fact]
    public void Invoke_counts_scaled_time()
    {
        Timer t = null!;
        using var h = new SceneHarness(() => t = new GameObject("t").AddComponent<Timer>());
        h.Frames(1);
        Time.timeScale = 0.4f;
        double start = Time.unscaledTime;
        t.Invoke(nameof(Timer.Fire), 2f);
        Assert.True(t.IsInvoking(nameof(Timer.Fire)));
        h.Seconds(6);
        // 2 s of game time at scale 0.4 takes 2 / 0.4 = 5 real seconds.
        Assert.InRange(t.fired - start, 5.0 - 1e-4, 5.0 + 1.0 / 60 + 1e-4);
        Assert.False(t.IsInvoking(nameof(Timer.Fire)));
    }

    [Theory]
    [InlineData(0.5f, 1f, 2.0)]  // slow motion stretches the delay
    [InlineData(2f, 1f, 0.5)]    // fast forward shortens it
    [InlineData(0.25f, 0f, 0.0)] // no delay: gone at the end of the frame whatever the scale
    public void Delayed_destroy_counts_scaled_time(float scale, float delay, double realSeconds)
    {
        GameObject go = null!;
        using var h = new SceneHarness(() => go = new GameObject("x"));
        h.Frames(1);
        Time.timeScale = scale;
        double start = Time.unscaledTime;
        EngineObject.Destroy(go, delay);
        double gone = -1;
        // The condition also stores the time: gone stays at -1 until the first check that finds
        // the object destroyed. The limit of one extra second makes a destroy that never comes
        // fail here.
        Assert.True(h.RunUntil(() => (gone = go.IsDestroyed ? Time.unscaledTime : -1) >= 0, realSeconds + 1), "the object was destroyed");
        Assert.InRange(gone - start, realSeconds - 1e-4, realSeconds + 1.0 / 60 + 1e-4);
    }

    [Fact]
    public void Delayed_destroy_waits_while_time_is_stopped_and_resumes_with_it()
    {
        GameObject go = null!;
        using var h = new SceneHarness(() => go = new GameObject("x"));
        h.Frames(1);
        EngineObject.Destroy(go, 0.5f);
        // Uses up half of the 0.5 s delay. The 3 s at scale 0 add nothing, the next 0.2 s reach
        // 0.45, and the last 0.1 s reach 0.55, past the delay.
        h.Seconds(0.25);
        Time.timeScale = 0f;
        h.Seconds(3);
        Assert.False(go.IsDestroyed);
        Time.timeScale = 1f;
        h.Seconds(0.2);
        Assert.False(go.IsDestroyed);
        h.Seconds(0.1);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void WaitForSeconds_counts_scaled_time()
    {
        Timer t = null!;
        using var h = new SceneHarness(() => t = new GameObject("t").AddComponent<Timer>());
        h.Frames(1);
        Time.timeScale = 0.5f;
        double start = Time.unscaledTime;
        t.StartCoroutine(nameof(Timer.Wait), 1f);
        h.Seconds(3);
        // 1 s of waiting at scale 0.5 takes 2 real seconds.
        Assert.InRange(t.fired - start, 2.0 - 1e-4, 2.0 + 1.0 / 60 + 1e-4);
    }

    [Fact]
    public void A_delayed_call_and_a_kept_wait_allocate_nothing_when_they_fall_due()
    {
        Timer t = null!;
        using var h = new SceneHarness(() => t = new GameObject("t").AddComponent<Timer>());
        h.Frames(1);
        // Bytes allocated while the call and the routine's two waits fall due (the call and the routine are started
        // outside the measured frames).
        long FallDue()
        {
            t.fired = -1;
            t.keptDone = false;
            t.Invoke(nameof(Timer.Fire), 0.5f);
            t.StartCoroutine(t.WaitKept());
            // The first 0.25 s wait ends inside these unmeasured 0.3 s. The second wait and the
            // call, both due at about 0.5 s, fall in the measured half second that follows.
            h.Seconds(0.3);
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Seconds(0.5);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Without this check, timers that never ran would pass as allocating nothing.
            Assert.True(t.fired >= 0 && t.keptDone, "the call and the routine ran");
            return allocated;
        }
        // What the timers allocate comes back every time they fall due. The runtime may allocate once on the frame
        // thread in a window (re-creating its background compiler when the frame methods reach their tier-up count),
        // which the next window does not repeat: a window that allocates nothing shows the timers do not.
        var windows = new List<long>();
        // Stops at the first window without allocations and gives up after three.
        for (int i = 0; i < 3 && (windows.Count == 0 || windows[^1] != 0); i++) windows.Add(FallDue());
        Assert.True(windows[^1] == 0, $"bytes allocated in each window: {string.Join(", ", windows)}");
    }

    [Fact]
    public void An_unknown_invoke_name_logs_an_error_at_the_call()
    {
        Timer t = null!;
        using var h = new SceneHarness(() => t = new GameObject("t").AddComponent<Timer>()) { ExpectErrors = true };
        h.Frames(1);
        t.Invoke("Nope", 1f);
        // No frame runs between the call and this check, so the error must come from Invoke itself
        // and not from the moment the call would fall due.
        Assert.Contains("Nope", h.Runtime.Log.Errors.Single());
    }

    [Fact]
    public void CancelInvoke_and_disabling_stop_pending_work()
    {
        Timer t = null!;
        using var h = new SceneHarness(() => t = new GameObject("t").AddComponent<Timer>());
        h.Frames(1);
        t.Invoke(nameof(Timer.Fire), 0.5f);
        t.CancelInvoke(nameof(Timer.Fire));
        t.StartCoroutine(nameof(Timer.Wait), 0.5f);
        // Disabling the script has to stop the running routine too, since both it and the
        // cancelled call would set fired within the 1 s that follows.
        t.enabled = false;
        h.Seconds(1);
        Assert.Equal(-1, t.fired);
    }

    /// <summary>
    /// Ten seconds at 0.02 s a step make 500 steps at full speed; scale 0.4 gives 200, and scale 0
    /// gives none.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 500)]
    [InlineData(0.4f, 200)]
    [InlineData(0f, 0)]
    public void Physics_steps_per_real_second_follow_the_time_scale(float scale, int expected)
    {
        using var h = new SceneHarness(() => new GameObject("x"));
        h.Frames(1);
        Time.fixedDeltaTime = 0.02f;
        Time.timeScale = scale;
        long before = h.Runtime.Clock.FixedSteps;
        h.Seconds(10);
        Assert.InRange(h.Runtime.Clock.FixedSteps - before, expected - 1, expected + 1);
    }

    [Fact]
    public void FixedUpdate_sees_the_step_length_as_delta_time_and_a_slow_frame_is_bounded()
    {
        var deltas = new List<float>();
        using var h = new SceneHarness(() => new GameObject("f").AddComponent<FixedProbe>().seen = deltas);
        h.Frames(1);
        int before = deltas.Count;
        // A 10 s frame would need 500 steps of 0.02 s, but the engine stops at MaxStepsPerFrame.
        h.Runtime.RunFrame(10f);
        Assert.Equal(h.Runtime.Clock.MaxStepsPerFrame, deltas.Count - before);
        Assert.All(deltas, d => Assert.Equal(0.02f, d));
        int after = deltas.Count;
        h.Frames(1);
        // The steps cut off above are discarded: the next normal frame runs one at most and does
        // not catch up.
        Assert.InRange(deltas.Count - after, 0, 1);
    }

    private sealed class FixedProbe : Script
    {
        public List<float>? seen;
        protected override void FixedUpdate() => seen?.Add(Time.deltaTime);
    }

    [Fact]
    public void Routines_resume_on_each_yield_kind()
    {
        var trace = new List<string>();
        RoutineProbe p = null!;
        using var h = new SceneHarness(() => p = new GameObject("r").AddComponent<RoutineProbe>());
        // The first physics step comes only in the second frame, so this one must pass before the
        // routine waits for a fixed update.
        h.Frames(1);
        p.trace = trace;
        p.StartCoroutine(p.Run());
        // StartCoroutine runs the routine up to its first yield at once, before another frame.
        Assert.Equal(["begin"], trace);
        h.Frames(1);
        // The routine resumes in the physics step, and its yield of null then holds it until the
        // following frame.
        Assert.Equal(["begin", "fixed"], trace);
        h.Frames(1);
        // Both entries belong to one frame: the routine resumes from null, waits for the end of
        // that frame and goes on there.
        Assert.Equal(["begin", "fixed", "next frame", "end of frame"], trace);
        h.Seconds(0.6);
        Assert.Equal("after seconds", trace[^1]);
    }

    private sealed class RoutineProbe : Script
    {
        public List<string>? trace;
        public IEnumerator Run()
        {
            trace!.Add("begin");
            yield return new WaitForFixedUpdate();
            trace.Add("fixed");
            yield return null;
            trace.Add("next frame");
            yield return new WaitForEndOfFrame();
            trace.Add("end of frame");
            yield return new WaitForSeconds(0.5f);
            trace.Add("after seconds");
        }
    }
}
