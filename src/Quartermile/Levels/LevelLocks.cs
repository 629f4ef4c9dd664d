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
    /// key is empty, as on a fresh install. When the stored text cannot be read, the levels that "level" opens are derived again into <paramref name="locks"/>, the player is
    /// told, and the result is true so the caller stores the repaired array; levels that were bought are not known then.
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
            int level = PrefStore.GetInt("level");
            Debug.LogWarning($"levels: the stored level locks cannot be read ({e.Message}); the levels {level} wins open are unlocked again");
            return Derive(ref locks, level);
        }
    }

    /// <summary>The win counts at which elements 1 to 4 unlock.</summary>
    public static readonly int[] UnlockWins = [3, 7, 11, 15];

    /// <summary>The lock array that <paramref name="level"/> wins have opened (element i + 1 from UnlockWins[i] wins on).</summary>
    public static bool[] FromLevel(int level)
    {
        var locks = new bool[BoolArrayFormatter.ElementCount];
        for (int i = 0; i < UnlockWins.Length && i + 1 < locks.Length; i++) locks[i + 1] = level >= UnlockWins[i];
        return locks;
    }

    private static bool Derive(ref bool[] locks, int level)
    {
        var derived = FromLevel(level);
        for (int i = 0; i < derived.Length && i < locks.Length; i++) derived[i] |= locks[i];
        locks = derived;
        if (EngineRuntime.Current is not null) PlayerNotices.Current.Post("Your level unlocks could not be read; the levels your wins opened were unlocked again.");
        return true;
    }

    /// <summary>Stores the array under "Player Data".</summary>
    public static void Write(bool[] locks) => PrefStore.SetString(Key, new BoolArrayFormatter().SerializeToString(locks));
}
