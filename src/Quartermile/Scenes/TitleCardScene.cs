using Quartermile.Engine.Core;
using Quartermile.Shell;

namespace Quartermile.Scenes;

/// <summary>The opening card: the game's name and version.</summary>
public sealed class TitleCardScene : SceneDefinition
{
    /// <inheritdoc />
    public override void Build()
    {
        var card = new GameObject("Title card");
        var script = card.AddComponent<VersionCard>();
        script.title = "Quartermile";
        script.holdSeconds = 3f;
    }
}
