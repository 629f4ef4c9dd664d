using System.Collections;
using Quartermile.Engine.Physics;

namespace Quartermile.Engine.Core;

/// <summary>The base of every game script: the engine calls its hooks in the order of the frame.</summary>
/// <remarks>Every hook call is isolated: an exception is logged and the frame goes on with the next call.</remarks>
public abstract class Script : Behaviour
{
    internal bool _awoken;
    internal bool _started;
    internal ScriptHooks? _hooks;

    internal ScriptHooks Hooks => _hooks ??= ScriptHooks.For(Runtime, GetType());

    /// <summary>Once, when the script first becomes active (before any OnEnable).</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the script becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, before the script's first Update.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame.</summary>
    protected virtual void Update() { }

    /// <summary>Every physics step, before the world advances.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Every frame, after Update, delayed calls and routines.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Each time the script stops being active and enabled.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, when the script or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>A collider entered a trigger on this object (or this object's collider entered one).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider left a trigger on this object (or this object's collider left one).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>A collider started touching this object's body.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The pointer was pressed on this object's collider.</summary>
    protected virtual void OnMouseDown() { }

    /// <summary>The immediate panel pass.</summary>
    protected virtual void OnGUI() { }

    internal void CallAwake() { try { Awake(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(Awake), e); } }
    internal void CallOnEnable() { try { OnEnable(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(OnEnable), e); } }
    internal void CallStart() { try { Start(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(Start), e); } }
    internal void CallUpdate() { try { Update(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(Update), e); } }
    internal void CallFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(FixedUpdate), e); } }
    internal void CallLateUpdate() { try { LateUpdate(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(LateUpdate), e); } }
    internal void CallOnDisable() { try { OnDisable(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(OnDisable), e); } }
    internal void CallOnDestroy() { try { OnDestroy(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(OnDestroy), e); } }

    /// <summary>Delivers OnTriggerEnter, isolating any exception.</summary>
    internal void SendTriggerEnter(Collider other) { if (!isActiveAndEnabled) return; try { OnTriggerEnter(other); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(OnTriggerEnter), e); } }

    /// <summary>Delivers OnTriggerExit, isolating any exception.</summary>
    internal void SendTriggerExit(Collider other) { if (!isActiveAndEnabled) return; try { OnTriggerExit(other); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(OnTriggerExit), e); } }

    /// <summary>Delivers OnCollisionEnter, isolating any exception.</summary>
    internal void SendCollisionEnter(Collision collision) { if (!isActiveAndEnabled) return; try { OnCollisionEnter(collision); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(OnCollisionEnter), e); } }

    /// <summary>Delivers OnMouseDown, isolating any exception.</summary>
    internal void SendMouseDown() { if (!isActiveAndEnabled) return; try { OnMouseDown(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(OnMouseDown), e); } }

    /// <summary>Delivers OnGUI, isolating any exception.</summary>
    internal void SendGUI() { if (!isActiveAndEnabled) return; try { OnGUI(); } catch (Exception e) { Runtime.ReportScriptException(this, nameof(OnGUI), e); } }

    /// <summary>Calls this script's method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.Scheduler.Invoke(this, methodName, seconds, -1f);

    /// <summary>Calls the method after a delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => Runtime.Scheduler.Invoke(this, methodName, seconds, repeatRate);

    /// <summary>Cancels every pending delayed call of this script.</summary>
    public void CancelInvoke() => Runtime.Scheduler.CancelInvoke(this, null);

    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelInvoke(string methodName) => Runtime.Scheduler.CancelInvoke(this, methodName);

    /// <summary>True while a delayed call of the method is pending.</summary>
    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsInvoking(this, methodName);

    /// <summary>True while any delayed call of this script is pending.</summary>
    public bool IsInvoking() => Runtime.Scheduler.IsInvoking(this, null);

    /// <summary>Starts the iterator method <paramref name="methodName"/> as a routine.</summary>
    public Coroutine? StartCoroutine(string methodName) => Runtime.Scheduler.StartByName(this, methodName, null, hasArg: false);

    /// <summary>Starts the iterator method <paramref name="methodName"/> with one argument.</summary>
    public Coroutine? StartCoroutine(string methodName, object? arg) => Runtime.Scheduler.StartByName(this, methodName, arg, hasArg: true);

    /// <summary>Starts a routine from an iterator.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Scheduler.Start(this, routine, null);

    /// <summary>Stops the routines started by name.</summary>
    public void StopCoroutine(string methodName) => Runtime.Scheduler.Stop(this, methodName);

    /// <summary>Stops one routine.</summary>
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Runtime.Scheduler.Stop(routine); }

    /// <summary>Stops the routine driven by this iterator.</summary>
    public void StopCoroutine(IEnumerator routine) => Runtime.Scheduler.Stop(this, routine);

    /// <summary>Stops every routine of this script.</summary>
    public void StopAllCoroutines() => Runtime.Scheduler.StopAll(this);

    /// <summary>Prints to the developer log (as scripts are used to).</summary>
    protected static void print(object? message) => Debug.Log(message);
}
