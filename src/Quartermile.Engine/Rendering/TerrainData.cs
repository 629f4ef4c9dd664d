using System.Numerics;

namespace Quartermile.Engine.Rendering;

/// <summary>A terrain's heights (0..1 of <see cref="size"/>.y on a square grid) and the weights of its texture layers.</summary>
public sealed class TerrainData
{
    private float[,] _heights = new float[33, 33];
    private float[,,] _alphamaps = new float[16, 16, 1];
    private TerrainLayer[] _layers = [];
    private Vector3 _size = new(200f, 30f, 200f);

    internal int Version;

    /// <summary>Extent in metres: x width, y height of a height value of 1, z length.</summary>
    public Vector3 size { get => _size; set { _size = Vector3.Max(value, new Vector3(0.01f)); Version++; } }

    /// <summary>Height samples per side (at least 2).</summary>
    public int heightmapResolution
    {
        get => _heights.GetLength(0);
        set { int n = Math.Clamp(value, 2, 1025); _heights = new float[n, n]; Version++; }
    }

    /// <summary>Layer-weight samples per side.</summary>
    public int alphamapResolution
    {
        get => _alphamaps.GetLength(0);
        set { int n = Math.Clamp(value, 1, 1024); _alphamaps = new float[n, n, Math.Max(1, _layers.Length)]; FillFirstLayer(); Version++; }
    }

    /// <summary>Number of texture layers.</summary>
    public int alphamapLayers => _alphamaps.GetLength(2);

    /// <summary>The texture layers; assigning resets the weights to the first layer.</summary>
    public TerrainLayer[] terrainLayers
    {
        get => _layers;
        set
        {
            _layers = value ?? [];
            int n = _alphamaps.GetLength(0);
            _alphamaps = new float[n, n, Math.Max(1, _layers.Length)];
            FillFirstLayer();
            Version++;
        }
    }

    private void FillFirstLayer()
    {
        int n = _alphamaps.GetLength(0);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) _alphamaps[y, x, 0] = 1f;
    }

    /// <summary>A height sample (0..1), indices clamped.</summary>
    public float GetHeight(int x, int y)
    {
        int n = heightmapResolution - 1;
        return _heights[Math.Clamp(y, 0, n), Math.Clamp(x, 0, n)];
    }

    /// <summary>Reads a block of height samples [y, x].</summary>
    public float[,] GetHeights(int x, int y, int width, int height)
    {
        var r = new float[height, width];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++) r[j, i] = GetHeight(x + i, y + j);
        return r;
    }

    /// <summary>Writes a block of height samples [y, x] (values clamped to 0..1).</summary>
    public void SetHeights(int x, int y, float[,] heights)
    {
        int n = heightmapResolution;
        for (int j = 0; j < heights.GetLength(0); j++)
            for (int i = 0; i < heights.GetLength(1); i++)
            {
                int hx = x + i, hy = y + j;
                if ((uint)hx < (uint)n && (uint)hy < (uint)n) _heights[hy, hx] = Math.Clamp(heights[j, i], 0f, 1f);
            }
        Version++;
    }

    /// <summary>Height in metres at normalised coordinates (0..1 across x and z), bilinear.</summary>
    public float GetInterpolatedHeight(float u, float v)
    {
        int n = heightmapResolution - 1;
        float fx = Math.Clamp(u, 0f, 1f) * n, fy = Math.Clamp(v, 0f, 1f) * n;
        int x0 = Math.Min((int)fx, n - 1), y0 = Math.Min((int)fy, n - 1);
        float tx = fx - x0, ty = fy - y0;
        float h = (_heights[y0, x0] * (1 - tx) + _heights[y0, x0 + 1] * tx) * (1 - ty)
                + (_heights[y0 + 1, x0] * (1 - tx) + _heights[y0 + 1, x0 + 1] * tx) * ty;
        return h * _size.Y;
    }

    /// <summary>Reads a block of layer weights [y, x, layer].</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        int layers = alphamapLayers, n = alphamapResolution;
        var r = new float[height, width, layers];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                for (int l = 0; l < layers; l++) r[j, i, l] = _alphamaps[Math.Clamp(y + j, 0, n - 1), Math.Clamp(x + i, 0, n - 1), l];
        return r;
    }

    /// <summary>Writes a block of layer weights [y, x, layer].</summary>
    public void SetAlphamaps(int x, int y, float[,,] maps)
    {
        int layers = Math.Min(alphamapLayers, maps.GetLength(2)), n = alphamapResolution;
        for (int j = 0; j < maps.GetLength(0); j++)
            for (int i = 0; i < maps.GetLength(1); i++)
            {
                int ax = x + i, ay = y + j;
                if ((uint)ax >= (uint)n || (uint)ay >= (uint)n) continue;
                for (int l = 0; l < layers; l++) _alphamaps[ay, ax, l] = maps[j, i, l];
            }
        Version++;
    }

    /// <summary>Writes the layer weights at normalised coordinates (0..1) into <paramref name="weights"/>; returns the layer count.</summary>
    public int GetWeights(float u, float v, Span<float> weights)
    {
        int n = alphamapResolution, layers = alphamapLayers;
        int x = Math.Clamp((int)(u * n), 0, n - 1), y = Math.Clamp((int)(v * n), 0, n - 1);
        int count = Math.Min(layers, weights.Length);
        for (int l = 0; l < count; l++) weights[l] = _alphamaps[y, x, l];
        return layers;
    }
}
