/*
 * Packs a colour into four bytes and widens it implicitly to the float Color by dividing each
 * channel by 255, so 51 becomes 0.2. Equality and hashing both use all four channels, alpha
 * included. The fields are mutable, so a value changed after its hash is taken no longer matches
 * that hash.
 */
namespace Quartermile.Engine.Core;

/// <summary>A colour with 8-bit channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red.</summary>
    public byte r;
    /// <summary>Green.</summary>
    public byte g;
    /// <summary>Blue.</summary>
    public byte b;
    /// <summary>Alpha.</summary>
    public byte a;

    /// <summary>Creates a colour.</summary>
    public Color32(byte r, byte g, byte b, byte a)
    {
        // The parameters hide the fields of the same name, so without "this." each would only be
        // assigned to itself.
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    /// <summary>8-bit channels to floats 0..1.</summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <inheritdoc />
    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>Equality.</summary>
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    /// <summary>Inequality.</summary>
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
}
