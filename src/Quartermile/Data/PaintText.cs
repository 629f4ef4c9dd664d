using System.Globalization;
using Quartermile.Engine.Core;

namespace Quartermile.Data;

/// <summary>
/// The paint text of <see cref="CarPaint.car_paint"/>: six uppercase hexadecimal digits RRGGBB. The decoder also
/// takes a "#" or "0x" prefix and an optional alpha pair.
/// </summary>
public static class PaintText
{
    /// <summary>The colour used when a paint text cannot be decoded.</summary>
    public static Color Fallback => Color.white;

    /// <summary>RRGGBB of a byte colour; alpha is dropped.</summary>
    public static string colorToHex(Color32 color) => string.Create(6, color, static (chars, c) =>
    {
        WritePair(chars, 0, c.r);
        WritePair(chars, 2, c.g);
        WritePair(chars, 4, c.b);
    });

    /// <summary>RRGGBB of a float colour: each channel clamped to 0..1, times 255, truncated toward zero.</summary>
    public static string colorToHex(Color color) => colorToHex(new Color32(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a)));

    /// <summary>
    /// The colour of a paint text. Text that cannot be decoded gets an error line in the developer log and
    /// <see cref="Fallback"/>; use <see cref="TryHexToColor"/> to stop instead.
    /// </summary>
    public static Color hexToColor(string? hex)
    {
        if (TryHexToColor(hex, out Color color)) return color;
        Debug.LogError($"Paint text '{hex}' is not a colour (expected RRGGBB hexadecimal); using {colorToHex(Fallback)}");
        return Fallback;
    }

    /// <summary>Decodes a paint text; false when fewer than six characters remain after the prefixes or a pair is not hexadecimal.</summary>
    public static bool TryHexToColor(string? hex, out Color color)
    {
        color = default;
        if (hex is null) return false;
        string text = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        if (text.Length < 6) return false;
        if (!TryPair(text, 0, out byte r) || !TryPair(text, 2, out byte g) || !TryPair(text, 4, out byte b)) return false;
        byte a = 255;
        // Only an exact eight-character text carries alpha; anything after the sixth character is otherwise ignored.
        if (text.Length == 8 && !TryPair(text, 6, out a)) return false;
        color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        return true;
    }

    private static bool TryPair(string text, int start, out byte value) =>
        byte.TryParse(text.AsSpan(start, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out value);

    // b / 255f times 255 truncates back to b for every byte, so decoded colours encode to the same digits.
    private static byte ToByte(float channel) => (byte)(int)(Mathf.Clamp01(channel) * 255f);

    private static void WritePair(Span<char> chars, int at, byte value)
    {
        const string digits = "0123456789ABCDEF";
        chars[at] = digits[value >> 4];
        chars[at + 1] = digits[value & 0xF];
    }
}
