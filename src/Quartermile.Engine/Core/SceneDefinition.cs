namespace Quartermile.Engine.Core;

/// <summary>A scene authored in code: heavy content prepared once, then objects built on every load.</summary>
public abstract class SceneDefinition
{
    private readonly object _gate = new();
    private bool _prepared;

    /// <summary>Makes the scene's heavy content (meshes, textures, sounds). May run on a worker thread: touch no scene objects.</summary>
    protected virtual void Prepare(Action<float> progress) { }

    /// <summary>Creates the scene's objects, adds their scripts and fills their fields.</summary>
    public abstract void Build();

    internal void PrepareOnce(Action<float> progress)
    {
        lock (_gate)
        {
            if (_prepared) return;
            Prepare(progress);
            _prepared = true;
        }
    }
}
