namespace Quartermile.Engine.Core;

/// <summary>Authored assets by path, as scripts load them.</summary>
public static class Resources
{
    /// <summary>The asset at a path, or null for an unknown path.</summary>
    public static T? Load<T>(string path) where T : class => EngineRuntime.Require().Resources.Load<T>(path);
}
