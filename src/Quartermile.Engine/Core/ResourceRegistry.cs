namespace Quartermile.Engine.Core;

/// <summary>Authored assets by path, registered by the game at start-up; factories run on first load.</summary>
public sealed class ResourceRegistry(EngineRuntime runtime)
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);

    /// <summary>Registers an asset under a path.</summary>
    public void Register(string path, object asset) => _assets[path] = asset;

    /// <summary>Registers a factory that makes the asset on first load.</summary>
    public void Register(string path, Func<object> factory) => _factories[path] = factory;

    /// <summary>The asset at a path as T, or null when unknown or of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_assets.TryGetValue(path, out var asset)) return asset as T;
        if (_factories.TryGetValue(path, out var factory))
        {
            // Whatever a factory makes is an asset: templates it creates outlive the scene that first asked.
            runtime.CreatingResources++;
            try { asset = factory(); }
            finally { runtime.CreatingResources--; }
            _assets[path] = asset;
            return asset as T;
        }
        return null;
    }
}
