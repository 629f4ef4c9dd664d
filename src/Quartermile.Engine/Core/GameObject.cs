using System.Diagnostics.CodeAnalysis;
namespace Quartermile.Engine.Core;

/// <summary>An object in a scene: a name, a tag, a layer, an activation state, a transform and ordered components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>The engine this object lives in.</summary>
    public EngineRuntime Runtime { get; }
    internal readonly List<Component> Components = new(4);

    /// <summary>Moves on whenever a component is added or removed, so a cached component look-up knows when to look again.</summary>
    internal int ComponentsVersion;
    internal readonly long Sequence;
    internal bool IsTemplateRoot;
    internal bool IsPersistent;
    internal bool Dying;
    internal int SceneGeneration;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _tag = "Untagged";
    private int _layer;

    /// <summary>Creates an active object in the running engine's current scene.</summary>
    public GameObject(string name = "GameObject") : this(EngineRuntime.Require(), name, template: false) { }

    /// <summary>Creates an active object and adds components of the given types.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(EngineRuntime runtime, string name, bool template)
    {
        Runtime = runtime;
        this.name = name;
        IsTemplateRoot = template;
        Sequence = runtime.Objects.NextSequence();
        transform = new Transform();
        transform.Attach(this);
        Components.Add(transform);
        _activeInHierarchy = !template;
        SceneGeneration = runtime.SceneGeneration;
        // Templates made outside a scene build (at start-up) or by a resource factory outlive every scene.
        if (template && (!runtime.IsBuildingScene || runtime.CreatingResources > 0)) IsPersistent = true;
        runtime.Objects.Add(this);
    }

    /// <summary>Creates a template: an object kept outside every scene, used only as an original for Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(EngineRuntime.Require(), name, template: true);

    /// <summary>The object's transform (always its first component).</summary>
    public Transform transform { get; }

    /// <summary>This object (for symmetry with components).</summary>
    public GameObject gameObject => this;

    /// <summary>The tag text; look-ups by tag are indexed.</summary>
    public string tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (value == _tag) return;
            Runtime.Objects.Retag(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>The physics and rendering layer, 0..31.</summary>
    public int layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>The object's own activation flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and it lives in a scene (not a template).</summary>
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;

    /// <summary>True for a template's tree.</summary>
    public bool IsTemplate => transform.root.gameObject.IsTemplateRoot;

    /// <summary>Compares the tag.</summary>
    public bool CompareTag(string t) => _tag == t;

    /// <summary>Sets the object's own activation; scripts below get OnEnable or OnDisable as the hierarchy state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    internal void RefreshActivation()
    {
        var parent = transform.parent;
        bool now = _activeSelf && !_destroyed && !Dying && (parent is null ? !IsTemplateRoot : parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < Components.Count; i++) Components[i].HierarchyActivated();
        }
        else
        {
            for (int i = 0; i < Components.Count; i++) Components[i].HierarchyDeactivated();
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActivation();
    }

    internal void MarkPersistent()
    {
        if (transform.parent is not null) return;
        IsPersistent = true;
    }

    /// <summary>Adds a component of type T; on an active object its Awake and OnEnable run at once (or at the end of a scene build).</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponentCore(new T(), awaken: true);

    /// <summary>Adds a component of a runtime type.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Component's annotation keeps the parameterless constructor of every component type the program names.")]
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponentCore((Component)Activator.CreateInstance(type)!, awaken: true);
    }

    internal Component AddComponentCore(Component c, bool awaken)
    {
        c.Attach(this);
        Components.Add(c);
        ComponentsVersion++;
        Runtime.ComponentAdded(c);
        c.CallAttached();
        if (awaken && activeInHierarchy) Runtime.Awaken(c);
        return c;
    }

    /// <summary>First component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i]._destroyed) return t;
        return null;
    }

    /// <summary>First component of a runtime type on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < Components.Count; i++)
            if (type.IsInstanceOfType(Components[i]) && !Components[i]._destroyed) return Components[i];
        return null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i]._destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!includeInactive && !go.activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i]._destroyed) list.Add(t);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>First active object with the tag, in creation order; null when none.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Require().Objects.FindWithTag(tag);

    /// <summary>Alias of FindWithTag.</summary>
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Require().Objects.FindAllWithTag(tag);

    /// <summary>First active object with the name, in creation order; a path "a/b" looks below a root named a.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Require().Objects.FindByName(name);
}
