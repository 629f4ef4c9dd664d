using System.Globalization;

namespace Quartermile.Race;

/// <summary>The plain decimal text of a number, formatted again only when the number changes.</summary>
public sealed class CachedNumber
{
    private int _value;
    private string? _text;

    /// <summary>The text of <paramref name="value"/>.</summary>
    public string Text(int value)
    {
        if (_text is null || value != _value)
        {
            _value = value;
            _text = value.ToString(CultureInfo.InvariantCulture);
        }
        return _text;
    }
}
