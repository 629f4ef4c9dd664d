using System.Numerics;

namespace Quartermile.Engine.Rendering;

/// <summary>One texture layer of a terrain: a texture tiled every <see cref="tileSize"/> metres.</summary>
public sealed class TerrainLayer
{
    /// <summary>The layer's texture.</summary>
    public Texture2D? diffuseTexture;

    /// <summary>Metres covered by one repeat of the texture (x, z).</summary>
    public Vector2 tileSize = new(10f, 10f);

    /// <summary>Offset of the tiling, metres.</summary>
    public Vector2 tileOffset;
}
