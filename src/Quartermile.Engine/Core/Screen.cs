namespace Quartermile.Engine.Core;

/// <summary>The screen (window) size, as scripts read it.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int width => EngineRuntime.Require().ScreenWidth;

    /// <summary>Height in pixels.</summary>
    public static int height => EngineRuntime.Require().ScreenHeight;

    /// <summary>True in full-screen mode.</summary>
    public static bool fullScreen
    {
        get => EngineRuntime.Require().FullScreen;
        set => EngineRuntime.Require().RequestResolution(width, height, value);
    }

    /// <summary>Asks the host for a window size and mode (headless: the sizes are recorded).</summary>
    public static void SetResolution(int w, int h, bool full) => EngineRuntime.Require().RequestResolution(w, h, full);
}
