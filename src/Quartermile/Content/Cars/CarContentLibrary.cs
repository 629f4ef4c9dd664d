using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Cars;

/// <summary>
/// The car meshes and textures, each made once on first use and kept: the garage's models and the race's car templates
/// draw the same meshes, and the background simulations' engines, handed the game's library (<see cref="ShareWith"/>),
/// build their cars from it instead of making copies of their own.
/// </summary>
/// <remarks>
/// Safe across threads (one gate; each piece is made once). What it hands out is read-only: meshes are shared by their
/// filters (a car that dents takes its own copy first) and their bounds are settled before they are handed out.
/// </remarks>
public sealed class CarContentLibrary
{
    private readonly Lock _gate = new();
    private readonly Dictionary<object, object> _made = new();

    /// <summary>The library of an engine (made on first use).</summary>
    public static CarContentLibrary Of(EngineRuntime runtime) => runtime.Services.GetOrAdd<CarContentLibrary>();

    /// <summary>Makes <paramref name="runtime"/> use this library (before its vehicle content is made).</summary>
    public void ShareWith(EngineRuntime runtime) => runtime.Services.Register(this);

    /// <summary>Meshes and textures made so far.</summary>
    public int Made
    {
        get { lock (_gate) return _made.Count; }
    }

    /// <summary>The mesh known by <paramref name="key"/> (a value that names its shape fully), made by <paramref name="make"/> the first time.</summary>
    public Mesh Mesh(object key, Func<Mesh> make)
    {
        lock (_gate)
        {
            if (_made.TryGetValue(key, out var found)) return (Mesh)found;
            var mesh = make();
            _ = mesh.bounds;
            _made[key] = mesh;
            return mesh;
        }
    }

    /// <summary>The texture known by <paramref name="key"/>, made by <paramref name="make"/> the first time.</summary>
    public Texture2D Texture(object key, Func<Texture2D> make)
    {
        lock (_gate)
        {
            if (_made.TryGetValue(key, out var found)) return (Texture2D)found;
            var texture = make();
            _made[key] = texture;
            return texture;
        }
    }
}
