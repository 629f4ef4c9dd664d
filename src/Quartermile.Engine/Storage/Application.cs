using System.Diagnostics;
using Quartermile.Engine.Core;
using Debug = Quartermile.Engine.Core.Debug;

namespace Quartermile.Engine.Storage;

/// <summary>Facts about the running application and its folders, and the page opener.</summary>
public static class Application
{
    /// <summary>The persistent data folder (empty for an engine without one).</summary>
    public static string persistentDataPath => EngineRuntime.Require().Options.DataFolder ?? "";

    /// <summary>The folder of files packaged with the application (next to the executable).</summary>
    public static string streamingAssetsPath => AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);

    /// <summary>The game's version text.</summary>
    public static string version =>
        System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The platform name.</summary>
    public static string platform => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Other";

    /// <summary>True while the application runs (always, for scripts).</summary>
    public static bool isPlaying => EngineRuntime.Current is not null;

    /// <summary>Opens an http or https address in the desktop's browser, without a shell; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"OpenURL: refused '{url}' (only http and https addresses are opened)");
            return false;
        }
        if (EngineRuntime.Current?.UrlOpener is { } opener) return opener(uri);
        try
        {
            var info = new ProcessStartInfo
            {
                FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(info);
            Debug.Log($"OpenURL: {uri.AbsoluteUri}");
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"OpenURL: could not open {uri.AbsoluteUri}: {e.Message}");
            // The player pressed a button: tell them why nothing opened.
            if (EngineRuntime.Current is { } runtime) PlayerNotices.Of(runtime).Post(BrowserMissingNotice(uri));
            return false;
        }
    }

    /// <summary>What the player is told when no browser could be started for an address.</summary>
    public static string BrowserMissingNotice(Uri uri) => $"Couldn't open a web browser for {uri.Host}; visit {uri.AbsoluteUri} yourself.";

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => EngineRuntime.Require().RequestQuit();

    /// <summary>Asks the host to close with an exit code.</summary>
    public static void Quit(int exitCode) => EngineRuntime.Require().RequestQuit(exitCode);
}
