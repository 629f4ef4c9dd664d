using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

/// <summary>The terrain texture lookup the wheels use for terrain grounds.</summary>
public static class TerrainSurface
{
    private const int MaxLayers = 16;

    // The engine's reused weight buffer.
    private sealed class MixBuffer
    {
        public readonly float[] Weights = new float[MaxLayers];
    }

    /// <summary>
    /// The layer weights of the active terrain at a world point, one per layer (a reused array of the
    /// running engine), or null when no terrain lies under the point.
    /// </summary>
    public static float[]? GetTextureMix(Vector3 worldPosition)
    {
        var runtime = EngineRuntime.Current;
        var terrain = Terrain.activeTerrain;
        if (runtime is null || terrain is null) return null;
        var buffer = runtime.Services.GetOrAdd<MixBuffer>().Weights;
        if (!terrain.GetTextureMix(worldPosition, buffer, out int layers) || layers <= 0) return null;
        for (int i = layers; i < buffer.Length; i++) buffer[i] = 0f;
        return buffer;
    }
}
