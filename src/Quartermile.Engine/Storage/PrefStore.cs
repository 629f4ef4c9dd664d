using Quartermile.Engine.Core;

namespace Quartermile.Engine.Storage;

/// <summary>The running engine's persistent key/value store, as scripts call it.</summary>
public static class PrefStore
{
    private static PreferenceStore Store => EngineRuntime.Require().Prefs;

    /// <summary>The integer under a key; 0 when absent.</summary>
    public static int GetInt(string key) => Store.GetInt(key);

    /// <summary>The integer under a key, or a default when absent.</summary>
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    /// <summary>Creates or overwrites an integer key.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>The text under a key; empty when absent.</summary>
    public static string GetString(string key) => Store.GetString(key);

    /// <summary>The text under a key, or a default when absent.</summary>
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    /// <summary>Creates or overwrites a text key.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>True when the key exists.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes a key.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes now if anything changed (the engine also does this at the end of every frame).</summary>
    public static void Save() => Store.FlushIfChanged();
}
