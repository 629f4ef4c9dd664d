using System.Text;

namespace Quartermile.Engine.UI;

/// <summary>A string with its null-terminated UTF-8 bytes, re-encoded only when the string changes (drawing text then allocates nothing).</summary>
public sealed class Utf8Text
{
    private byte[] _bytes = [0];
    private string _value = "";

    /// <summary>The text.</summary>
    public string Value => _value;

    /// <summary>The UTF-8 bytes followed by a zero.</summary>
    internal byte[] Bytes => _bytes;

    /// <summary>Number of bytes before the terminating zero.</summary>
    internal int Length { get; private set; }

    /// <summary>Sets the text; returns true when it changed.</summary>
    public bool Set(string? value)
    {
        value ??= "";
        if (ReferenceEquals(value, _value) || value == _value) return false;
        _value = value;
        int n = Encoding.UTF8.GetByteCount(value);
        // Grown with room to spare, so a label whose text gets a little longer in play (a speed passing 99,
        // "3" turning into "GO") does not allocate again.
        if (_bytes.Length < n + 1) _bytes = new byte[Math.Max(n + 1, Math.Max(2 * _bytes.Length, 32))];
        Encoding.UTF8.GetBytes(value, 0, value.Length, _bytes, 0);
        _bytes[n] = 0;
        Length = n;
        return true;
    }
}
