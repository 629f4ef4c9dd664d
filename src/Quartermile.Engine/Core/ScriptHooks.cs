using System.Reflection;

namespace Quartermile.Engine.Core;

/// <summary>Which per-frame hooks a script type overrides, found once per type so the loop visits only those.</summary>
internal sealed class ScriptHooks
{
    public bool Update, FixedUpdate, LateUpdate, OnGUI, OnMouseDown;

    /// <summary>The hooks of <paramref name="type"/>, found once per engine.</summary>
    public static ScriptHooks For(EngineRuntime runtime, Type type) => runtime.Types.Hooks.GetOrAdd(type, static t => new ScriptHooks
    {
        Update = Overrides(t, "Update"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        LateUpdate = Overrides(t, "LateUpdate"),
        OnGUI = Overrides(t, "OnGUI"),
        OnMouseDown = Overrides(t, "OnMouseDown"),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Script) && m.DeclaringType != typeof(Script);
    }
}
