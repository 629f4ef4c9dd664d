/*
 * Backs the lookups of objects by tag, name and component type. Add appends an object to the main
 * list and to its tag's list, Retag moves it between tag lists, and Remove takes it out of both.
 * The searches walk these lists from the front and skip objects that are not active in the
 * hierarchy, so the earliest active match wins. Remove finds the tag list through the object's
 * current tag, so a tag change has to come through Retag or the index goes stale.
 */
namespace Quartermile.Engine.Core;

/// <summary>Every live object of one engine in creation order, with an index by tag.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> _objects = new(256);
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private long _sequence;

    public long NextSequence() => ++_sequence;

    public IReadOnlyList<GameObject> All => _objects;

    public void Add(GameObject go)
    {
        _objects.Add(go);
        TagList(go.tag).Add(go);
    }

    public void Remove(GameObject go)
    {
        _objects.Remove(go);
        if (_byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
    }

    /// <summary>
    /// The new place is found by walking back from the end past objects with a higher Sequence:
    /// with 3, 7 and 9 in the list, an object numbered 5 goes in at index 1.
    /// </summary>
    public void Retag(GameObject go, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var old)) old.Remove(go);
        var list = TagList(newTag);
        // Keep creation order inside the tag's list.
        int i = list.Count;
        while (i > 0 && list[i - 1].Sequence > go.Sequence) i--;
        list.Insert(i, go);
    }

    private List<GameObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = new List<GameObject>(2);
            _byTag[tag] = list;
        }
        return list;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy) return list[i];
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return [];
        var result = new List<GameObject>(list.Count);
        foreach (var go in list) if (go.activeInHierarchy) result.Add(go);
        return result.ToArray();
    }

    public GameObject? FindByName(string name)
    {
        int slash = name.IndexOf('/');
        // "A/B/C" looks for active roots named "A" and asks each one's transform for "B/C", moving
        // on to the next such root when that fails. A leading slash gives index 0, so that name is
        // matched whole below.
        if (slash > 0)
        {
            string rootName = name[..slash];
            foreach (var go in _objects)
            {
                if (go.transform.parent is null && go.activeInHierarchy && go.name == rootName)
                {
                    var t = go.transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
            return null;
        }
        foreach (var go in _objects)
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in _objects)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c._destroyed && c.SelfEnabled) return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        foreach (var go in _objects)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c._destroyed && c.SelfEnabled) result.Add(t);
        }
        return result.ToArray();
    }
}
