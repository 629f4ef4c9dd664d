using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Shell;

/// <summary>A splash that only moves on to scene 2.</summary>
public sealed class SplashONCE : Script
{
    /// <summary>Never set.</summary>
    public string[] names = [];

    /// <summary>Never used.</summary>
    public Text? car;

    /// <summary>The background load once it has started, else null.</summary>
    public AsyncOperation? Loading { get; private set; }

    /// <inheritdoc />
    protected override void Start() => Invoke(nameof(NextLevel), 0f);

    /// <summary>Starts loading scene 2 in the background.</summary>
    public void NextLevel() => Loading = SceneManager.LoadSceneAsync(Splash.NextScene);
}
