namespace Quartermile.Engine.Core;

/// <summary>Scene definitions by build index.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string Name, SceneDefinition Definition)> _scenes = new();

    /// <summary>Registers (or replaces) the scene at a build index.</summary>
    public void Register(int buildIndex, string name, SceneDefinition definition) => _scenes[buildIndex] = (name, definition);

    /// <summary>Registers a scene built by a delegate.</summary>
    public void Register(int buildIndex, string name, Action build) => Register(buildIndex, name, new DelegateScene(build));

    /// <summary>True when a scene is registered at the index.</summary>
    public bool Contains(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Every registered build index, ascending.</summary>
    public IEnumerable<int> Indices => _scenes.Keys.Order();

    internal bool TryGet(int index, out SceneDefinition definition)
    {
        if (_scenes.TryGetValue(index, out var entry))
        {
            definition = entry.Definition;
            return true;
        }
        definition = null!;
        return false;
    }

    internal string NameOf(int index) => _scenes.TryGetValue(index, out var e) ? e.Name : "";
}
