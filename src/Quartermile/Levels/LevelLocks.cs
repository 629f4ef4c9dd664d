using System.Runtime.Serialization;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Levels;

/// <summary>The level-lock array under the stored key "Player Data", as both level screens read and write it.</summary>
public static class LevelLocks
{
    /// <summary>The stored key.</summary>
    public const string Key = "Player Data";

    /// <summary>
    /// Reads the stored array into <paramref name="locks"/>; false (and <paramref name="locks"/> untouched) when the
    /// key is empty, as on a fresh install, or does not hold a level-lock array.
    /// </summary>
    public static bool TryRead(ref bool[] locks)
    {
        string text = PrefStore.GetString(Key);
        if (text.Length == 0)
        {
            Debug.Log("levels: no stored level locks yet; every level starts locked");
            return false;
        }
        try
        {
            locks = new BoolArrayFormatter().DeserializeFromString<bool[]>(text);
            return true;
        }
        catch (SerializationException e)
        {
            Debug.LogWarning($"levels: the stored level locks cannot be read ({e.Message}); keeping every level locked");
            return false;
        }
    }

    /// <summary>Stores the array under "Player Data".</summary>
    public static void Write(bool[] locks) => PrefStore.SetString(Key, new BoolArrayFormatter().SerializeToString(locks));
}
