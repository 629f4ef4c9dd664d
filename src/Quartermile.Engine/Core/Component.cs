using System.Diagnostics.CodeAnalysis;
namespace Quartermile.Engine.Core;

/// <summary>A part of a game object. Engine components register with their subsystem through the lifecycle hooks.</summary>
/// <remarks>
/// Copies are made by type and their fields copied by reflection (<see cref="CloneContext"/>), so the trimmer of a
/// standalone build keeps the parameterless constructor and the fields of every component type, with the methods.
/// </remarks>
[DynamicallyAccessedMembers(Reflected.Components)]
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    internal bool _isLive;

    /// <summary>The object this component belongs to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The transform of the object.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The object's name.</summary>
    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject is not null) _gameObject.name = value; } }

    /// <summary>The object's tag.</summary>
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Compares the object's tag.</summary>
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>True while the component's enable-callbacks have been delivered and not yet withdrawn.</summary>
    public bool IsLive => _isLive && !_destroyed;

    internal EngineRuntime Runtime => gameObject.Runtime;

    internal virtual bool SelfEnabled => true;

    internal void Attach(GameObject go) => _gameObject = go;

    internal void CallAttached() => OnAttached();

    internal void HierarchyActivated() => Runtime.Awaken(this);

    internal void HierarchyDeactivated() => Runtime.Deactivate(this);

    internal void CallActivated() => OnActivated();

    internal void CallDeactivated() => OnDeactivated();

    internal void CallDetached() => OnDetached();

    internal void CallCopyFrom(Component source, CloneContext context) => CopyFrom(source, context);

    /// <summary>Called once when the component is added to its object.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component becomes active in the hierarchy and enabled.</summary>
    protected internal virtual void OnActivated() { }

    /// <summary>Called when the component stops being active and enabled.</summary>
    protected internal virtual void OnDeactivated() { }

    /// <summary>Called once when the component is removed for good.</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>Copies this component's authored state from <paramref name="source"/> during Instantiate.</summary>
    /// <remarks>The default copies public instance fields and [SerializeField] fields, re-pointing references into the copied tree.</remarks>
    protected internal virtual void CopyFrom(Component source, CloneContext context) => context.CopyFields(source, this);

    /// <summary>First component of type T on this object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Every component of type T on this object.</summary>
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>First component of type T on this object or below.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component of type T on this object and below.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>First component of type T on this object or above.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}
