using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quartermile.Engine.Core;

/// <summary>Which per-frame hooks a script type overrides, found once per type so the loop visits only those.</summary>
internal sealed class ScriptHooks
{
    public bool Update, FixedUpdate, LateUpdate, OnGUI, OnMouseDown;

    /// <summary>The type's <see cref="ExecutionOrderAttribute"/> order (0 without one).</summary>
    public int Order;

    /// <summary>The hooks of <paramref name="type"/>, found once per engine.</summary>
    public static ScriptHooks For(EngineRuntime runtime, [DynamicallyAccessedMembers(Reflected.Methods)] Type type)
    {
        if (runtime.Types.Hooks.TryGetValue(type, out var known)) return known;
        return runtime.Types.Hooks[type] = new ScriptHooks
        {
            Update = Overrides(type, "Update"),
            FixedUpdate = Overrides(type, "FixedUpdate"),
            LateUpdate = Overrides(type, "LateUpdate"),
            OnGUI = Overrides(type, "OnGUI"),
            OnMouseDown = Overrides(type, "OnMouseDown"),
            Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
        };
    }

    private static bool Overrides([DynamicallyAccessedMembers(Reflected.Methods)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Script) && m.DeclaringType != typeof(Script);
    }
}
