using System.Numerics;
using System.Runtime.CompilerServices;
using Quartermile.Engine.Core;

namespace Quartermile.Vehicle;

/// <summary>
/// Texture-layer weights of a ground area, laid out as a grid over the x–z rectangle of its object.
/// <see cref="GetTextureMix"/> answers for the area under a point.
/// </summary>
public sealed class TerrainSurface : Script
{
    private static readonly ConditionalWeakTable<EngineRuntime, List<TerrainSurface>> ActiveByEngine = new();

    /// <summary>Size of the area along x and z, metres, from the object's position.</summary>
    public Vector2 size = new(100f, 100f);
    /// <summary>Number of grid cells along x and z.</summary>
    public int cellsX = 1, cellsZ = 1;
    /// <summary>Number of texture layers.</summary>
    public int layers = 1;
    /// <summary>Weights, layer fastest, then x, then z: weights[(z × cellsX + x) × layers + layer].</summary>
    public float[] weights = [1f];

    private float[] _mix = [];

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Areas(EngineRuntime.Current)?.Add(this);
        _mix = new float[Math.Max(1, layers)];
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Areas(EngineRuntime.Current)?.Remove(this);
    }

    /// <summary>The layer weights at a world point (a reused array), or null when no area lies under it.</summary>
    public static float[]? GetTextureMix(Vector3 worldPosition)
    {
        var areas = Areas(EngineRuntime.Current);
        if (areas is null) return null;
        for (int i = 0; i < areas.Count; i++)
            if (areas[i].Sample(worldPosition)) return areas[i]._mix;
        return null;
    }

    private static List<TerrainSurface>? Areas(EngineRuntime? runtime) =>
        runtime is null ? null : ActiveByEngine.GetValue(runtime, static _ => []);

    private bool Sample(Vector3 p)
    {
        var origin = transform.position;
        float u = (p.X - origin.X) / size.X, v = (p.Z - origin.Z) / size.Y;
        if (u < 0f || u > 1f || v < 0f || v > 1f || layers <= 0) return false;
        int x = Math.Min(cellsX - 1, (int)(u * cellsX)), z = Math.Min(cellsZ - 1, (int)(v * cellsZ));
        int at = (z * cellsX + x) * layers;
        if (at + layers > weights.Length) return false;
        if (_mix.Length != layers) _mix = new float[layers];
        Array.Copy(weights, at, _mix, 0, layers);
        return true;
    }
}
