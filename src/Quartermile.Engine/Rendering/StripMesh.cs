using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>A ribbon laid point by point in world space (skid marks): a fixed ring of quads in one dynamic mesh, oldest overwritten first, fading with age.</summary>
/// <remarks>Put it on an object at the origin with no rotation; it adds its own <see cref="MeshFilter"/> and <see cref="MeshRenderer"/>.</remarks>
public sealed class StripMesh : Behaviour
{
    private Mesh? _mesh;
    private Vector3[] _v = [];
    private Vector3[] _n = [];
    private Vector2[] _uv = [];
    private Color32[] _c = [];
    private float[] _born = [];
    private float[] _strength = [];
    private int _next;
    private bool _hasLast;
    private Vector3 _lastLeft, _lastRight;
    private float _lastStrength;
    private float _clock;
    private bool _dirty;

    /// <summary>Quads kept before the oldest is reused.</summary>
    public int capacity = 1024;

    /// <summary>Seconds until a quad has faded out (0 = never fades).</summary>
    public float fadeSeconds = 20f;

    /// <summary>Lift above the surface along its normal, metres (keeps the ribbon off the ground).</summary>
    public float lift = 0.02f;

    /// <summary>The ribbon's material (its colour's alpha is scaled by each point's strength).</summary>
    public Material? material;

    /// <summary>The mesh being written.</summary>
    public Mesh? mesh => _mesh;

    /// <summary>Quads laid so far (capped at the capacity).</summary>
    public int segmentCount { get; private set; }

    /// <summary>Extends the current ribbon to a point on a surface; the first point after <see cref="Break"/> only starts it.</summary>
    /// <param name="position">Centre of the ribbon at this point.</param>
    /// <param name="normal">Surface normal.</param>
    /// <param name="sideways">Direction across the ribbon.</param>
    /// <param name="width">Width, metres.</param>
    /// <param name="strength">Opacity 0..1 at this point.</param>
    public void AddPoint(Vector3 position, Vector3 normal, Vector3 sideways, float width, float strength)
    {
        EnsureMesh();
        var lifted = position + Vec.Normalized(normal) * lift;
        var half = Vec.Normalized(sideways) * (width * 0.5f);
        var left = lifted - half;
        var right = lifted + half;
        strength = Math.Clamp(strength, 0f, 1f);
        if (_hasLast)
        {
            int q = _next;
            _next = (_next + 1) % _born.Length;
            int b = q * 4;
            // Clockwise seen from above: last-left, new-left, new-right, last-right.
            _v[b] = _lastLeft; _v[b + 1] = left; _v[b + 2] = right; _v[b + 3] = _lastRight;
            var nn = Vec.Normalized(normal);
            _n[b] = _n[b + 1] = _n[b + 2] = _n[b + 3] = nn;
            _born[q] = _clock;
            _strength[q] = (strength + _lastStrength) * 0.5f;
            SetAlpha(q, _strength[q]);
            var bounds = _mesh!.bounds;
            if (segmentCount == 0) bounds = new Bounds(left, Vector3.Zero);
            bounds.Encapsulate(left); bounds.Encapsulate(right); bounds.Encapsulate(_lastLeft); bounds.Encapsulate(_lastRight);
            _mesh.bounds = bounds;
            segmentCount = Math.Min(segmentCount + 1, _born.Length);
            _dirty = true;
        }
        _lastLeft = left;
        _lastRight = right;
        _lastStrength = strength;
        _hasLast = true;
    }

    /// <summary>Makes the ring's buffers and mesh now rather than at the first point (set <see cref="capacity"/> first), so laying points later allocates nothing.</summary>
    public void Prepare() => EnsureMesh();

    /// <summary>Ends the current ribbon (the wheel left the ground or stopped sliding).</summary>
    public void Break() => _hasLast = false;

    /// <summary>Removes every quad.</summary>
    public void Clear()
    {
        if (_mesh is null) return;
        Array.Clear(_v);
        Array.Clear(_c);
        segmentCount = 0;
        _next = 0;
        _hasLast = false;
        _dirty = true;
    }

    private void SetAlpha(int quad, float alpha)
    {
        var a = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f);
        var c = new Color32(255, 255, 255, a);
        int b = quad * 4;
        _c[b] = _c[b + 1] = _c[b + 2] = _c[b + 3] = c;
    }

    private void EnsureMesh()
    {
        if (_mesh is not null) return;
        int quads = Math.Clamp(capacity, 1, 16000);
        _v = new Vector3[quads * 4];
        _n = new Vector3[quads * 4];
        _uv = new Vector2[quads * 4];
        _c = new Color32[quads * 4];
        _born = new float[quads];
        _strength = new float[quads];
        var tris = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int b = q * 4, t = q * 6;
            tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2;
            tris[t + 3] = b; tris[t + 4] = b + 2; tris[t + 5] = b + 3;
            _uv[b] = new Vector2(0, 0); _uv[b + 1] = new Vector2(0, 1); _uv[b + 2] = new Vector2(1, 1); _uv[b + 3] = new Vector2(1, 0);
        }
        _mesh = new Mesh { name = "Strip", isDynamic = true, vertices = _v, normals = _n, uv = _uv, colors32 = _c, triangles = tris };
        _mesh.bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.castShadows = false;
        if (material is null)
        {
            material = new Material { name = "Strip", color = new Color(0.05f, 0.05f, 0.05f, 0.75f), renderQueue = 3000 };
            material.SetFloat("_Glossiness", 0f);
        }
        renderer.sharedMaterial = material;
    }

    /// <summary>Ages and fades the quads, and publishes the frame's changes to the mesh.</summary>
    internal void Tick(float dt)
    {
        if (_mesh is null) return;
        _clock += dt;
        if (fadeSeconds > 0f && segmentCount > 0)
        {
            // Quads are written from index 0 up, so before the ring wraps only the first segmentCount exist.
            for (int q = 0; q < segmentCount; q++)
            {
                if (_c[q * 4].a == 0) continue;
                float age = _clock - _born[q];
                SetAlpha(q, _strength[q] * (1f - age / fadeSeconds));
                _dirty = true;
            }
        }
        if (!_dirty) return;
        _dirty = false;
        var b = _mesh.bounds;
        _mesh.vertices = _v;
        _mesh.normals = _n;
        _mesh.colors32 = _c;
        _mesh.bounds = b;
    }

    /// <inheritdoc />
    protected internal override void OnActivated() => Runtime.GetSystem<RenderSystem>().Strips.Add(this);

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<RenderSystem>().Strips.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDetached() => _mesh?.ReleaseGpu();
}
