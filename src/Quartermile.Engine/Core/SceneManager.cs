namespace Quartermile.Engine.Core;

/// <summary>Scene loading, as scripts call it.</summary>
public static class SceneManager
{
    /// <summary>Switches to the scene at a build index at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => EngineRuntime.Require().LoadScene(buildIndex);

    /// <summary>Prepares the scene in the background, reporting progress, then switches.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex) => EngineRuntime.Require().LoadSceneAsync(buildIndex);

    /// <summary>The scene now running.</summary>
    public static Scene GetActiveScene() => EngineRuntime.Require().ActiveScene;
}
