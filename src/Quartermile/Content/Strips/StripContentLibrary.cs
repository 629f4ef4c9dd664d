using Quartermile.Engine.Core;

namespace Quartermile.Content.Strips;

/// <summary>
/// Each look's strip content, made on first use and kept: every scene that shows a strip (the race, the tutorial, the
/// level map's thumbnails) takes it from here, and so do the background simulations' engines, which are handed the
/// game's library (<see cref="ShareWith"/>) instead of making copies of their own.
/// </summary>
/// <remarks>
/// Safe across threads: the first asker of a look makes it while later askers of that look wait for it. The content
/// is read-only once made; its lazily computed figures (mesh bounds) are settled before it is handed out, so engines
/// on other threads only read it. Only the engine that draws gives its meshes and textures GPU copies.
/// </remarks>
public sealed class StripContentLibrary
{
    private readonly Lock _gate = new();
    private readonly Dictionary<StripLook, Entry> _looks = new();

    private sealed class Entry
    {
        public readonly Lock Gate = new();
        public StripContent? Content;
    }

    /// <summary>The library of an engine (made on first use).</summary>
    public static StripContentLibrary Of(EngineRuntime runtime) => runtime.Services.GetOrAdd<StripContentLibrary>();

    /// <summary>Makes <paramref name="runtime"/> use this library (before its scenes are registered).</summary>
    public void ShareWith(EngineRuntime runtime) => runtime.Services.Register(this);

    /// <summary>How many looks have been made so far.</summary>
    public int Made
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var e in _looks.Values) if (e.Content is not null) n++;
                return n;
            }
        }
    }

    /// <summary>The content of <paramref name="look"/> if someone has made it, else null (nothing is made).</summary>
    public StripContent? Find(StripLook look)
    {
        Entry? entry;
        lock (_gate) _looks.TryGetValue(look, out entry);
        if (entry is null) return null;
        lock (entry.Gate) return entry.Content;
    }

    /// <summary>The content of <paramref name="look"/>, made now (reporting <paramref name="progress"/>) if no one has made it yet.</summary>
    public StripContent Get(StripLook look, Action<float>? progress = null)
    {
        Entry entry;
        lock (_gate)
        {
            if (!_looks.TryGetValue(look, out entry!)) _looks[look] = entry = new Entry();
        }
        lock (entry.Gate)
        {
            if (entry.Content is null)
            {
                var made = StripContent.Create(look, progress);
                made.Settle();
                entry.Content = made;
            }
            else progress?.Invoke(1f);
            return entry.Content;
        }
    }
}
