using System.Text;

namespace Quartermile.Engine.Input;

/// <summary>
/// Collects the characters typed in one frame and hands them over as a string. A frame's typing is almost always one
/// printable ASCII key (a driving key in a race), so those single characters come from strings made once, and a
/// frame with a key press allocates nothing.
/// </summary>
internal sealed class TypedTextBuffer
{
    private const int FirstPrintable = 32, LastPrintable = 126;

    private readonly StringBuilder _text = new(16);
    private readonly string[] _singles = new string[LastPrintable - FirstPrintable + 1];

    public TypedTextBuffer()
    {
        for (int c = FirstPrintable; c <= LastPrintable; c++) _singles[c - FirstPrintable] = ((char)c).ToString();
    }

    /// <summary>Adds one typed code point; control characters and values that are not a Unicode scalar are left out.</summary>
    public void Add(int codePoint)
    {
        if (codePoint < FirstPrintable || codePoint == 127 || !Rune.IsValid(codePoint)) return;
        Span<char> units = stackalloc char[2];
        int written = new Rune(codePoint).EncodeToUtf16(units);
        _text.Append(units[..written]);
    }

    /// <summary>The characters added since the last call ("" for none), and starts over.</summary>
    public string Take()
    {
        if (_text.Length == 0) return "";
        string text = _text.Length == 1 && _text[0] is >= (char)FirstPrintable and <= (char)LastPrintable
            ? _singles[_text[0] - FirstPrintable]
            : _text.ToString();
        _text.Clear();
        return text;
    }
}
