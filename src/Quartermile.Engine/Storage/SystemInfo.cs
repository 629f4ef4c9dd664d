namespace Quartermile.Engine.Storage;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    private static readonly Lazy<int> Memory = new(ReadMemory);

    /// <summary>Physical memory in MB, unless the running engine registered a <see cref="MemoryOverride"/>.</summary>
    public static int systemMemorySize =>
        Core.EngineRuntime.Current?.Services.Find<MemoryOverride>()?.Megabytes ?? Memory.Value;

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

/// <summary>Registered with an engine's services, replaces the memory size it reports (tests, low-memory trials).</summary>
public sealed record MemoryOverride(int Megabytes);
