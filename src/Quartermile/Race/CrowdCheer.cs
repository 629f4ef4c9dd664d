using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Race;

/// <summary>
/// Makes the stands' crowd move: flips the crowd material between the seated and the cheering half of its sheet at
/// uneven beats. The beats come from a fixed table, not the engine's random source, so the crowd never shifts the
/// race's own random draws.
/// </summary>
public sealed class CrowdCheer : Script
{
    /// <summary>Seconds the crowd stays seated, then cheering, in turn.</summary>
    public float[] beats = [0.7f, 0.3f, 0.5f, 0.25f, 0.9f, 0.35f, 0.6f, 0.2f];

    private Material? _material;
    private float _next;
    private int _beat;
    private bool _up;

    /// <inheritdoc />
    protected override void Start()
    {
        _material = GetComponent<MeshRenderer>()?.sharedMaterial;
        _next = beats.Length > 0 ? beats[0] : 0f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_material is null || beats.Length == 0) return;
        _next -= Time.deltaTime;
        if (_next > 0f) return;
        _up = !_up;
        _beat = (_beat + 1) % beats.Length;
        _next = MathF.Max(0.05f, beats[_beat]);
        _material.mainTextureOffset = new Vector2(0f, _up ? 0.5f : 0f);
    }
}
