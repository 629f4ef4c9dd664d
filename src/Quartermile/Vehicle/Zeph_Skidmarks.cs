using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

/// <summary>
/// The scene's skid marks: a bounded ring of strip sections on one dynamic mesh. Each section joins
/// the section laid before it by the same wheel; the oldest sections are reused first.
/// </summary>
public sealed class Zeph_Skidmarks : Script
{
    /// <summary>Number of sections kept.</summary>
    public int maxMarks = 1024;
    /// <summary>Width of a mark, metres.</summary>
    public float markWidth = 0.28f;
    /// <summary>Height above the ground, metres (avoids flicker).</summary>
    public float groundOffset = 0.02f;
    /// <summary>Shortest section, metres; closer marks are dropped.</summary>
    public float minDistance = 0.1f;

    private struct Section
    {
        public Vector3 Position, Normal, Left, Right;
        public float Intensity;
        public int Last;
    }

    private Section[] _sections = [];
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];
    private int _next;
    private int _count;
    private bool _dirty;
    private Mesh? _mesh;

    /// <summary>Sections laid so far (at most <see cref="maxMarks"/> kept).</summary>
    public int Count => _count;

    /// <summary>The strip mesh.</summary>
    public Mesh? StripMesh => _mesh;

    /// <inheritdoc />
    protected override void Awake()
    {
        int n = Math.Max(1, maxMarks);
        _sections = new Section[n];
        _vertices = new Vector3[n * 4];
        _normals = new Vector3[n * 4];
        _triangles = new int[n * 6];
        _mesh = new Mesh { name = "Skidmarks", isDynamic = true };
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.mesh = _mesh;
    }

    /// <summary>
    /// Adds one section at <paramref name="pos"/>, joined to <paramref name="lastIndex"/> unless that
    /// is −1; the intensity is capped at 1. Returns the new section's index, or −1 when it was dropped.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (_sections.Length == 0) return -1;
        intensity = Mathf.Clamp01(intensity);
        if (lastIndex >= 0 && lastIndex < _sections.Length
            && Vector3.DistanceSquared(_sections[lastIndex].Position, pos) < minDistance * minDistance)
            return lastIndex;

        int index = _next;
        ref var s = ref _sections[index];
        s.Position = pos + normal * groundOffset;
        s.Normal = normal;
        s.Intensity = intensity;
        s.Last = lastIndex >= 0 && lastIndex < _sections.Length && lastIndex != index ? lastIndex : -1;
        if (s.Last >= 0)
        {
            var along = Vec.Normalized(s.Position - _sections[s.Last].Position);
            var side = Vec.Normalized(Vector3.Cross(along, normal)) * (markWidth * 0.5f);
            s.Left = s.Position + side;
            s.Right = s.Position - side;
            WriteQuad(index, in _sections[s.Last], in s);
        }
        else
        {
            s.Left = s.Position;
            s.Right = s.Position;
            ClearQuad(index);
        }
        // A section that is reused breaks every strip that was joined to it.
        for (int i = 0; i < _sections.Length; i++)
            if (i != index && _sections[i].Last == index) { _sections[i].Last = -1; ClearQuad(i); }
        _next = (_next + 1) % _sections.Length;
        _count++;
        _dirty = true;
        return index;
    }

    private void WriteQuad(int index, in Section from, in Section to)
    {
        int v = index * 4;
        _vertices[v] = from.Left; _vertices[v + 1] = from.Right; _vertices[v + 2] = to.Left; _vertices[v + 3] = to.Right;
        _normals[v] = from.Normal; _normals[v + 1] = from.Normal; _normals[v + 2] = to.Normal; _normals[v + 3] = to.Normal;
        int t = index * 6;
        _triangles[t] = v; _triangles[t + 1] = v + 2; _triangles[t + 2] = v + 1;
        _triangles[t + 3] = v + 2; _triangles[t + 4] = v + 3; _triangles[t + 5] = v + 1;
    }

    private void ClearQuad(int index)
    {
        int t = index * 6;
        for (int i = 0; i < 6; i++) _triangles[t + i] = 0;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!_dirty || _mesh is null) return;
        _dirty = false;
        _mesh.vertices = _vertices;
        _mesh.normals = _normals;
        _mesh.triangles = _triangles;
        _mesh.RecalculateBounds();
    }
}
