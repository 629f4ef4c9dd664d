/*
 * Keeps two lists, delayed calls and routines, that the engine drives by calling RunDueCalls,
 * RunDueRoutines and RunWaiting. Invoke and StartByName turn a name into a method through Resolve,
 * which caches its answers. A routine runs in Advance, which moves its iterator one step and turns
 * the yielded value into the wait that the next passes test. Cancelling and stopping only set
 * flags, so scripts may do either while a pass is running; flagged entries are dropped at the end
 * of a pass.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quartermile.Engine.Core;

/// <summary>Delayed calls by name and routines, both on the scaled game clock.</summary>
internal sealed class Scheduler(EngineRuntime runtime)
{
    /// <summary>
    /// Absorbs rounding in the summed clock: a call due at 1.0 still runs when the clock reads
    /// 0.99999995.
    /// </summary>
    private const double Tolerance = 1e-7;
    /// <summary>
    /// Failed lookups are stored too, as null, so a wrong name is searched for once per type and
    /// parameter count.
    /// </summary>
    private readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> _methods = new();

    private sealed class DelayedCall
    {
        public required Script Owner;
        public required MethodInfo Method;
        // A bound delegate for a plain void method: calling it allocates nothing, where a reflected call
        // builds its invoker (and boxes) on the frame the call falls due.
        public Action? Call;
        public required string Name;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<DelayedCall> _calls = new();
    private readonly List<Coroutine> _routines = new();

    /// <summary>
    /// A negative delay counts as zero, and the call still waits for a RunDueCalls pass instead of
    /// running here. A repeat of zero or less means the call runs once.
    /// </summary>
    public void Invoke(Script owner, string name, float seconds, float repeat)
    {
        var method = Resolve(owner.GetType(), name, 0);
        if (method is null)
        {
            runtime.Log.Write(LogLevel.Error, $"{owner.GetType().Name}.Invoke: no method named '{name}' on {owner.name}");
            return;
        }
        _calls.Add(new DelayedCall
        {
            Owner = owner,
            Method = method,
            Call = method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(owner) : null,
            Name = name,
            Due = runtime.Clock.GameTime + Math.Max(0f, seconds),
            Repeat = repeat,
        });
    }

    public void CancelInvoke(Script owner, string? name)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsInvoking(Script owner, string? name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) return true;
        return false;
    }

    public void RunDueCalls()
    {
        double now = runtime.Clock.GameTime + Tolerance;
        // The count is taken before the loop, so calls that scripts add during this pass wait for
        // the next one.
        int count = _calls.Count;
        for (int i = 0; i < count && i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Due > now) continue;
            if (c.Owner._destroyed) { c.Cancelled = true; continue; }
            // The entry is updated before the script runs, so a CancelInvoke made inside the call
            // sticks. Adding to Due keeps the rhythm, with one run per pass: due at 1.0, repeating
            // every 0.5 and reached at 2.2, it runs once and moves to 1.5, still due on the next
            // pass.
            if (c.Repeat > 0f) c.Due += c.Repeat;
            else c.Cancelled = true;
            // An exception is reported and the loop goes on, so one failing script does not hold
            // up the other calls. Reflection wraps what the method threw, hence the unwrapping of
            // the inner exception.
            try
            {
                if (c.Call is { } call) call();
                else c.Method.Invoke(c.Owner, null);
            }
            catch (TargetInvocationException e) { runtime.ReportScriptException(c.Owner, c.Name, e.InnerException ?? e); }
            catch (Exception e) { runtime.ReportScriptException(c.Owner, c.Name, e); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    /// <summary>
    /// hasArg, not a null test on arg, picks the one-parameter method, so null can be passed as an
    /// argument. An argument of the wrong type ends in the ArgumentException handler and gives
    /// null.
    /// </summary>
    public Coroutine? StartByName(Script owner, string name, object? arg, bool hasArg)
    {
        var method = Resolve(owner.GetType(), name, hasArg ? 1 : 0);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            runtime.Log.Write(LogLevel.Error, $"{owner.GetType().Name}.StartCoroutine: no routine named '{name}' on {owner.name}");
            return null;
        }
        IEnumerator iterator;
        try { iterator = (IEnumerator)method.Invoke(owner, hasArg ? [arg] : null)!; }
        catch (TargetInvocationException e) { runtime.ReportScriptException(owner, name, e.InnerException ?? e); return null; }
        catch (ArgumentException e) { runtime.ReportScriptException(owner, name, e); return null; }
        return Start(owner, iterator, name);
    }

    public Coroutine Start(Script owner, IEnumerator iterator, string? name)
    {
        var routine = new Coroutine(owner, iterator, name);
        if (owner._destroyed || !owner.isActiveAndEnabled)
        {
            runtime.Log.Write(LogLevel.Warning, $"routine {name ?? "(iterator)"} not started: {owner.GetType().Name} on '{owner.name}' is inactive");
            // Marked done so that a routine waiting on this one resumes instead of waiting for
            // ever.
            routine.IsDone = true;
            return routine;
        }
        // Listed before its first step, so a stop by name or owner from inside that step finds it.
        // The step runs at once, up to the first yield, before the caller gets the routine back.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Script owner, string name)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner) && r.Name == name) r.IsDone = true;
    }

    public void Stop(Script owner, IEnumerator iterator)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner) && ReferenceEquals(r.Iterator, iterator)) r.IsDone = true;
    }

    /// <summary>
    /// A nested routine is an entry of its own and keeps running when only its outer routine is
    /// stopped this way. It carries the outer's name and owner, so stopping by name or StopAll
    /// reaches both.
    /// </summary>
    public void Stop(Coroutine routine) => routine.IsDone = true;

    public void StopAll(Script owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.IsDone = true;
    }

    public void CancelAll(Script owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds or for another routine.</summary>
    public void RunDueRoutines()
    {
        double now = runtime.Clock.GameTime + Tolerance;
        int frame = runtime.Clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            // Physics-step and end-of-frame waits fall to the last arm, as RunWaiting resumes
            // those.
            bool due = r.Wait switch
            {
                RoutineWait.NextFrame => frame >= r.ResumeFrame,
                RoutineWait.Seconds => r.ResumeAt <= now,
                RoutineWait.Routine => r.WaitingOn is null || r.WaitingOn.IsDone,
                _ => false,
            };
            if (due) Advance(r);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for a physics step or for the end of the frame.</summary>
    public void RunWaiting(RoutineWait kind)
    {
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Wait == kind) Advance(r);
        }
        Compact();
    }

    private void Compact() => _routines.RemoveAll(static r => r.IsDone);

    private void Advance(Coroutine r)
    {
        if (r.Owner._destroyed) { r.IsDone = true; return; }
        bool more;
        try { more = r.Iterator.MoveNext(); }
        catch (Exception e)
        {
            runtime.ReportScriptException(r.Owner, r.Name ?? "routine", e);
            r.IsDone = true;
            return;
        }
        // A finished iterator has no new value to read, so the routine ends before Current is
        // looked at.
        if (!more) { r.IsDone = true; return; }
        switch (r.Iterator.Current)
        {
            case WaitForSeconds w:
                r.Wait = RoutineWait.Seconds;
                r.ResumeAt = runtime.Clock.GameTime + w.Seconds;
                break;
            case WaitForFixedUpdate:
                r.Wait = RoutineWait.FixedUpdate;
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                break;
            case Coroutine other:
                r.Wait = RoutineWait.Routine;
                r.WaitingOn = other;
                break;
            case IEnumerator nested:
                r.Wait = RoutineWait.Routine;
                // The nested iterator takes its first step here. It sits later in the list than
                // its outer routine, so when it finishes during RunDueRoutines the outer one
                // resumes on the following pass.
                r.WaitingOn = Start(r.Owner, nested, r.Name);
                break;
            // Null and any unrecognised value wait one frame: a yield in frame 10 sets ResumeFrame
            // to 11, so a second pass within frame 10 would not resume it.
            default:
                r.Wait = RoutineWait.NextFrame;
                r.ResumeFrame = runtime.Clock.FrameCount + 1;
                break;
        }
    }

    /// <summary>Finds an instance method by name and parameter count on a type or its bases, public or not.</summary>
    public MethodInfo? Resolve([DynamicallyAccessedMembers(Reflected.Methods)] Type type, string name, int parameters)
    {
        var key = (type, name, parameters);
        if (_methods.TryGetValue(key, out var known)) return known;
        return _methods[key] = Find(type, name, parameters);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.BasesAreComponents)]
    private static MethodInfo? Find([DynamicallyAccessedMembers(Reflected.Methods)] Type type, string name, int parameters)
    {
        // Goes from the most derived type down to the bases, so an override or a hiding method
        // wins. Each level is read with DeclaredOnly because a search from the derived type alone
        // would not return private methods of its bases.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == parameters && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }
}
