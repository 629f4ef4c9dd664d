using System.Diagnostics;
using Quartermile.Engine.Input;
using Quartermile.Engine.Storage;

namespace Quartermile.Engine.Core;

/// <summary>One running engine: objects, scenes, clocks, the frame loop and the services the static facades route to.</summary>
/// <remarks>Each thread has its own current engine, so tests build engines side by side.</remarks>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly List<Script> _startQueue = new();
    // Set when a queued script may have become able to start (one was added, or one went live); the queue of
    // scripts waiting on inactive objects is scanned again only then, not every frame.
    private bool _startsPending;
    private readonly List<Script> _update = new(256);
    private readonly List<Script> _fixedUpdate = new(64);
    private readonly List<Script> _lateUpdate = new(64);
    private readonly List<Script> _gui = new(16);
    private readonly List<(EngineObject Target, double Due)> _destroyQueue = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<int> _scenesVisited = new();
    private int _deferAwake;
    private bool _listsDirty;
    private bool _anyOrdered, _orderDirty;
    private PendingScene? _pendingScene;

    private sealed record PendingScene(int Index, SceneDefinition Definition, AsyncOperation Operation);

    /// <summary>Creates an engine and makes it current on this thread.</summary>
    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _current = this;
        Log = new DeveloperLog(Options.DataFolder, Options.Verbose, Options.ProductName, Options.LogClock);
        Random = new RandomSource(Options.Seed);
        Services = new ServiceRegistry(this);
        Prefs = new PreferenceStore(Options.DataFolder, Log, () => Clock.UnscaledTime);
        Input = new InputSystem(this);
        Scheduler = new Scheduler(this);
        Resources = new ResourceRegistry(this);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
    }

    /// <summary>The engine running on this thread, or null.</summary>
    public static EngineRuntime? Current => _current;

    internal static EngineRuntime Require() =>
        _current ?? throw new InvalidOperationException("no engine is running on this thread");

    /// <summary>Makes this engine the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>How the engine was set up.</summary>
    public EngineOptions Options { get; }

    /// <summary>True without a window.</summary>
    public bool IsHeadless => Options.Headless;

    /// <summary>Per-hook timings, when profiling is on (--profile).</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>The clocks.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>The developer log.</summary>
    public DeveloperLog Log { get; }

    /// <summary>The uniform random source.</summary>
    public RandomSource Random { get; }

    /// <summary>The persistent key/value store.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>Keys, axes and pointer.</summary>
    public InputSystem Input { get; }

    /// <summary>Scene builders by build index.</summary>
    public SceneRegistry Scenes { get; } = new();

    /// <summary>Authored assets by path.</summary>
    public ResourceRegistry Resources { get; }

    /// <summary>The engine's own services (the one home of per-engine state), disposed with it.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>Real time since the engine was created.</summary>
    public Stopwatch Uptime { get; } = Stopwatch.StartNew();

    internal ObjectRegistry Objects { get; } = new();
    internal TypeFacts Types { get; } = new();
    internal Scheduler Scheduler { get; }

    /// <summary>The scene now running.</summary>
    public Scene ActiveScene { get; private set; } = new(-1, "");

    /// <summary>Build indices of the scenes loaded so far, in order (the last <see cref="KeptScenesVisited"/>).</summary>
    public IReadOnlyList<int> ScenesVisited => _scenesVisited;

    /// <summary>How many scene loads <see cref="ScenesVisited"/> keeps.</summary>
    public const int KeptScenesVisited = 256;

    /// <summary>Scenes loaded so far in all.</summary>
    public long ScenesLoaded { get; private set; }

    /// <summary>The build index of the scene asked for and not yet switched to (preparing or waiting), or −1.</summary>
    public int PendingSceneIndex => _pendingScene?.Index ?? -1;

    /// <summary>Screen size in pixels (the host updates it).</summary>
    public int ScreenWidth { get; set; }

    /// <summary>Screen size in pixels (the host updates it).</summary>
    public int ScreenHeight { get; set; }

    /// <summary>Opens pages instead of the desktop's browser, when set (tests, hosts with their own opener).</summary>
    public Func<Uri, bool>? UrlOpener { get; set; }

    /// <summary>The clipboard text kept in memory (headless), and the last text written.</summary>
    public string ClipboardText { get; set; } = "";

    /// <summary>Reads the desktop clipboard (set by the window host).</summary>
    public Func<string?>? ClipboardReader { get; set; }

    /// <summary>Writes the desktop clipboard (set by the window host).</summary>
    public Action<string>? ClipboardWriter { get; set; }

    /// <summary>True in full-screen mode (the host keeps it current).</summary>
    public bool FullScreen { get; set; }

    /// <summary>Raised when a script asks for a window size and mode (width, height, full screen).</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    internal void RequestResolution(int w, int h, bool full)
    {
        if (w <= 0 || h <= 0) return;
        if (ResolutionRequested is null)
        {
            ScreenWidth = w;
            ScreenHeight = h;
            FullScreen = full;
            return;
        }
        ResolutionRequested(w, h, full);
    }

    /// <summary>Set by the window host when it runs OnGUI inside its own drawing pass.</summary>
    public bool GuiDrawnByRenderer { get; set; }

    /// <summary>True once Application.Quit was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Exit code requested with the quit.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The systems attached so far, in order.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Raised after every frame (hosts and harnesses watch it).</summary>
    public event Action? FrameEnded;

    internal int SceneGeneration { get; private set; }

    internal bool IsBuildingScene { get; private set; }

    /// <summary>Scripts added so far that handle OnMouseDown.</summary>
    internal int MouseDownScripts { get; private set; }

    /// <summary>Raised when the first script that handles OnMouseDown is added (the physics attaches its pointer picking).</summary>
    internal event Action? MouseDownWanted;

    internal int CreatingResources { get; set; }

    /// <summary>Gets a system of type T, creating and attaching it on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        var system = new T();
        AddSystem(system);
        return system;
    }

    /// <summary>Finds a system of type T without creating it.</summary>
    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Attaches a system built by the caller (e.g. with constructor arguments).</summary>
    public void AddSystem(EngineSystem system)
    {
        system.Runtime = this;
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
        system.Attached();
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Runs one whole frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        _current = this;
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaledDelta;
        clock.DeltaTime = unscaledDelta * clock.TimeScale;
        clock.UnscaledTime += unscaledDelta;
        clock.GameTime += clock.DeltaTime;

        var profiler = Profiler;
        if (_pendingScene is not null)
        {
            long ts = profiler?.Begin() ?? 0;
            ApplyPendingScene();
            profiler?.Add(typeof(SceneManager), "scene switch", ts);
        }
        if (_startsPending && _startQueue.Count > 0)
        {
            long ts = profiler?.Begin() ?? 0;
            RunStarts();
            profiler?.Add(typeof(Script), "Start", ts);
        }
        // Scripts added since the last frame start before their first hook, so ordering here covers every hook.
        if (_orderDirty) SortHookLists();
        RunPhysicsSteps();

        Input.Latch(unscaledDelta);
        for (int i = 0; i < _systems.Count; i++)
        {
            long t0 = profiler?.Begin() ?? 0;
            Guard(_systems[i], static s => s.BeforeUpdate());
            profiler?.Add(_systems[i].GetType(), "BeforeUpdate", t0);
        }

        var update = _update;
        for (int i = 0; i < update.Count; i++)
        {
            var s = update[i];
            if (!s._started || !s.isActiveAndEnabled) continue;
            long t0 = profiler?.Begin() ?? 0;
            s.CallUpdate();
            profiler?.Add(s.GetType(), "Update", t0);
        }

        long tr = profiler?.Begin() ?? 0;
        Scheduler.RunDueCalls();
        Scheduler.RunDueRoutines();
        profiler?.Add(typeof(Scheduler), "Invokes and routines", tr);

        var late = _lateUpdate;
        for (int i = 0; i < late.Count; i++)
        {
            var s = late[i];
            if (!s._started || !s.isActiveAndEnabled) continue;
            long t0 = profiler?.Begin() ?? 0;
            s.CallLateUpdate();
            profiler?.Add(s.GetType(), "LateUpdate", t0);
        }
        for (int i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            long t0 = profiler?.Begin() ?? 0;
            try { system.AfterLateUpdate(clock.DeltaTime); }
            catch (Exception e) { ReportSystemException(system, e); }
            profiler?.Add(system.GetType(), "AfterLateUpdate", t0);
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            long t0 = profiler?.Begin() ?? 0;
            Guard(_systems[i], static s => s.Render());
            profiler?.Add(_systems[i].GetType(), "Render", t0);
        }
        if (!GuiDrawnByRenderer) RunGUI();

        EndFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Runs every OnGUI hook (the window host calls this inside its drawing pass).</summary>
    public void RunGUI()
    {
        var gui = _gui;
        for (int i = 0; i < gui.Count; i++)
        {
            var s = gui[i];
            if (s._started && s.isActiveAndEnabled) s.SendGUI();
        }
    }

    private void RunPhysicsSteps()
    {
        var clock = Clock;
        double step = clock.FixedDeltaTime;
        int steps = 0;
        while (clock.GameTime - clock.FixedTime >= step - 1e-9)
        {
            if (steps == clock.MaxStepsPerFrame)
            {
                // Too far behind: drop whole steps rather than spiral.
                double behind = clock.GameTime - clock.FixedTime;
                clock.FixedTime += Math.Floor(behind / step) * step;
                break;
            }
            RunPhysicsStep((float)step);
            steps++;
        }
    }

    private void RunPhysicsStep(float dt)
    {
        var clock = Clock;
        clock.InFixedStep = true;
        clock.FixedTime += dt;
        try
        {
            var profiler = Profiler;
            var fixedList = _fixedUpdate;
            for (int i = 0; i < fixedList.Count; i++)
            {
                var s = fixedList[i];
                if (!s._started || !s.isActiveAndEnabled) continue;
                long t0 = profiler?.Begin() ?? 0;
                s.CallFixedUpdate();
                profiler?.Add(s.GetType(), "FixedUpdate", t0);
            }
            Scheduler.RunWaiting(RoutineWait.FixedUpdate);
            for (int i = 0; i < _systems.Count; i++)
            {
                var system = _systems[i];
                long t0 = profiler?.Begin() ?? 0;
                try { system.PhysicsStep(dt); }
                catch (Exception e) { ReportSystemException(system, e); }
                profiler?.Add(system.GetType(), "PhysicsStep", t0);
            }
        }
        finally
        {
            clock.InFixedStep = false;
            clock.FixedSteps++;
        }
    }

    private void RunStarts()
    {
        // Objects created by a Start start in the same pass, before anyone's Update.
        _startsPending = false;
        int guard = 0;
        while (_startQueue.Count > 0 && guard++ < 16)
        {
            if (_anyOrdered) SortByOrder(_startQueue);
            bool startedAny = false;
            for (int i = 0; i < _startQueue.Count; i++)
            {
                var s = _startQueue[i];
                if (s._destroyed || s._started) continue;
                if (!s.isActiveAndEnabled || !s._isLive) continue;
                s._started = true;
                startedAny = true;
                s.CallStart();
            }
            // Scripts waiting on an inactive object stay queued; destroyed ones leave with the frame's compaction.
            if (!startedAny) break;
            _startQueue.RemoveAll(static s => s._started || s._destroyed);
        }
    }

    private void EndFrame()
    {
        double now = Clock.GameTime + 1e-7;
        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var (target, due) = _destroyQueue[i];
                if (due > now) continue;
                DestroyNow(target);
            }
            _destroyQueue.RemoveAll(e => e.Target._destroyed);
        }
        Scheduler.RunWaiting(RoutineWait.EndOfFrame);
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.EndFrame());
        if (_listsDirty) CompactLists();
        Prefs.FlushIfChanged();
    }

    private void Guard(EngineSystem system, Action<EngineSystem> call)
    {
        try { call(system); }
        catch (Exception e) { ReportSystemException(system, e); }
    }

    private void ReportSystemException(EngineSystem system, Exception e) =>
        Log.Write(LogLevel.Error, $"{system.GetType().Name}: {e}");

    internal void ReportScriptException(Script script, string hook, Exception e)
    {
        string where = script._destroyed ? script.GetType().Name : $"{script.GetType().Name} on '{script.name}'";
        Log.Write(LogLevel.Error, $"{where}.{hook}: {e}");
    }

    internal void ComponentAdded(Component c)
    {
        if (c is not Script s) return;
        var hooks = s.Hooks;
        if (hooks.Update) _update.Add(s);
        if (hooks.FixedUpdate) _fixedUpdate.Add(s);
        if (hooks.LateUpdate) _lateUpdate.Add(s);
        if (hooks.OnGUI) _gui.Add(s);
        if (hooks.OnMouseDown && MouseDownScripts++ == 0) MouseDownWanted?.Invoke();
        _startQueue.Add(s);
        _startsPending = true;
        _anyOrdered |= hooks.Order != 0;
        _orderDirty = _anyOrdered;
    }

    private void SortHookLists()
    {
        SortByOrder(_update);
        SortByOrder(_fixedUpdate);
        SortByOrder(_lateUpdate);
        SortByOrder(_gui);
        _orderDirty = false;
    }

    /// <summary>A stable insertion sort by execution order: the lists are nearly sorted, and it allocates nothing.</summary>
    private static void SortByOrder(List<Script> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var s = list[i];
            int order = s.Hooks.Order;
            int j = i - 1;
            if (list[j].Hooks.Order <= order) continue;
            while (j >= 0 && list[j].Hooks.Order > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = s;
        }
    }

    internal void BeginDeferredAwake() => _deferAwake++;

    internal void EndDeferredAwake()
    {
        if (--_deferAwake > 0) return;
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (!c._destroyed && c.gameObject.activeInHierarchy) Awaken(c);
        }
        _pendingAwake.Clear();
    }

    /// <summary>Delivers Awake (once) and then the enable callbacks to a component that became active.</summary>
    internal void Awaken(Component c)
    {
        if (_deferAwake > 0)
        {
            _pendingAwake.Add(c);
            return;
        }
        if (c._destroyed || !c.gameObject.activeInHierarchy) return;
        if (c is Script s && !s._awoken)
        {
            s._awoken = true;
            s.CallAwake();
            if (s._destroyed || !s.gameObject.activeInHierarchy) return;
        }
        if (c._isLive || !c.SelfEnabled) return;
        c._isLive = true;
        if (c is Script script)
        {
            if (!script._started) _startsPending = true;
            script.CallOnEnable();
        }
        else
        {
            try { c.CallActivated(); }
            catch (Exception e) { Log.Write(LogLevel.Error, $"{c.GetType().Name}.OnActivated: {e}"); }
        }
    }

    /// <summary>Withdraws the enable callbacks from a component that stopped being active.</summary>
    internal void Deactivate(Component c)
    {
        if (!c._isLive) return;
        c._isLive = false;
        if (c is Script s)
        {
            s.CallOnDisable();
            Scheduler.StopAll(s);
        }
        else
        {
            try { c.CallDeactivated(); }
            catch (Exception e) { Log.Write(LogLevel.Error, $"{c.GetType().Name}.OnDeactivated: {e}"); }
        }
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
        {
            Log.Write(LogLevel.Error, "Destroy: a transform cannot be removed from its object; destroy the object instead");
            return;
        }
        obj._destroyQueued = true;
        _destroyQueue.Add((obj, Clock.GameTime + Math.Max(0f, delay)));
    }

    /// <summary>Removes an object tree or a component immediately (OnDisable, then OnDestroy).</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                go.Dying = true;
                go.RefreshActivation();
                DestroyTree(go);
                go.transform.parent?.Children.Remove(go.transform);
                break;
            case Component c:
                Deactivate(c);
                FinishComponent(c);
                c.gameObject.Components.Remove(c);
                c.gameObject.ComponentsVersion++;
                break;
        }
        _listsDirty = true;
    }

    private void DestroyTree(GameObject go)
    {
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].gameObject);
        for (int i = 0; i < go.Components.Count; i++)
        {
            var c = go.Components[i];
            if (c._isLive) Deactivate(c);
            FinishComponent(c);
        }
        Objects.Remove(go);
        go._destroyed = true;
    }

    private void FinishComponent(Component c)
    {
        if (c is Script s)
        {
            if (s._awoken) s.CallOnDestroy();
            Scheduler.CancelAll(s);
        }
        else
        {
            try { c.CallDetached(); }
            catch (Exception e) { Log.Write(LogLevel.Error, $"{c.GetType().Name}.OnDetached: {e}"); }
        }
        c._destroyed = true;
    }

    private void CompactLists()
    {
        _update.RemoveAll(static s => s._destroyed);
        _fixedUpdate.RemoveAll(static s => s._destroyed);
        _lateUpdate.RemoveAll(static s => s._destroyed);
        _gui.RemoveAll(static s => s._destroyed);
        _startQueue.RemoveAll(static s => s._destroyed);
        _listsDirty = false;
    }

    /// <summary>Switches to the scene at a build index at the start of the next frame.</summary>
    public AsyncOperation LoadScene(int buildIndex)
    {
        var op = new AsyncOperation();
        if (!Scenes.TryGet(buildIndex, out var definition))
        {
            Log.Write(LogLevel.Error, $"LoadScene: no scene at build index {buildIndex}; staying in scene {ActiveScene.buildIndex}");
            op.Fail();
            return op;
        }
        try { definition.PrepareOnce(_ => { }); }
        catch (Exception e) { Log.Write(LogLevel.Error, $"scene {buildIndex} preparation failed: {e}"); }
        op.Report(0.9f);
        _pendingScene = new PendingScene(buildIndex, definition, op);
        return op;
    }

    /// <summary>Prepares the scene's heavy content (off the frame loop with background loading), then switches.</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        if (!Scenes.TryGet(buildIndex, out var definition))
        {
            Log.Write(LogLevel.Error, $"LoadSceneAsync: no scene at build index {buildIndex}; staying in scene {ActiveScene.buildIndex}");
            var failed = new AsyncOperation();
            failed.Fail();
            return failed;
        }
        var op = new AsyncOperation();
        if (!Options.BackgroundLoading)
        {
            try { definition.PrepareOnce(p => op.Report(p * 0.9f)); }
            catch (Exception e) { Log.Write(LogLevel.Error, $"scene {buildIndex} preparation failed: {e}"); }
            op.Report(0.9f);
            _pendingScene = new PendingScene(buildIndex, definition, op);
            return op;
        }
        var log = Log;
        op.Preparation = Task.Run(() =>
        {
            try { definition.PrepareOnce(p => op.Report(p * 0.9f)); }
            catch (Exception e) { log.Write(LogLevel.Error, $"scene {buildIndex} preparation failed: {e}"); }
            op.Report(0.9f);
        });
        _pendingScene = new PendingScene(buildIndex, definition, op);
        return op;
    }

    private void ApplyPendingScene()
    {
        var pending = _pendingScene;
        if (pending is null) return;
        if (pending.Operation.Preparation is { IsCompleted: false }) return;
        if (!pending.Operation.allowSceneActivation) return;
        _pendingScene = null;
        UnloadScene();
        // The old scene's objects are garbage now: one compacting collection at the switch (a frame that already
        // hitches) keeps the heap at what is live, so memory over a long session stays where the first minutes left it.
        // The aggressive mode also hands the space it freed back to the system instead of keeping it committed for
        // the next scene (about 1 ms more at the switch; ~5 MB less resident between the switches).
        if (Options.CollectAtSceneSwitch) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        SceneGeneration++;
        ActiveScene = new Scene(pending.Index, Scenes.NameOf(pending.Index));
        if (_scenesVisited.Count >= KeptScenesVisited) _scenesVisited.RemoveAt(0);
        _scenesVisited.Add(pending.Index);
        ScenesLoaded++;
        IsBuildingScene = true;
        BeginDeferredAwake();
        try { pending.Definition.Build(); }
        catch (Exception e) { Log.Write(LogLevel.Error, $"scene {pending.Index} build failed: {e}"); }
        finally
        {
            IsBuildingScene = false;
            EndDeferredAwake();
        }
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.SceneLoaded());
        pending.Operation.Complete();
    }

    private void UnloadScene()
    {
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.SceneUnloading());
        var all = Objects.All;
        var roots = new List<GameObject>();
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.transform.parent is null && !go.IsPersistent) roots.Add(go);
        }
        foreach (var go in roots) DestroyNow(go);
        _destroyQueue.RemoveAll(static e => e.Target._destroyed);
        CompactLists();
    }

    /// <summary>Shuts the engine down: systems stop, the store is flushed, the log closed.</summary>
    public void Dispose()
    {
        for (int i = _systems.Count - 1; i >= 0; i--) Guard(_systems[i], static s => s.Shutdown());
        // The last chance to save, not held back by a pause after a failed write; once more after the services
        // are gone only when that worked (one of them may have changed a value meanwhile).
        bool saved = Prefs.Flush();
        Services.Dispose();
        if (saved) Prefs.Flush();
        Log.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
