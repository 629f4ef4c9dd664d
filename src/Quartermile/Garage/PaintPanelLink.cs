using Quartermile.Engine.Core;

namespace Quartermile.Garage;

/// <summary>
/// Ties the paint panel to the spray booth: while the booth is painting, a pick on the panel moves the colour-picker
/// triangle (and so the car's body), and a pick on the triangle moves the panel. The booth's swatch stands aside
/// while painting, so it does not hide the triangle.
/// </summary>
public sealed class PaintPanelLink : Script
{
    /// <summary>The spray booth.</summary>
    public example? booth;
    /// <summary>The paint panel.</summary>
    public HuexColorPicker? panel;
    /// <summary>The booth's swatch, hidden while painting (optional).</summary>
    public GameObject? swatch;
    /// <summary>The caption of the panel's booth button: what a press does now (optional).</summary>
    public Engine.UI.Text? boothCaption;

    /// <summary>The booth button's caption while the booth is closed, and while it paints.</summary>
    public const string SprayCaption = "SPRAY", KeepCaption = "KEEP";

    /// <summary>The panel's booth button: works the booth as a click on it does.</summary>
    public void PressBooth() => booth?.Press();

    private bool _painting;
    private Color _shown;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool painting = booth is { isPaint: true, CP: not null };
        swatch?.SetActive(!painting);
        if (boothCaption is not null) boothCaption.text = painting ? KeepCaption : SprayCaption;
        if (!painting || panel is null)
        {
            _painting = false;
            return;
        }
        var triangle = booth!.CP!;
        if (!_painting)
        {
            // Painting has just started: the panel shows the car's colour.
            _painting = true;
            panel.color = triangle.TheColor;
        }
        else if (!Near(panel.color, _shown)) triangle.SetNewColor(panel.color);
        else if (!Near(triangle.TheColor, _shown)) panel.color = triangle.TheColor;
        _shown = panel.color;
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 1e-3f && MathF.Abs(a.g - b.g) < 1e-3f && MathF.Abs(a.b - b.b) < 1e-3f;
}
