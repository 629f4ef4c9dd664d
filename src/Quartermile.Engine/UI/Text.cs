using System.Globalization;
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

    // What SetNumber last wrote, so a label refreshed every frame is written (and allocates) only on a change.
    private string? _numberText;
    private double _numberValue;
    private bool _numberIsFloat;
    private string _numberPrefix = "", _numberSuffix = "";

    /// <summary>
    /// Shows a whole number as plain decimal text between <paramref name="prefix"/> and <paramref name="suffix"/>.
    /// Nothing is formatted while the number, prefix and suffix stay the same (and no one else set the text), and a
    /// small number alone comes from the engine's table, so labels refreshed every frame allocate nothing.
    /// </summary>
    public void SetNumber(int value, string prefix = "", string suffix = "")
    {
        if (Shows(value, isFloat: false, prefix, suffix)) return;
        string digits = NumberTexts.Of(Runtime).Text(value);
        Remember(prefix.Length == 0 && suffix.Length == 0 ? digits : prefix + digits + suffix, value, isFloat: false, prefix, suffix);
    }

    /// <summary>Shows a number in general format (up to seven significant digits, no trailing zeros) between a prefix and a suffix; formatted only on a change.</summary>
    public void SetNumber(float value, string prefix = "", string suffix = "")
    {
        if (Shows(value, isFloat: true, prefix, suffix)) return;
        Remember(prefix + value.ToString("G7", CultureInfo.InvariantCulture) + suffix, value, isFloat: true, prefix, suffix);
    }

    private bool Shows(double value, bool isFloat, string prefix, string suffix) =>
        _numberText is not null && ReferenceEquals(_utf8.Value, _numberText) && _numberIsFloat == isFloat
        && _numberValue.Equals(value) && prefix == _numberPrefix && suffix == _numberSuffix;

    private void Remember(string shown, double value, bool isFloat, string prefix, string suffix)
    {
        text = shown;
        _numberText = _utf8.Value;
        _numberValue = value;
        _numberIsFloat = isFloat;
        _numberPrefix = prefix;
        _numberSuffix = suffix;
    }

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
