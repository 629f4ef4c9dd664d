using System.Diagnostics;
using System.Globalization;

namespace Quartermile;

/// <summary>
/// Throw-away data folders for engines that must not touch the player's store (simulated runs, replays). Each
/// name carries the process id, so folders left behind by a process that was killed are swept by a later start.
/// </summary>
internal static class ScratchFolders
{
    private const string Prefix = "qm-scratch-";

    /// <summary>A new folder path (not created) for scratch data of this process.</summary>
    public static string NewPath(string kind) =>
        Path.Combine(Path.GetTempPath(), $"{Prefix}{kind}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}");

    /// <summary>Deletes the scratch folders of processes that are no longer running; returns how many went.</summary>
    public static int SweepStale(string? root = null)
    {
        int removed = 0;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(root ?? Path.GetTempPath(), Prefix + "*"))
            {
                if (!TryOwner(Path.GetFileName(dir), out int pid) || pid == Environment.ProcessId || IsRunning(pid)) continue;
                try
                {
                    Directory.Delete(dir, recursive: true);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>The process id in a scratch folder's name ("qm-scratch-kind-pid-guid").</summary>
    internal static bool TryOwner(string name, out int pid)
    {
        pid = 0;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var parts = name[Prefix.Length..].Split('-');
        return parts.Length == 3 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out pid) && pid > 0;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
