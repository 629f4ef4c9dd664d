namespace Quartermile.Engine.Physics;

/// <summary>A set of layers (bit i = layer i).</summary>
public struct LayerMask
{
    /// <summary>The mask bits.</summary>
    public int value;

    /// <summary>Creates a mask from its bits.</summary>
    public LayerMask(int value) => this.value = value;

    /// <summary>A mask is used where an int mask is expected.</summary>
    public static implicit operator int(LayerMask mask) => mask.value;

    /// <summary>An int mask converts to a LayerMask.</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask with one bit per given layer number.</summary>
    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
            if (layer >= 0 && layer < 32) mask |= 1 << layer;
        return mask;
    }

    /// <summary>True when the mask contains <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;
}
