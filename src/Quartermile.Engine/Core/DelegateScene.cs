namespace Quartermile.Engine.Core;

/// <summary>A scene whose build step is a delegate (tests, small scenes).</summary>
public sealed class DelegateScene(Action build) : SceneDefinition
{
    /// <inheritdoc />
    public override void Build() => build();
}
