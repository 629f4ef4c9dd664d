namespace Quartermile.Engine.Core;

/// <summary>Writes to the running engine's developer log (to standard error when no engine runs).</summary>
public static class Debug
{
    /// <summary>An information line.</summary>
    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    /// <summary>A warning line.</summary>
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    /// <summary>An error line.</summary>
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>An exception with its stack, as an error line.</summary>
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    private static void Write(LogLevel level, string message)
    {
        var runtime = EngineRuntime.Current;
        if (runtime is not null) runtime.Log.Write(level, message);
        else Console.Error.WriteLine($"{level}: {message}");
    }
}
