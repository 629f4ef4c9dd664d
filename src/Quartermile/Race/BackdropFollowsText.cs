using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Race;

/// <summary>Shows a label's backdrop only while the label has something to say (the countdown's panel before "3" and after "GO").</summary>
public sealed class BackdropFollowsText : Script
{
    /// <summary>The label the backdrop sits behind.</summary>
    public Text? label;

    private Image? _image;

    /// <inheritdoc />
    protected override void Awake() => _image = GetComponent<Image>();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_image is null) return;
        bool show = label is { } l && l.isActiveAndEnabled && !string.IsNullOrEmpty(l.text);
        if (_image.enabled != show) _image.enabled = show;
    }
}
