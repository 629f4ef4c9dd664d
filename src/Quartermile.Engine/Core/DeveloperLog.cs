using System.Text;

namespace Quartermile.Engine.Core;

/// <summary>The developer log: log.txt in the data folder (rotated at start), optionally echoed to standard error.</summary>
/// <remarks>Thread-safe: background scene preparation may log.</remarks>
public sealed class DeveloperLog : IDisposable
{
    /// <summary>Size at which the previous run's log is moved aside.</summary>
    public const long RotateBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly List<string> _errors = new();
    private readonly Queue<string> _recent = new();

    /// <summary>Opens the log in <paramref name="folder"/> (null: memory only).</summary>
    public DeveloperLog(string? folder, bool echoToStandardError, string productName = "game")
    {
        EchoToStandardError = echoToStandardError;
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "log.txt");
            if (File.Exists(path) && new FileInfo(path).Length > RotateBytes)
                File.Move(path, Path.Combine(folder, "log.1.txt"), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{productName}: cannot open the developer log in {folder}: {e.Message}");
        }
    }

    /// <summary>Where the log is written, or null.</summary>
    public string? FilePath { get; }

    /// <summary>Echo every line to standard error (--verbose).</summary>
    public bool EchoToStandardError { get; set; }

    /// <summary>Number of lines written per level.</summary>
    public int ErrorCount { get { lock (_gate) return _errors.Count; } }

    /// <summary>Number of warning lines written.</summary>
    public int WarningCount { get; private set; }

    /// <summary>The error lines of this run (for reports and test harnesses).</summary>
    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }

    /// <summary>The last lines written (up to 200), oldest first.</summary>
    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    /// <summary>Raised for every line (level, message) on the thread that logged it.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Writes one line.</summary>
    public void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag} {message}";
        lock (_gate)
        {
            if (level == LogLevel.Error) _errors.Add(message);
            if (level == LogLevel.Warning) WarningCount++;
            _recent.Enqueue(line);
            if (_recent.Count > 200) _recent.Dequeue();
            try { _file?.WriteLine(line); }
            catch (IOException) { }
            if (EchoToStandardError) Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(level, message);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
