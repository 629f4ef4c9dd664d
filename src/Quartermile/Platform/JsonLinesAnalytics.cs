using System.Text;
using System.Text.Json;
using Quartermile.Engine.Core;

namespace Quartermile.Platform;

/// <summary>Desktop analytics: every event appended as one JSON line (time, event, parameter, value) to a file.</summary>
public sealed class JsonLinesAnalytics(string? path) : IAnalyticsService
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>The file written, or null (memory only).</summary>
    public string? Path => path;

    /// <summary>Events recorded in this run, newest last.</summary>
    public List<(string Event, string Parameter, int Value)> Recorded { get; } = new();

    /// <inheritdoc />
    public void LogEvent(string eventName, string parameterName, int value)
    {
        Recorded.Add((eventName, parameterName, value));
        if (path is null) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", DateTimeOffset.Now.ToString("O"));
                json.WriteString("event", eventName);
                json.WriteString("parameter", parameterName);
                json.WriteNumber("value", value);
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Failures of the analytics service are never shown to the player.
            Debug.LogWarning($"analytics: could not append to {path}: {e.Message}");
        }
    }
}
