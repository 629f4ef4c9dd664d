using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Engine.Hosting;

/// <summary>Runs the engine in a resizable window with real frame times, the sound device (or silence) and the keyboard, mouse, touch and gamepad.</summary>
/// <remarks>F3 shows the frame overlay, F4 the physics overlay, F11 or Alt+Enter toggles full screen, F12 saves a screenshot into the data folder.</remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the renderer lives for one Run, which disposes it")]
public sealed unsafe class WindowHost(HostOptions options, IAutoplay? autoplay = null)
{
    /// <summary>Longest frame time handed to the engine, seconds (a stall does not become a leap).</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The window size at start.</summary>
    public const int Width = 1280, Height = 720;

    private readonly List<(double Time, string File)> _shots = new();
    private readonly FrameOverlay _overlay = new();
    private RaylibRenderer? _renderer;
    private EngineRuntime? _runtime;
    private string? _captureTo;
    private bool _captureForced;
    private bool _windowed = true;

    /// <summary>Statistics of the run.</summary>
    public RunStatistics Statistics { get; } = new();

    /// <summary>Run frames as fast as they come (benchmarks): no vsync and no frame cap.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Called after every frame with its real length in seconds (benchmarks).</summary>
    public Action<double>? FrameTimed { get; init; }

    /// <summary>Last frame's draw calls.</summary>
    public int DrawCalls => _renderer?.DrawCalls ?? 0;

    /// <summary>Last frame's triangles, and how many of them drew ground shadows.</summary>
    public (int All, int Shadows) Triangles => (_renderer?.Triangles ?? 0, _renderer?.ShadowTriangles ?? 0);

    /// <summary>Screenshots written so far.</summary>
    public IReadOnlyList<string> ScreenshotsWritten => _written;
    private readonly List<string> _written = new();

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why in one line.</summary>
    /// <remarks>The window library ends the process when it cannot reach a display, so this is checked first.</remarks>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "no X display (DISPLAY is not set; the window needs X11 or XWayland). Use --headless, or run under xvfb-run."
                : "no display (DISPLAY is not set). Use --headless, or run under a virtual X server (xvfb-run -a ...).";
            return false;
        }
        if (!TryParseDisplay(display, out var host, out int number))
        {
            reason = $"DISPLAY '{display}' is not a display name. Use --headless, or set DISPLAY (e.g. :0).";
            return false;
        }
        if (host.Length == 0 || host == "unix")
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}")) return true;
            // Abstract sockets leave no file; fall back to the TCP port of the same display.
            if (CanConnect("127.0.0.1", 6000 + number)) return true;
            if (display.StartsWith('/') && File.Exists(display)) return true;
            reason = $"no X server answers on DISPLAY {display}. Use --headless, or start one (xvfb-run -a ...).";
            return false;
        }
        if (CanConnect(host, 6000 + number)) return true;
        reason = $"the X display {display} cannot be reached. Use --headless, or check DISPLAY.";
        return false;
    }

    private static bool TryParseDisplay(string display, out string host, out int number)
    {
        host = ""; number = 0;
        if (display.StartsWith('/')) return true; // a socket path (macOS XQuartz style)
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, out number) && number >= 0;
    }

    private static bool CanConnect(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(400) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    /// <summary>Opens the window, runs until it is closed, the game quits or the limit is reached; returns the exit code.</summary>
    public int Run(EngineRuntime runtime)
    {
        if (!DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"{runtime.Options.ProductName}: {why}");
            return 3;
        }
        _runtime = runtime;
        runtime.MakeCurrent();
        _shots.AddRange(options.Screenshots);
        _shots.Sort((a, b) => a.Time.CompareTo(b.Time));

        var render = runtime.GetSystem<RenderSystem>();
        var ui = runtime.GetSystem<UISystem>();
        var audio = runtime.GetSystem<AudioSystem>();

        NativeHeap.KeepLargeBlocksMapped();
        FontLibrary.Preload();
        OpenWindow();
        using var devices = new RaylibInputDevices(runtime.Input);
        // PRODUCT_SAFE_DRAW in the environment keeps the portable drawing path (for drivers the fast one trips on).
        bool safeDraw = Environment.GetEnvironmentVariable(runtime.Options.ProductName.ToUpperInvariant() + "_SAFE_DRAW") is not null;
        _renderer = new RaylibRenderer(safeDraw) { DefaultPhysicsDebugDraw = WheelDebugOverlay.Draw };
        _renderer.ScreenPass = () =>
        {
            try
            {
                ui.Draw();
                runtime.RunGUI();
                _overlay.Draw(runtime.ScreenWidth);
            }
            // The next frame's scene draws with the window library's program where it draws nothing of its own.
            finally { UIPainter.EndShapes(); }
        };
        _renderer.BeforePresent = CaptureIfDue;
        render.Backend = _renderer;
        render.SetQualityLevel(render.QualityLevel, applyExpensive: true);
        runtime.GuiDrawnByRenderer = true;
        runtime.ResolutionRequested += OnResolutionRequested;
        runtime.ClipboardReader = static () => Ray.GetClipboardText_() ?? "";
        runtime.ClipboardWriter = static text => Ray.SetClipboardText(text);
        audio.UseDevice();
        UpdateScreenSize(runtime);

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        float dt = 1f / 60f;
        try
        {
            while (!runtime.QuitRequested && !options.LimitReached(Statistics.Frames, runtime.Clock.UnscaledTime))
            {
                if (Ray.WindowShouldClose()) break;
                try
                {
                    devices.Poll(runtime.Input);
                    HandleHostKeys(runtime);
                    UpdateScreenSize(runtime);
                    autoplay?.BeforeFrame(runtime);
                    ArmScreenshot(runtime.Clock.UnscaledTime + dt);
                    Statistics.FrameBegins();
                    runtime.RunFrame(dt);
                }
                catch (Exception e)
                {
                    runtime.Log.Write(LogLevel.Error, $"frame {runtime.Clock.FrameCount}: {e}");
                }
                Statistics.FrameDone(runtime);
                double now = clock.Elapsed.TotalSeconds;
                double real = now - last;
                last = now;
                FrameTimed?.Invoke(real);
                _overlay.Sample(now, real, _renderer.DrawCalls);
                dt = (float)Math.Clamp(real, 1e-4, MaxFrameTime);
            }
            foreach (var (t, file) in _shots)
                runtime.Log.Write(LogLevel.Warning, $"screenshot at {t:0.###} s ({file}) not taken: the run ended at {runtime.Clock.UnscaledTime:0.###} s");
        }
        finally
        {
            runtime.ResolutionRequested -= OnResolutionRequested;
            runtime.GuiDrawnByRenderer = false;
            render.Backend = null;
            runtime.ClipboardReader = null;
            runtime.ClipboardWriter = null;
            _renderer.Dispose();
            audio.CloseDevice();
            FontLibrary.Unload();
            UIPainter.Unload();
            Ray.CloseWindow();
        }
        return runtime.ExitCode;
    }

    private void OpenWindow()
    {
        Ray.SetTraceLogCallback(&RaylibLog);
        Ray.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = RL.ConfigFlags.ResizableWindow;
        if (!Uncapped) flags |= RL.ConfigFlags.VSyncHint;
        // No multisampled window: software GL pays for every sample; edge smoothing is a post pass the quality level switches.
        Ray.SetConfigFlags(flags);
        Ray.InitWindow(Width, Height, _runtime!.Options.ProductName);
        Ray.SetWindowMinSize(320, 180);
        Ray.SetExitKey(RL.KeyboardKey.Null);
        int hz = Ray.GetMonitorRefreshRate(Ray.GetCurrentMonitor());
        // Vsync paces the loop on a real monitor; a virtual screen reports 0 Hz and gets a 60 fps cap instead.
        Ray.SetTargetFPS(Uncapped ? 0 : hz > 0 ? 0 : 60);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RaylibLog(int level, sbyte* text, sbyte* args)
    {
        // The window library logs on the thread that drives it, which is the window host's engine.
        var log = EngineRuntime.Current?.Log;
        if (log is null) return;
        try
        {
            string message = RL.Logging.GetLogMessage((nint)text, (nint)args);
            var lv = level >= (int)RL.TraceLogLevel.Error ? LogLevel.Error : level >= (int)RL.TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            log.Write(lv, "raylib: " + message);
        }
        catch (Exception) { }
    }

    private static void UpdateScreenSize(EngineRuntime runtime)
    {
        runtime.ScreenWidth = Math.Max(1, Ray.GetScreenWidth());
        runtime.ScreenHeight = Math.Max(1, Ray.GetScreenHeight());
        runtime.FullScreen = Ray.IsWindowState(RL.ConfigFlags.BorderlessWindowMode) || Ray.IsWindowFullscreen();
    }

    private void HandleHostKeys(EngineRuntime runtime)
    {
        bool alt = Ray.IsKeyDown(RL.KeyboardKey.LeftAlt) || Ray.IsKeyDown(RL.KeyboardKey.RightAlt);
        if (Ray.IsKeyPressed(RL.KeyboardKey.F11) || (alt && Ray.IsKeyPressed(RL.KeyboardKey.Enter))) ToggleFullScreen();
        if (Ray.IsKeyPressed(RL.KeyboardKey.F3)) _overlay.Visible = !_overlay.Visible;
        if (Ray.IsKeyPressed(RL.KeyboardKey.F4) && _renderer is not null) _renderer.ShowPhysicsDebug = !_renderer.ShowPhysicsDebug;
        if (Ray.IsKeyPressed(RL.KeyboardKey.F12))
        {
            var folder = runtime.Options.DataFolder ?? Environment.CurrentDirectory;
            _captureTo = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            _captureForced = true;
        }
    }

    private void ToggleFullScreen()
    {
        Ray.ToggleBorderlessWindowed();
        _windowed = !Ray.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        if (_windowed && (Ray.GetScreenWidth() < 320 || Ray.GetScreenHeight() < 180)) Ray.SetWindowSize(Width, Height);
    }

    private void OnResolutionRequested(int w, int h, bool full)
    {
        bool isFull = Ray.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        if (full != isFull) ToggleFullScreen();
        if (!full) Ray.SetWindowSize(Math.Max(320, w), Math.Max(180, h));
    }

    private void ArmScreenshot(double frameTime)
    {
        if (_captureForced || _shots.Count == 0) return;
        if (_shots[0].Time > frameTime + 1e-9) return;
        _captureTo = _shots[0].File;
        _shots.RemoveAt(0);
        // Several screenshots due on one frame: the later ones share it.
        while (_shots.Count > 0 && _shots[0].Time <= frameTime + 1e-9)
        {
            _pendingCopies.Add(_shots[0].File);
            _shots.RemoveAt(0);
        }
    }

    private readonly List<string> _pendingCopies = new();

    private void CaptureIfDue()
    {
        if (_captureTo is null) return;
        var path = Path.GetFullPath(_captureTo);
        _captureTo = null;
        _captureForced = false;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Ray.LoadImageFromScreen();
            bool ok = Ray.ExportImage(image, path);
            Ray.UnloadImage(image);
            if (!ok) throw new IOException("the image could not be written");
            _written.Add(path);
            _runtime?.Log.Write(LogLevel.Info, $"screenshot saved: {path}");
            foreach (var copy in _pendingCopies)
            {
                var full = Path.GetFullPath(copy);
                var copyDir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(copyDir)) Directory.CreateDirectory(copyDir);
                File.Copy(path, full, overwrite: true);
                _written.Add(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _runtime?.Log.Write(LogLevel.Error, $"screenshot {path} failed: {e.Message}");
        }
        _pendingCopies.Clear();
    }
}
