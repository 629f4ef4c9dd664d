using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>A button's way to another screen: loads the build index it holds.</summary>
public sealed class SceneLink : Script
{
    /// <summary>The build index to load.</summary>
    public int scene;

    /// <summary>Loads <see cref="scene"/>.</summary>
    public void Load() => SceneManager.LoadScene(scene);
}
