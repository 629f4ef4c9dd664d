using Quartermile.Engine.Storage;

namespace Quartermile.Shell;

/// <summary>A new game starts with sound on: the first start stores "Music" and "SFX" as 1 where they are absent.</summary>
public static class SoundDefaults
{
    /// <summary>Stores 1 under each sound setting that has never been stored; stored values are kept.</summary>
    public static void Ensure()
    {
        if (!PrefStore.HasKey("Music")) PrefStore.SetInt("Music", 1);
        if (!PrefStore.HasKey("SFX")) PrefStore.SetInt("SFX", 1);
    }
}
