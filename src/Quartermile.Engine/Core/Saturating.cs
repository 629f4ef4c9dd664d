namespace Quartermile.Engine.Core;

/// <summary>Integer arithmetic that holds at the end of the range instead of wrapping (stored cash and counters).</summary>
public static class Saturating
{
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at <see cref="int.MaxValue"/> or <see cref="int.MinValue"/>.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
