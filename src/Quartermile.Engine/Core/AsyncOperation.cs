namespace Quartermile.Engine.Core;

/// <summary>A scene load in progress: progress 0..1 for a loading bar, done once the new scene is built.</summary>
public sealed class AsyncOperation
{
    private volatile float _progress;

    /// <summary>0..0.9 while preparing, 0.9 when ready to switch, 1 when the new scene runs.</summary>
    public float progress => _progress;

    /// <summary>True once the scene has switched (or the load failed).</summary>
    public bool isDone { get; private set; }

    /// <summary>False holds a prepared scene back from switching.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>True when the requested scene does not exist.</summary>
    public bool Failed { get; private set; }

    internal Task? Preparation { get; set; }

    internal void Report(float p)
    {
        if (p > _progress) _progress = Math.Min(p, 1f);
    }

    internal void Complete()
    {
        _progress = 1f;
        isDone = true;
    }

    internal void Fail()
    {
        Failed = true;
        isDone = true;
    }
}
