using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>A text label drawn with the interface font; the text is encoded for drawing only when it changes.</summary>
public sealed class Text : Graphic
{
    private readonly Utf8Text _utf8 = new();

    /// <summary>Creates a label that does not catch the pointer.</summary>
    public Text() => raycastTarget = false;

    /// <summary>The text.</summary>
    public string text { get => _utf8.Value; set => _utf8.Set(value); }

    /// <summary>Font size in canvas units.</summary>
    public int fontSize = 24;

    /// <summary>Placement inside the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>A soft drop shadow behind the glyphs.</summary>
    public bool shadow;

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneContext context)
    {
        context.CopyFields(source, this);
        text = ((Text)source).text;
    }

    internal override void Draw(Rect screen, float scale)
    {
        if (_utf8.Length == 0) return;
        float size = MathF.Max(1f, fontSize * scale);
        var extent = UIPainter.Measure(_utf8, size);
        int a = (int)alignment;
        int col = a % 3, row = a / 3;
        float x = col == 0 ? screen.x : col == 1 ? screen.x + (screen.width - extent.X) * 0.5f : screen.xMax - extent.X;
        float y = row == 0 ? screen.y : row == 1 ? screen.y + (screen.height - extent.Y) * 0.5f : screen.yMax - extent.Y;
        var c = DrawColor;
        if (shadow) UIPainter.Text(_utf8, new Vector2(x + size * 0.05f, y + size * 0.06f), size, new Color(0, 0, 0, 0.55f * c.a));
        UIPainter.Text(_utf8, new Vector2(x, y), size, c);
    }
}
