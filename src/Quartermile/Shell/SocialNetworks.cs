using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quartermile.Engine.Core;
using Quartermile.Platform;

namespace Quartermile.Shell;

/// <summary>Hands a title and an address to the platform's share plugin as one text.</summary>
public static class SocialNetworks
{
    /// <summary>The share plugin's class, reached by name as the platform exposes it.</summary>
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicMethods)]
    public static readonly Type PluginType = typeof(SharePlugin);

    /// <summary>Shares "title\nurl" through the plugin's shared object "instance" and its operation "ShareOnClick".</summary>
    public static void ShareURL(string title, string url)
    {
        string text = title + "\n" + url;
        try
        {
            var instance = PluginType.GetField("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
            var share = PluginType.GetMethod("ShareOnClick", [typeof(string)]);
            if (instance is null || share is null)
            {
                Debug.LogWarning("share: the share plugin is not available");
                return;
            }
            share.Invoke(instance, [text]);
        }
        catch (TargetInvocationException e)
        {
            // Share failures are not reported to the player.
            Debug.LogWarning($"share: {e.InnerException?.Message ?? e.Message}");
        }
    }
}
