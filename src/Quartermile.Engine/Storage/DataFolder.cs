namespace Quartermile.Engine.Storage;

/// <summary>
/// Where a product's persistent data lives: the command-line value, else the environment variable
/// PRODUCT_DATA_DIR (the product's name in capitals), else $XDG_DATA_HOME/Product, else ~/.local/share/Product.
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that overrides the folder of <paramref name="product"/>.</summary>
    public static string EnvironmentVariable(string product) => product.ToUpperInvariant() + "_DATA_DIR";

    /// <summary>Resolves the data folder of <paramref name="product"/> from the command-line value and the environment.</summary>
    public static string Resolve(string? commandLineValue, string product)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue)) return Path.GetFullPath(commandLineValue);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable(product));
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, product);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", product);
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
