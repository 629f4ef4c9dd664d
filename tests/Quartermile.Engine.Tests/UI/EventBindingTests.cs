/*
 * Tests UI events that call methods found by name on a target as well as plain delegates. Tests
 * add listeners, invoke the event and read the calls that the probe component or local counters
 * recorded. They pin down call order, failed bindings, destroyed targets, throwing handlers and
 * the absence of allocation when firing.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.UI;

namespace Quartermile.Engine.Tests.UI;

public class EventBindingTests
{
    [Fact]
    public void Handlers_bound_by_name_get_their_argument_and_run_before_code_listeners()
    {
        using var h = new SceneHarness(() => { });
        h.Frames(1);
        var probe = new GameObject("probe").AddComponent<PointerProbe>();
        var e = new UIEvent();
        // Added first on purpose: the expected list shows it running last, after the handlers
        // bound by name.
        e.AddListener(() => probe.events.Add("code"));
        Assert.True(e.AddListener(probe, "Loaded", 3));
        Assert.True(e.AddListener(probe, "Toggle", false));
        Assert.True(e.AddListener(probe, "Say", "hi"));
        Assert.True(e.AddListener(probe, "Quiet"));
        e.Invoke();
        e.Invoke();
        Assert.Equal(["Loaded(3)", "Toggle(False)", "Say(hi)", "Quiet()", "code", "Loaded(3)", "Toggle(False)", "Say(hi)", "Quiet()", "code"], probe.events);
        // Five listeners are attached, but the count covers just the four bound by name.
        Assert.Equal(4, e.GetPersistentEventCount());
    }

    [Fact]
    public void An_unknown_name_or_wrong_argument_type_logs_an_error_and_binds_nothing()
    {
        using var h = new SceneHarness(() => { }) { ExpectErrors = true };
        h.Frames(1);
        var probe = new GameObject("probe").AddComponent<PointerProbe>();
        var e = new UIEvent();
        Assert.False(e.AddListener(probe, "NoSuchMethod"));
        // The method exists but takes a number, as the 3 in the first test shows, so a text
        // argument is refused when binding, not when invoking.
        Assert.False(e.AddListener(probe, "Loaded", "three"));
        e.Invoke();
        Assert.Empty(probe.events);
        Assert.Equal(2, h.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_destroyed_target_is_skipped_and_a_throwing_handler_does_not_stop_the_rest()
    {
        using var h = new SceneHarness(() => { }) { ExpectErrors = true };
        h.Frames(1);
        var gone = new GameObject("gone").AddComponent<PointerProbe>();
        var kept = new GameObject("kept").AddComponent<PointerProbe>();
        var e = new UIEvent();
        e.AddListener(gone, "Quiet");
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(kept, "Quiet");
        // The frame that follows lets the destruction take effect before the event fires.
        EngineObject.Destroy(gone.gameObject);
        h.Frames(1);
        e.Invoke();
        Assert.Empty(gone.events);
        Assert.Equal(["Quiet()"], kept.events);
        // The one error comes from the throwing handler; skipping a destroyed target logs nothing.
        Assert.Equal(1, h.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Value_events_pass_the_value_to_methods_bound_by_name()
    {
        using var h = new SceneHarness(() => { });
        h.Frames(1);
        var probe = new GameObject("probe").AddComponent<PointerProbe>();
        var e = new UIEvent<float>();
        // No argument is fixed at binding, so the method receives whatever value Invoke passes.
        Assert.True(e.AddListener(probe, "Volume"));
        e.Invoke(0.25f);
        Assert.Equal(["Volume(0.25)"], probe.events);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Firing_an_event_allocates_nothing_even_the_first_time_and_after_its_listeners_change(int listeners)
    {
        int calls = 0, values = 0;
        var e = new UIEvent();
        var v = new UIEvent<float>();
        void Count() => calls++;
        void CountValue(float x) => values++;
        for (int i = 0; i < listeners; i++) { e.AddListener(Count); v.AddListener(CountValue); }
        // Creating a delegate allocates, so these are made ahead of the measured stretches.
        Action extra = Count;
        Action<float> extraValue = CountValue;
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Invoke();
        v.Invoke(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        e.AddListener(extra);
        v.AddListener(extraValue);
        e.RemoveListener(extra);
        v.RemoveListener(extraValue);
        // The counter is read afresh after the changes. Adding and removing may allocate, but the
        // next Invoke may not, so no rebuilding can be put off until firing.
        before = GC.GetAllocatedBytesForCurrentThread();
        e.Invoke();
        v.Invoke(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Delegates to the same method are equal, so removing the extra leaves the original
        // number. With 3 listeners, two firings give 6 calls each.
        Assert.Equal((2 * listeners, 2 * listeners), (calls, values));
    }
}
