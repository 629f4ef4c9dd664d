using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;

namespace Quartermile.Shell;

/// <summary>Shows the game's name and version; without a window it logs them and closes after a moment.</summary>
public sealed class VersionCard : Script
{
    /// <summary>The name shown.</summary>
    public string title = "Quartermile";

    /// <summary>How long a headless run keeps the card before closing.</summary>
    public float holdSeconds = 3f;

    /// <summary>The label that shows the caption (window host).</summary>
    public Text? label;

    /// <summary>The text shown: name and version.</summary>
    public string Caption => $"{title} {Application.version}";

    /// <inheritdoc />
    protected override void Start()
    {
        Debug.Log(Caption);
        if (label is not null) label.text = Caption;
        if (EngineRuntime.Current is { IsHeadless: true })
        {
            Console.WriteLine(Caption);
            Invoke(nameof(Close), holdSeconds);
        }
    }

    private void Close() => Application.Quit();
}
