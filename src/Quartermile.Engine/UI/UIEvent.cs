using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>An interface event (a button's click): code listeners plus handlers bound by method name with an optional int, bool, float or text argument, as a scene editor binds them.</summary>
/// <remarks>A bound name resolves once, on the target's own class (public or not), when it is added; an unknown name logs an error there and the binding is dropped.</remarks>
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<Action> _bound = new();
    // The handlers in calling order, made again whenever they change, so a firing never allocates.
    private Action[] _snapshot = [];

    private void Changed() => _snapshot = _bound.Count + _listeners.Count == 0 ? [] : [.. _bound, .. _listeners];

    /// <summary>Adds a code listener.</summary>
    public void AddListener(Action call) { _listeners.Add(call); Changed(); }

    /// <summary>Removes a code listener.</summary>
    public void RemoveListener(Action call) { _listeners.Remove(call); Changed(); }

    /// <summary>Removes the code listeners (bound handlers stay, as with an editor's bindings).</summary>
    public void RemoveAllListeners() { _listeners.Clear(); Changed(); }

    /// <summary>Number of handlers bound by name.</summary>
    public int GetPersistentEventCount() => _bound.Count;

    /// <summary>Binds a method without arguments by name.</summary>
    public bool AddListener(object target, string methodName) => Bind(target, methodName, null, typeof(void));

    /// <summary>Binds a method taking an int by name, with the argument to pass.</summary>
    public bool AddListener(object target, string methodName, int argument) => Bind(target, methodName, argument, typeof(int));

    /// <summary>Binds a method taking a bool by name, with the argument to pass.</summary>
    public bool AddListener(object target, string methodName, bool argument) => Bind(target, methodName, argument, typeof(bool));

    /// <summary>Binds a method taking a float by name, with the argument to pass.</summary>
    public bool AddListener(object target, string methodName, float argument) => Bind(target, methodName, argument, typeof(float));

    /// <summary>Binds a method taking a string by name, with the argument to pass.</summary>
    public bool AddListener(object target, string methodName, string argument) => Bind(target, methodName, argument, typeof(string));

    private bool Bind(object target, string methodName, object? argument, Type parameter)
    {
        var call = Resolve(target, methodName, parameter, argument);
        if (call is null) return false;
        _bound.Add(call);
        Changed();
        return true;
    }

    internal static Action? Resolve(object? target, string methodName, Type parameter, object? argument)
    {
        if (target is null)
        {
            Debug.LogError($"UI binding '{methodName}': no target");
            return null;
        }
        var method = FindMethod(TargetType(target), methodName, parameter);
        if (method is null)
        {
            string wanted = parameter == typeof(void) ? "()" : $"({parameter.Name})";
            Debug.LogError($"UI binding: {target.GetType().Name} has no method {methodName}{wanted}");
            return null;
        }
        var engineObject = target as EngineObject;
        Action invoke = parameter == typeof(void) ? method.CreateDelegate<Action>(target)
            : parameter == typeof(int) ? Curry(method.CreateDelegate<Action<int>>(target), (int)argument!)
            : parameter == typeof(bool) ? Curry(method.CreateDelegate<Action<bool>>(target), (bool)argument!)
            : parameter == typeof(float) ? Curry(method.CreateDelegate<Action<float>>(target), (float)argument!)
            : Curry(method.CreateDelegate<Action<string>>(target), (string)argument!);
        if (engineObject is null) return invoke;
        // A destroyed target is skipped, not called.
        return () => { if (engineObject) invoke(); };
    }

    private static Action Curry<T>(Action<T> call, T argument) => () => call(argument);

    /// <summary>The type whose methods a binding searches: engine objects keep every method in a standalone build.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Bindings name methods of engine objects (game objects and scripts), whose methods the trimmer keeps; another target keeps the methods its own code calls.")]
    [return: DynamicallyAccessedMembers(Reflected.Methods)]
    internal static Type TargetType(object target) => target is EngineObject engineObject ? engineObject.GetType() : target.GetType();

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.BasesAreComponents)]
    internal static MethodInfo? FindMethod([DynamicallyAccessedMembers(Reflected.Methods)] Type type, string name, Type parameter)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (parameter == typeof(void) ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter) return m;
            }
        }
        return null;
    }

    /// <summary>Calls the bound handlers, then the code listeners; a failing handler is logged and the rest still run.</summary>
    public void Invoke()
    {
        var calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>An interface event with a value (a slider's value, a field's text): listeners get the value, or a fixed argument when bound with one.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private readonly List<Action<T>> _bound = new();
    // The handlers in calling order, made again whenever they change, so a firing never allocates.
    private Action<T>[] _snapshot = [];

    private void Changed() => _snapshot = _bound.Count + _listeners.Count == 0 ? [] : [.. _bound, .. _listeners];

    /// <summary>Adds a code listener.</summary>
    public void AddListener(Action<T> call) { _listeners.Add(call); Changed(); }

    /// <summary>Removes a code listener.</summary>
    public void RemoveListener(Action<T> call) { _listeners.Remove(call); Changed(); }

    /// <summary>Removes the code listeners.</summary>
    public void RemoveAllListeners() { _listeners.Clear(); Changed(); }

    /// <summary>Number of handlers bound by name.</summary>
    public int GetPersistentEventCount() => _bound.Count;

    /// <summary>Binds a method by name that receives the event's value.</summary>
    public bool AddListener(object target, string methodName)
    {
        var m = target is null ? null : UIEvent.FindMethod(UIEvent.TargetType(target), methodName, typeof(T));
        if (m is not null)
        {
            var call = m.CreateDelegate<Action<T>>(target);
            var eo = target as EngineObject;
            _bound.Add(eo is null ? call : v => { if (eo) call(v); });
            Changed();
            return true;
        }
        // A method without arguments is also accepted; it ignores the value.
        var plain = UIEvent.Resolve(target, methodName, typeof(void), null);
        if (plain is null) return false;
        _bound.Add(_ => plain());
        Changed();
        return true;
    }

    /// <summary>Binds a method by name with a fixed int argument.</summary>
    public bool AddListener(object target, string methodName, int argument) => Add(UIEvent.Resolve(target, methodName, typeof(int), argument));

    /// <summary>Binds a method by name with a fixed bool argument.</summary>
    public bool AddListener(object target, string methodName, bool argument) => Add(UIEvent.Resolve(target, methodName, typeof(bool), argument));

    /// <summary>Binds a method by name with a fixed text argument.</summary>
    public bool AddListener(object target, string methodName, string argument) => Add(UIEvent.Resolve(target, methodName, typeof(string), argument));

    private bool Add(Action? call)
    {
        if (call is null) return false;
        _bound.Add(_ => call());
        Changed();
        return true;
    }

    /// <summary>Calls every handler with the value; failures are logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        var calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
