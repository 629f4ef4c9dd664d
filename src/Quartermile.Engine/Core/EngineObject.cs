using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Quartermile.Engine.Core;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
/// <remarks>
/// The engine finds methods by name on these types (invokes, routines, interface bindings), so the trimmer of a
/// standalone build keeps every method of every type derived from this one.
/// </remarks>
[DynamicallyAccessedMembers(Reflected.Methods)]
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyQueued;

    /// <summary>The object's name.</summary>
    public virtual string name { get; set; } = "";

    /// <summary>True once the object has been removed at the end of a frame.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>A destroyed object compares equal to null, as game code expects.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    /// <summary>Inverse of ==.</summary>
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True for a live object.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    /// <inheritdoc />
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <inheritdoc />
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <inheritdoc />
    public override string ToString() => name;

    /// <summary>Copies a whole object tree (or the tree of a component's object, returning the matching component).</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Cloner.Instantiate(original, null, null, null);

    /// <summary>Copies an object tree and places the copy's root at a world pose.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => Cloner.Instantiate(original, position, rotation, null);

    /// <summary>Copies an object tree under a parent, keeping the original's local pose.</summary>
    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject
        => Cloner.Instantiate(original, null, null, parent);

    /// <summary>Copies an object tree under a parent at a world pose.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => Cloner.Instantiate(original, position, rotation, parent);

    /// <summary>Removes an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        RuntimeOf(obj).QueueDestroy(obj, 0f);
    }

    /// <summary>Removes an object or component after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        RuntimeOf(obj).QueueDestroy(obj, delay);
    }

    /// <summary>Moves a root object out of the scene so that it survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.MarkPersistent();
    }

    /// <summary>First active component of a type, in creation order.</summary>
    public static T? FindObjectOfType<T>() where T : class
        => EngineRuntime.Require().Objects.FindObjectOfType<T>();

    /// <summary>Every active component of a type, in creation order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
        => EngineRuntime.Require().Objects.FindObjectsOfType<T>();

    private static EngineRuntime RuntimeOf(EngineObject obj) => obj switch
    {
        GameObject g => g.Runtime,
        Component c => c.gameObject.Runtime,
        _ => EngineRuntime.Require(),
    };
}
