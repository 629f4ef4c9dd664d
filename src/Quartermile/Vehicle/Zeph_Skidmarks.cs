using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

/// <summary>
/// The scene's skid marks: a few ribbons on the engine's dynamic strip meshes (each a bounded ring of
/// fading sections). A new strip takes the ribbon used longest ago; a section joins the strip of the
/// section it names.
/// </summary>
public sealed class Zeph_Skidmarks : Script
{
    /// <summary>Strips that can be laid at once (two cars of four wheels).</summary>
    public int ribbons = 8;
    /// <summary>Sections kept per ribbon (one per physics step of skidding: about three seconds of marks).</summary>
    public int sectionsPerRibbon = 160;
    /// <summary>Width of a mark, metres.</summary>
    public float markWidth = 0.26f;
    /// <summary>Seconds until a section has faded out.</summary>
    public float fadeSeconds = 25f;
    /// <summary>The marks' material (dark rubber).</summary>
    public Material? material;

    private const int Stride = 1 << 20;
    private StripMesh[] _strips = [];
    private Vector3[] _last = [];
    private int[] _serial = [];
    private int _nextRibbon;

    /// <summary>Sections laid so far.</summary>
    public int Count { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        int n = Math.Max(1, ribbons);
        _strips = new StripMesh[n];
        _last = new Vector3[n];
        _serial = new int[n];
        for (int i = 0; i < n; i++)
        {
            var child = new GameObject("Skid Strip " + i);
            child.transform.SetParent(transform, false);
            var strip = child.AddComponent<StripMesh>();
            strip.capacity = sectionsPerRibbon;
            strip.fadeSeconds = fadeSeconds;
            strip.material = material;
            strip.Prepare(); // its buffers (~30 KB) at scene start, not at the first skid of a race
            _strips[i] = strip;
        }
    }

    /// <summary>
    /// Adds a section at <paramref name="pos"/> with the ground <paramref name="normal"/>, joined to the
    /// section <paramref name="lastIndex"/> unless that is −1 (then a new strip starts). The intensity
    /// is capped at 1. Returns the new section's index.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (_strips.Length == 0) return -1;
        intensity = Mathf.Clamp01(intensity);
        int ribbon = lastIndex >= 0 ? lastIndex / Stride : -1;
        bool joined = ribbon >= 0 && ribbon < _strips.Length && (lastIndex % Stride) == _serial[ribbon];
        if (!joined)
        {
            ribbon = _nextRibbon;
            _nextRibbon = (_nextRibbon + 1) % _strips.Length;
            _strips[ribbon].Break();
        }
        var along = joined ? pos - _last[ribbon] : Vector3.UnitZ;
        var sideways = Vector3.Cross(Vec.Normalized(normal), Vec.Normalized(along));
        if (sideways.LengthSquared() < 1e-8f) sideways = Vector3.UnitX;
        _strips[ribbon].AddPoint(pos, normal, sideways, markWidth, intensity);
        _last[ribbon] = pos;
        _serial[ribbon] = (_serial[ribbon] + 1) % Stride;
        Count++;
        return ribbon * Stride + _serial[ribbon];
    }

    /// <summary>The ribbons (for tests and tools).</summary>
    public IReadOnlyList<StripMesh> Strips => _strips;
}
