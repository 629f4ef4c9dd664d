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

    /// <summary>How many of this run's events <see cref="Recorded"/> keeps in memory.</summary>
    public const int KeptEvents = 256;

    /// <summary>Size past which the file is moved aside to analytics.1.jsonl.</summary>
    public const long RotateBytes = 1 << 20;

    /// <summary>The last <see cref="KeptEvents"/> events recorded in this run, newest last.</summary>
    public List<(string Event, string Parameter, int Value)> Recorded { get; } = new();

    /// <summary>Events recorded in this run in all.</summary>
    public long RecordedCount { get; private set; }

    /// <summary>Stamps the events' "time" (default: the engine's record clock when it has one, else the current time).</summary>
    public Func<DateTimeOffset> Clock { get; init; } = static () =>
        EngineRuntime.Current?.Options.LogClock is { } stamps ? new DateTimeOffset(stamps(), TimeSpan.Zero) : DateTimeOffset.Now;

    /// <inheritdoc />
    public void LogEvent(string eventName, string parameterName, int value)
    {
        if (Recorded.Count >= KeptEvents) Recorded.RemoveAt(0);
        Recorded.Add((eventName, parameterName, value));
        RecordedCount++;
        if (path is null) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", Clock().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                json.WriteString("event", eventName);
                json.WriteString("parameter", parameterName);
                json.WriteNumber("value", value);
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            using (var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                buffer.WriteTo(file);
                if (file.Length <= RotateBytes) return;
            }
            File.Move(path, System.IO.Path.ChangeExtension(path, null) + ".1.jsonl", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Failures of the analytics service are never shown to the player.
            Debug.LogWarning($"analytics: could not append to {path}: {e.Message}");
        }
    }
}
