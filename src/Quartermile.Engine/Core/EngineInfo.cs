namespace Quartermile.Engine.Core;

/// <summary>Identity of the engine library.</summary>
public static class EngineInfo
{
    /// <summary>The engine's display name.</summary>
    public const string Name = "Quartermile Engine";
}
