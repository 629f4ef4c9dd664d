namespace Quartermile.Engine.Storage;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    private static int? _memory;

    /// <summary>Physical memory in MB (a test may override it).</summary>
    public static int systemMemorySize
    {
        get => Override ?? (_memory ??= ReadMemory());
    }

    /// <summary>Replaces the reported memory size (tests, --memory style experiments); null for the real value.</summary>
    [ThreadStatic] public static int? Override;

    private static int ReadMemory()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], out var kb)) return (int)(kb / 1024);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>Logical processors.</summary>
    public static int processorCount => Environment.ProcessorCount;

    /// <summary>Operating system description.</summary>
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}
