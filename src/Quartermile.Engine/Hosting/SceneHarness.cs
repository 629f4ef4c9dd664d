using Quartermile.Engine.Core;

namespace Quartermile.Engine.Hosting;

/// <summary>Runs a scene headless in named steps for tests; fails on any logged error unless errors are expected.</summary>
/// <remarks>
/// Logged errors are checked by <see cref="CheckErrors"/>, and by <see cref="Dispose"/> when the test did not check them.
/// When the test itself is failing (an assertion failed after the harness last ran), Dispose does not throw, so the
/// test's own failure is what gets reported; the log's errors follow it on standard error.
/// </remarks>
public sealed class SceneHarness : IDisposable
{
    private readonly float _frameDelta;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private int _inside;
    private int _checkedErrors = -1;
    private Exception? _testFailure;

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
        AppDomain.CurrentDomain.FirstChanceException += Observe;
    }

    // A test framework's failure thrown on the test's thread outside the harness is the test's own; a later harness
    // call shows it was caught. The runtime's and the engine's own exceptions are left out: the engine catches and
    // logs those, and the log is what the check reads.
    private void Observe(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
    {
        if (_inside != 0 || Environment.CurrentManagedThreadId != _thread) return;
        var from = e.Exception.GetType().Assembly;
        if (from == typeof(object).Assembly || from == typeof(SceneHarness).Assembly || from.GetName().Name?.StartsWith("System.", StringComparison.Ordinal) == true) return;
        _testFailure = e.Exception;
    }

    private void Enter()
    {
        _inside++;
        _testFailure = null;
    }

    private void Leave() => _inside--;

    /// <summary>The engine under test.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>Set when the test expects error lines in the log.</summary>
    public bool ExpectErrors { get; set; }

    /// <summary>Frame length in seconds.</summary>
    public float FrameDelta => _frameDelta;

    /// <summary>Runs one named step (an action between frames).</summary>
    public SceneHarness Step(string description, Action action)
    {
        Enter();
        try
        {
            Runtime.MakeCurrent();
            action();
        }
        catch (Exception e) { throw new InvalidOperationException($"step '{description}' failed", e); }
        finally { Leave(); }
        return this;
    }

    /// <summary>Runs frames.</summary>
    public SceneHarness Frames(int count)
    {
        Enter();
        try
        {
            for (int i = 0; i < count; i++) Runtime.RunFrame(_frameDelta);
        }
        finally { Leave(); }
        return this;
    }

    /// <summary>Presses <paramref name="key"/> for one frame, lets it go and runs <paramref name="settleFrames"/> more frames.</summary>
    public SceneHarness Tap(Input.KeyCode key, int settleFrames = 2)
    {
        Runtime.MakeCurrent();
        Runtime.Input.SetKey(key, true);
        Frames(1);
        Runtime.Input.SetKey(key, false);
        return Frames(settleFrames);
    }

    /// <summary>Runs frames for a span of unscaled time.</summary>
    public SceneHarness Seconds(double seconds) => Frames((int)Math.Round(seconds / _frameDelta));

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxSeconds"/> of unscaled time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        Enter();
        try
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
        finally { Leave(); }
    }

    /// <summary>The explicit step that checks the log: throws when errors were logged and none were expected.</summary>
    public SceneHarness CheckErrors()
    {
        var errors = Runtime.Log.Errors;
        _checkedErrors = errors.Count;
        if (!ExpectErrors && errors.Count > 0)
            throw new InvalidOperationException("the run logged errors:\n" + string.Join("\n", errors));
        return this;
    }

    /// <summary>Shuts the engine down, then checks the log unless the test checked it or is already failing.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.FirstChanceException -= Observe;
        var failure = _testFailure;
        var errors = Runtime.Log.Errors;
        Runtime.Dispose();
        if (ExpectErrors || errors.Count == 0 || errors.Count == _checkedErrors) return;
        if (failure is not null)
        {
            Console.Error.WriteLine($"(the test failed with {failure.GetType().Name}; the run also logged errors:)\n" + string.Join("\n", errors));
            return;
        }
        throw new InvalidOperationException("the run logged errors:\n" + string.Join("\n", errors));
    }
}
