using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>
/// Every GPU copy the window made for an engine's meshes and textures, each beside a weak reference to what it copies.
/// A mesh or texture made by a scene (a chart, a lamp, a picker's picture) is dropped with the scene without anyone
/// freeing its GPU copy; on software GL that copy lives in process memory, so each visit would leave one more behind.
/// At each scene load (after the switch's collection) the copies whose mesh or texture is gone are freed here.
/// </summary>
/// <remarks>Used on the thread that draws (the GPU copies may only be freed there).</remarks>
internal sealed class GpuResources
{
    private readonly List<(WeakReference Owner, IDisposable Copy)> _copies = new();

    /// <summary>The copies of the current engine (made on first use).</summary>
    public static GpuResources Current => EngineRuntime.Require().Services.GetOrAdd<GpuResources>();

    /// <summary>GPU copies held now.</summary>
    public int Count => _copies.Count;

    /// <summary>Starts watching <paramref name="copy"/>, the GPU copy of <paramref name="owner"/> (a mesh or texture).</summary>
    public void Track(object owner, IDisposable copy) => _copies.Add((new WeakReference(owner), copy));

    /// <summary>Frees the copies whose mesh or texture has been collected and forgets those already released; returns how many were freed.</summary>
    public int Sweep()
    {
        int freed = 0;
        _copies.RemoveAll(entry =>
        {
            var owner = entry.Owner.Target;
            if (owner is null)
            {
                entry.Copy.Dispose();
                freed++;
                return true;
            }
            // Released by its owner (ReleaseGpu) or replaced: the copy is no longer this entry's to free.
            return !ReferenceEquals(owner switch { Mesh m => m.Gpu, Texture2D t => t.Gpu, _ => null }, entry.Copy);
        });
        return freed;
    }
}
