using System.Numerics;

namespace Quartermile.Engine.UI;

/// <summary>A rectangle: position of its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>Left.</summary>
    public float x;
    /// <summary>Minimum y (top in screen pixels, bottom in canvas units).</summary>
    public float y;
    /// <summary>Width.</summary>
    public float width;
    /// <summary>Height.</summary>
    public float height;

    /// <summary>Creates a rectangle.</summary>
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    /// <summary>Minimum x.</summary>
    public readonly float xMin => x;
    /// <summary>Minimum y.</summary>
    public readonly float yMin => y;
    /// <summary>Maximum x.</summary>
    public readonly float xMax => x + width;
    /// <summary>Maximum y.</summary>
    public readonly float yMax => y + height;
    /// <summary>The centre.</summary>
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    /// <summary>The size.</summary>
    public readonly Vector2 size => new(width, height);

    /// <summary>True when the point is inside (edges included at the minimum, excluded at the maximum).</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <inheritdoc />
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    /// <summary>Compares.</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    /// <summary>Compares.</summary>
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <inheritdoc />
    public override readonly string ToString() => $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})";
}
