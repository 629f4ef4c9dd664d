namespace Quartermile.Engine.Core;

/// <summary>Severity of a developer-log line.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,
    /// <summary>Something unexpected that the game copes with.</summary>
    Warning,
    /// <summary>A failure (including exceptions from scripts).</summary>
    Error,
}
