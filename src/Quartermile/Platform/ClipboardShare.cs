using Quartermile.Engine.Core;

namespace Quartermile.Platform;

/// <summary>Desktop sharing: the text goes to the clipboard and a short confirmation shows on screen.</summary>
public sealed class ClipboardShare : IShareService
{
    /// <summary>How long the confirmation stays up, seconds of real time.</summary>
    public const float ConfirmationSeconds = 2.5f;

    /// <summary>The last text shared.</summary>
    public string? LastShared { get; private set; }

    /// <summary>Real time at which the confirmation disappears.</summary>
    public double ConfirmationUntil { get; private set; } = -1;

    /// <summary>The confirmation text.</summary>
    public const string Confirmation = "Link copied to the clipboard";

    /// <inheritdoc />
    public void Share(string text)
    {
        LastShared = text;
        Clipboard.Text = text;
        ConfirmationUntil = Time.unscaledTime + ConfirmationSeconds;
        Debug.Log("share: copied to the clipboard");
    }

    /// <summary>True while the confirmation should be on screen.</summary>
    public bool ConfirmationVisible => Time.unscaledTime < ConfirmationUntil;
}
