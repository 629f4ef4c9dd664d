using System.Globalization;
using System.Text;

namespace Quartermile.Engine.Core;

/// <summary>
/// The developer log: log.txt in the data folder, optionally echoed to standard error. The file is moved aside to
/// log.1.txt whenever it passes <see cref="RotateBytes"/>, at start or during a run. A warning or error repeated
/// word for word is written once and then counted; control characters in a message are escaped, so one call is
/// always one line.
/// </summary>
/// <remarks>Thread-safe: background scene preparation may log.</remarks>
public sealed class DeveloperLog : IDisposable
{
    /// <summary>Size at which the log is moved aside.</summary>
    public const long RotateBytes = 1 << 20;

    /// <summary>Error messages kept in memory for reports; later ones are only counted.</summary>
    public const int KeptErrors = 256;

    private const int TrackedRepeats = 512;
    private const int RecentLines = 200;
    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private readonly object _gate = new();
    private readonly string? _folder;
    private readonly Func<DateTime> _clock;
    private readonly string _product;
    private StreamWriter? _file;
    private long _fileBytes;
    private readonly List<string> _errors = new();
    // The last lines as their parts, in a ring: a line is formatted into a reused buffer, not a new string, so
    // writing one allocates nothing (scripts log from racing frames).
    private readonly (DateTime Stamp, string Tag, string Message)[] _recent = new (DateTime, string, string)[RecentLines];
    private int _recentStart, _recentCount;
    private char[] _line = new char[256];
    private readonly Dictionary<string, int> _repeats = new(StringComparer.Ordinal);
    private int _errorCount;
    private bool _fileBroken;

    /// <summary>Opens the log in <paramref name="folder"/> (null: memory only); <paramref name="clock"/> stamps the lines (default: local time).</summary>
    public DeveloperLog(string? folder, bool echoToStandardError, string productName = "game", Func<DateTime>? clock = null)
    {
        EchoToStandardError = echoToStandardError;
        _clock = clock ?? (() => DateTime.Now);
        _product = productName;
        if (folder is null) return;
        _folder = folder;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "log.txt");
            FilePath = path;
            if (File.Exists(path) && new FileInfo(path).Length > RotateBytes) MoveAside();
            Open();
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

    /// <summary>Number of errors logged, repeats included.</summary>
    public int ErrorCount { get { lock (_gate) return _errorCount; } }

    /// <summary>Number of warnings logged, repeats included.</summary>
    public int WarningCount { get; private set; }

    /// <summary>The error messages of this run, repeats included (the first <see cref="KeptErrors"/>).</summary>
    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }

    /// <summary>The last lines written (up to 200), oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_gate)
            {
                var lines = new string[_recentCount];
                for (int i = 0; i < _recentCount; i++)
                {
                    var (stamp, tag, message) = _recent[(_recentStart + i) % RecentLines];
                    lines[i] = new string(Format(stamp, tag, message));
                }
                return lines;
            }
        }
    }

    /// <summary>Raised for every message (level, message), repeats included, on the thread that logged it.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Writes one line (a repeated warning or error only counts).</summary>
    public void Write(LogLevel level, string message)
    {
        message ??= "";
        lock (_gate)
        {
            if (level == LogLevel.Error)
            {
                _errorCount++;
                if (_errors.Count < KeptErrors) _errors.Add(message);
            }
            if (level == LogLevel.Warning) WarningCount++;
            int times = 1;
            if (level == LogLevel.Info || FirstOrMilestone(message, out times)) Emit(level, times > 1 ? $"[repeated {times} times] {message}" : message);
        }
        LineWritten?.Invoke(level, message);
    }

    // True for the first time a message is seen and at its 10th, 100th, 1000th... time; counts the rest.
    private bool FirstOrMilestone(string message, out int times)
    {
        if (!_repeats.TryGetValue(message, out times))
        {
            if (_repeats.Count >= TrackedRepeats) FlushRepeats();
            _repeats[message] = times = 1;
            return true;
        }
        _repeats[message] = ++times;
        for (long m = 10; m <= times; m *= 10)
            if (m == times) return true;
        return false;
    }

    private void FlushRepeats()
    {
        foreach (var (message, times) in _repeats)
            if (!IsMilestone(times)) Emit(LogLevel.Info, $"[repeated {times} times in all] {message}");
        _repeats.Clear();
    }

    private static bool IsMilestone(int times)
    {
        for (long m = 1; m <= times; m *= 10)
            if (m == times) return true;
        return false;
    }

    private void Emit(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        message = Escape(message);
        var stamp = _clock();
        if (_recentCount == RecentLines)
        {
            _recent[_recentStart] = (stamp, tag, message);
            _recentStart = (_recentStart + 1) % RecentLines;
        }
        else _recent[(_recentStart + _recentCount++) % RecentLines] = (stamp, tag, message);
        ReadOnlySpan<char> line = Format(stamp, tag, message);
        if (EchoToStandardError) Console.Error.WriteLine(line);
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
            _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
            _fileBroken = false;
            if (_fileBytes > RotateBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk: the line is dropped; say so once on standard error, not for every line.
            if (!_fileBroken) Console.Error.WriteLine($"{_product}: the developer log cannot be written: {e.Message}");
            _fileBroken = true;
        }
    }

    // "stamp tag message" in the reused line buffer (valid until the next call; callers hold the gate).
    private ReadOnlySpan<char> Format(DateTime stamp, string tag, string message)
    {
        int needed = StampFormat.Length + tag.Length + message.Length + 2;
        if (_line.Length < needed) _line = new char[Math.Max(needed, _line.Length * 2)];
        var line = _line.AsSpan();
        stamp.TryFormat(line, out int n, StampFormat, CultureInfo.InvariantCulture);
        line[n++] = ' ';
        tag.CopyTo(line[n..]);
        n += tag.Length;
        line[n++] = ' ';
        message.CopyTo(line[n..]);
        return line[..(n + message.Length)];
    }

    /// <summary>The message with every control character written as an escape (\n, \r, \t, \u001b...).</summary>
    public static string Escape(string message)
    {
        int i = 0;
        while (i < message.Length && !char.IsControl(message[i])) i++;
        if (i == message.Length) return message;
        var sb = new StringBuilder(message.Length + 16);
        sb.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (!char.IsControl(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    private void Open()
    {
        var stream = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void MoveAside() => File.Move(FilePath!, Path.Combine(_folder!, "log.1.txt"), overwrite: true);

    private void Rotate()
    {
        try
        {
            _file?.Dispose();
            _file = null;
            MoveAside();
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{_product}: the developer log could not be rotated: {e.Message}");
            try { if (_file is null) Open(); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { _file = null; }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            FlushRepeats();
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"{_product}: the developer log could not be closed: {e.Message}");
            }
            _file = null;
        }
    }
}
