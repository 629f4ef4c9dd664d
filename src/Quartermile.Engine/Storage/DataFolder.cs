namespace Quartermile.Engine.Storage;

/// <summary>Where persistent data lives: --data-dir, else QUARTERMILE_DATA_DIR, else $XDG_DATA_HOME/Quartermile, else ~/.local/share/Quartermile.</summary>
public static class DataFolder
{
    /// <summary>The environment variable that overrides the folder.</summary>
    public const string EnvironmentVariable = "QUARTERMILE_DATA_DIR";

    /// <summary>Resolves the data folder from the command-line value and the environment.</summary>
    public static string Resolve(string? commandLineValue)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue)) return Path.GetFullPath(commandLineValue);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Quartermile");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "Quartermile");
    }

    /// <summary>Why <paramref name="folder"/> cannot hold the game's data (a file there, not creatable, not writable), or null.</summary>
    public static string? Unusable(string folder)
    {
        try
        {
            if (File.Exists(folder)) return $"{folder} is a file, not a folder";
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-probe");
            using (SafeFile.CreateExclusive(probe)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
