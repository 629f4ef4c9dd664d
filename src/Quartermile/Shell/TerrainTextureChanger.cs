using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Shell;

/// <summary>At start, textures the scene's terrain data with one of its first two textures, drawn at random, and makes a terrain of it.</summary>
public class TerrainTextureChanger : Script
{
    /// <summary>The candidate textures; only the first two are ever drawn.</summary>
    public Texture2D[] TerrainTextures = [];

    /// <summary>The terrain data to texture.</summary>
    public TerrainData? terraindata;

    /// <summary>The terrain made at start.</summary>
    public Terrain? terrain;

    protected override void Start()
    {
        int r = Random.Range(0, 2);
        if (terraindata is null || TerrainTextures is null || r >= TerrainTextures.Length)
        {
            Debug.LogError($"TerrainTextureChanger on '{name}': needs terrain data and two textures (drew texture {r} of {TerrainTextures?.Length ?? 0})");
            return;
        }
        var layers = new List<TerrainLayer> { new() { diffuseTexture = TerrainTextures[r], tileSize = new Vector2(1f, 1f) } };
        terraindata.terrainLayers = layers.ToArray();
        terrain = Terrain.CreateTerrainGameObject(terraindata).GetComponent<Terrain>();
    }
}
