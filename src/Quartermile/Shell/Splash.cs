using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;

namespace Quartermile.Shell;

/// <summary>The opening scene's script: quality from the device's memory, a note about it, then scene 2 in the background.</summary>
public sealed class Splash : Script
{
    /// <summary>The build index loaded after the splash.</summary>
    public const int NextScene = 2;

    /// <summary>Quality level names, filled at start; nothing reads them.</summary>
    public string[] names = [];

    /// <summary>The note label.</summary>
    public Text? car;

    /// <summary>The background load once it has started (for the loading bar), else null.</summary>
    public AsyncOperation? Loading { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        Invoke(nameof(NextLevel), 0f);
        names = QualitySettings.names;
        int m = SystemInfo.systemMemorySize;
        // The two-value gaps at 1500–1501 and 2200–2201 leave the level as the engine had it.
        if (m < 1500) Apply(0, "NOTE:GAME QUALITY IS LOW TO MATCH YOUR DEVICE");
        else if (m >= 1502 && m <= 2199) Apply(2, "NOTE:GAME QUALITY DEPENDS ON YOUR DEVICE QUALITY");
        else if (m >= 2202) Apply(4, "NOTE:GAME QUALITY DEPENDS ON YOUR DEVICE QUALITY");
    }

    /// <summary>Starts loading scene 2 in the background.</summary>
    public void NextLevel() => Loading = SceneManager.LoadSceneAsync(NextScene);

    private void Apply(int level, string note)
    {
        QualitySettings.SetQualityLevel(level, true);
        if (car is not null) car.text = note;
    }
}
