namespace Quartermile.Platform;

/// <summary>The share plugin the game reaches by its shared object "instance" and its operation "ShareOnClick".</summary>
public sealed class SharePlugin
{
    /// <summary>The plugin's shared object.</summary>
    public static readonly SharePlugin instance = new();

    /// <summary>Shares one text through the platform's share service.</summary>
    public void ShareOnClick(string text) => PlatformSystem.Current.Share.Share(text);
}
