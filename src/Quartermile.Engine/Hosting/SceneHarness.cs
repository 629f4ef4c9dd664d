using Quartermile.Engine.Core;

namespace Quartermile.Engine.Hosting;

/// <summary>Runs a scene headless in named steps for tests; fails on any logged error unless errors are expected.</summary>
public sealed class SceneHarness : IDisposable
{
    private readonly float _frameDelta;

    /// <summary>Creates an engine (memory-only unless a data folder is given) and optionally loads a scene built by <paramref name="build"/>.</summary>
    public SceneHarness(Action? build = null, EngineOptions? options = null, int fps = 60)
    {
        Runtime = new EngineRuntime(options ?? new EngineOptions { Seed = 1 });
        _frameDelta = 1f / fps;
        if (build is not null)
        {
            Runtime.Scenes.Register(0, "test", build);
            Runtime.LoadScene(0);
        }
    }

    /// <summary>The engine under test.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>Set when the test expects error lines in the log.</summary>
    public bool ExpectErrors { get; set; }

    /// <summary>Frame length in seconds.</summary>
    public float FrameDelta => _frameDelta;

    /// <summary>Runs one named step (an action between frames).</summary>
    public SceneHarness Step(string description, Action action)
    {
        Runtime.MakeCurrent();
        try { action(); }
        catch (Exception e) { throw new InvalidOperationException($"step '{description}' failed", e); }
        return this;
    }

    /// <summary>Runs frames.</summary>
    public SceneHarness Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(_frameDelta);
        return this;
    }

    /// <summary>Runs frames for a span of unscaled time.</summary>
    public SceneHarness Seconds(double seconds) => Frames((int)Math.Round(seconds / _frameDelta));

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxSeconds"/> of unscaled time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        Runtime.MakeCurrent();
        double end = Runtime.Clock.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.UnscaledTime >= end) return false;
            Runtime.RunFrame(_frameDelta);
        }
        return true;
    }

    /// <summary>Throws when errors were logged and none were expected; then shuts the engine down.</summary>
    public void Dispose()
    {
        var errors = Runtime.Log.Errors;
        Runtime.Dispose();
        if (!ExpectErrors && errors.Count > 0)
            throw new InvalidOperationException("the run logged errors:\n" + string.Join("\n", errors));
    }
}
