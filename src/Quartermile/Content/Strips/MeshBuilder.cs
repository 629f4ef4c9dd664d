using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Strips;

/// <summary>Accumulates coloured, flat-shaded quads and boxes into one mesh (one draw per material).</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _triangles = new();
    // Solid parts (a box, a cylinder, a cone) as vertex ranges: a segment keeps a part whole and a part casts one shadow.
    private readonly List<(int Start, int End)> _parts = new();
    private int _partDepth, _partStart;

    /// <summary>Vertices so far.</summary>
    public int VertexCount => _vertices.Count;

    /// <summary>
    /// When set, the UV of every face but a <see cref="Panel"/>: for a mesh whose material maps a texture onto its panels
    /// alone, a texel of that texture that adds nothing (the UV is the same over a face, so it reads the full-size level).
    /// </summary>
    public Vector2? PlainUv { get; init; }

    /// <summary>A quad a-b-c-d (clockwise seen from the front, left-handed frame) with one normal.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color, Vector2 uvScale = default)
    {
        if (uvScale == default) uvScale = Vector2.One;
        if (PlainUv is { } plain) Face(a, b, c, d, color, plain, plain);
        else Face(a, b, c, d, color, Vector2.Zero, uvScale);
    }

    /// <summary>
    /// A quad a-b-c-d as <see cref="Quad"/>, mapped from <paramref name="uv0"/> at a to <paramref name="uv1"/> at c (u along
    /// a→d, v along a→b). Like a quad it is no solid part: it casts no ground shadow of its own.
    /// </summary>
    public void Panel(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color, Vector2 uv0, Vector2 uv1) => Face(a, b, c, d, color, uv0, uv1);

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color, Vector2 uv0, Vector2 uv1)
    {
        var n = Vec.Normalized(Vector3.Cross(b - a, c - a));
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c); _vertices.Add(d);
        for (int k = 0; k < 4; k++) { _normals.Add(n); _colors.Add(color); }
        _uv.Add(uv0); _uv.Add(new Vector2(uv0.X, uv1.Y)); _uv.Add(uv1); _uv.Add(new Vector2(uv1.X, uv0.Y));
        _triangles.Add(i); _triangles.Add(i + 1); _triangles.Add(i + 2);
        _triangles.Add(i); _triangles.Add(i + 2); _triangles.Add(i + 3);
    }

    /// <summary>A horizontal rectangle at height y from (x0, z0) to (x1, z1), facing up; UVs repeat every <paramref name="uvTile"/> metres.</summary>
    public void Ground(float x0, float z0, float x1, float z1, float y, Color32 color, float uvTile = 0f, float maxPiece = MaxGroundPiece)
    {
        // Long strips are cut into pieces: surfaces lit at their vertices take their fog from them too, and the fog
        // changes over tens of metres. A tiled texture runs on across the cuts (pieces are whole tiles long).
        float piece = uvTile > 0f ? MathF.Max(uvTile, MathF.Floor(maxPiece / uvTile) * uvTile) : maxPiece;
        for (float a = z0; a < z1 - 1e-3f; a += piece)
        {
            float b = MathF.Min(z1, a + piece);
            var scale = uvTile > 0f ? new Vector2((x1 - x0) / uvTile, (b - a) / uvTile) : Vector2.One;
            Quad(new Vector3(x0, y, a), new Vector3(x0, y, b), new Vector3(x1, y, b), new Vector3(x1, y, a), color, scale);
        }
    }

    /// <summary>Longest piece of a ground strip along z, metres.</summary>
    public const float MaxGroundPiece = 24f;

    /// <summary>Height of the ground the boxes stand on: a box whose bottom is at or below it is built without its bottom face.</summary>
    public const float GroundLevel = 0.001f;

    /// <summary>An axis-aligned box (turned by <paramref name="yawDegrees"/> about its centre): six faces, five when it stands on the ground.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color, float yawDegrees = 0f) =>
        Box(center, size, color, color, yawDegrees);

    /// <summary>A box whose top face has its own colour; <paramref name="openSide"/> −1 or +1 leaves out its face towards −x or +x (where a panel covers it).</summary>
    public void Box(Vector3 center, Vector3 size, Color32 sides, Color32 top, float yawDegrees = 0f, int openSide = 0)
    {
        var h = size * 0.5f;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad);
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        var p000 = P(-h.X, -h.Y, -h.Z); var p001 = P(-h.X, -h.Y, h.Z); var p010 = P(-h.X, h.Y, -h.Z); var p011 = P(-h.X, h.Y, h.Z);
        var p100 = P(h.X, -h.Y, -h.Z); var p101 = P(h.X, -h.Y, h.Z); var p110 = P(h.X, h.Y, -h.Z); var p111 = P(h.X, h.Y, h.Z);
        BeginPart();
        Quad(p010, p011, p111, p110, top);      // top (+y)
        // A box standing on the ground (or sunk into it) has no bottom: no camera goes below the ground, and the face
        // would only be culled after its vertices had been through the vertex stage.
        if (center.Y - h.Y > GroundLevel) Quad(p000, p100, p101, p001, sides);    // bottom
        Quad(p000, p010, p110, p100, sides);    // front (−z)
        Quad(p101, p111, p011, p001, sides);    // back (+z)
        if (openSide >= 0) Quad(p001, p011, p010, p000, sides);    // left (−x)
        if (openSide <= 0) Quad(p100, p110, p111, p101, sides);    // right (+x)
        EndPart();
    }

    /// <summary>
    /// A straight wall standing on the ground along z from <paramref name="z0"/> to <paramref name="z1"/>, centred on
    /// <paramref name="x"/>: its top in sections <paramref name="section"/> metres long coloured by
    /// <paramref name="topColour"/> (by section number), its sides in pieces of two sections, end faces only where the run
    /// starts and stops. Each piece is one part, so it keeps its own ground shadow and stays in one segment.
    /// </summary>
    /// <remarks>
    /// A run of boxes, one per section, drew the faces between them too: two thirds of a wall's triangles went on
    /// joints a few centimetres wide. The pieces stay short enough for lighting at the vertices to follow the lights.
    /// </remarks>
    public void Wall(float x, float z0, float z1, float width, float height, float section, Color32 sides, Func<int, Color32> topColour)
    {
        float w = width * 0.5f;
        int sections = (int)MathF.Ceiling((z1 - z0) / section - 1e-4f);
        for (int first = 0; first < sections; first += 2)
        {
            float a = z0 + first * section, b = MathF.Min(z1, a + 2f * section);
            BeginPart();
            for (int k = first; k < first + 2 && k < sections; k++)
            {
                float s0 = z0 + k * section, s1 = MathF.Min(z1, s0 + section);
                Quad(new Vector3(x - w, height, s0), new Vector3(x - w, height, s1), new Vector3(x + w, height, s1), new Vector3(x + w, height, s0), topColour(k));
            }
            Quad(new Vector3(x - w, 0, b), new Vector3(x - w, height, b), new Vector3(x - w, height, a), new Vector3(x - w, 0, a), sides);   // −x side
            Quad(new Vector3(x + w, 0, a), new Vector3(x + w, height, a), new Vector3(x + w, height, b), new Vector3(x + w, 0, b), sides);   // +x side
            if (first == 0) Quad(new Vector3(x - w, 0, a), new Vector3(x - w, height, a), new Vector3(x + w, height, a), new Vector3(x + w, 0, a), sides);
            if (first + 2 >= sections) Quad(new Vector3(x + w, 0, b), new Vector3(x + w, height, b), new Vector3(x - w, height, b), new Vector3(x - w, 0, b), sides);
            EndPart();
        }
    }

    /// <summary>A vertical cylinder approximated by <paramref name="segments"/> flat sides, with a top cap unless <paramref name="capped"/> is false (its top hidden inside something else).</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color32 color, bool capped = true)
    {
        BeginPart();
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            var up = new Vector3(0, height, 0);
            Quad(baseCenter + d1, baseCenter + d1 + up, baseCenter + d0 + up, baseCenter + d0, color);
            if (capped) Triangle(baseCenter + up, baseCenter + d0 + up, baseCenter + d1 + up, color);
        }
        EndPart();
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int segments, Color32 color)
    {
        var tip = baseCenter + new Vector3(0, height, 0);
        BeginPart();
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            Triangle(tip, baseCenter + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius,
                baseCenter + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius, color);
        }
        EndPart();
    }

    private void BeginPart()
    {
        if (_partDepth++ == 0) _partStart = _vertices.Count;
    }

    private void EndPart()
    {
        if (--_partDepth == 0 && _vertices.Count > _partStart) _parts.Add((_partStart, _vertices.Count));
    }

    /// <summary>One flat triangle.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        var n = Vec.Normalized(Vector3.Cross(b - a, c - a));
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        for (int k = 0; k < 3; k++) { _normals.Add(n); _colors.Add(color); }
        if (PlainUv is { } plain) { _uv.Add(plain); _uv.Add(plain); _uv.Add(plain); }
        else { _uv.Add(Vector2.Zero); _uv.Add(new Vector2(0, 1)); _uv.Add(Vector2.One); }
        _triangles.Add(i); _triangles.Add(i + 1); _triangles.Add(i + 2);
    }

    /// <summary>
    /// A sky dome: a hemisphere seen from inside, coloured from <paramref name="horizon"/> to <paramref name="zenith"/>,
    /// with a skirt of <paramref name="ground"/> colour just below its rim, where the ground may end short of the dome.
    /// </summary>
    /// <remarks>
    /// The skirt reaches 3° below the rim: deep enough that a camera up to a few hundred metres above the ground sees no
    /// gap under it, and shallow enough to stay behind the ground. Reaching 20° below, it lay under the lower half of a
    /// chase camera's view, behind the road, and cost a racing frame a quarter of the sky's raster time.
    /// </remarks>
    public void SkyDome(Vector3 center, float radius, Color32 horizon, Color32 zenith, Color32 ground, int rings = 10, int segments = 24)
    {
        Color32 At(float elevation)
        {
            float t = Mathf.Clamp01(elevation / (MathF.PI / 2f));
            t = MathF.Pow(t, 0.6f);
            return Color32Lerp(horizon, zenith, t);
        }
        for (int r = -1; r < rings; r++)
        {
            float e0 = r < 0 ? -SkirtDepth : r * (MathF.PI / 2f) / rings, e1 = (r + 1) * (MathF.PI / 2f) / rings;
            var c0 = r < 0 ? ground : At(e0); var c1 = At(e1);
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                Vector3 P(float e, float a) => center + new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a)) * radius;
                int i = _vertices.Count;
                _vertices.Add(P(e0, a0)); _vertices.Add(P(e0, a1)); _vertices.Add(P(e1, a1)); _vertices.Add(P(e1, a0));
                _colors.Add(c0); _colors.Add(c0); _colors.Add(c1); _colors.Add(c1);
                for (int k = 0; k < 4; k++) { _normals.Add(Vector3.UnitY); _uv.Add(Vector2.Zero); }
                // Wound to face the centre.
                _triangles.Add(i); _triangles.Add(i + 2); _triangles.Add(i + 1);
                _triangles.Add(i); _triangles.Add(i + 3); _triangles.Add(i + 2);
            }
        }
    }

    /// <summary>How far below the sky dome's rim its skirt reaches, radians.</summary>
    private const float SkirtDepth = 0.05f;

    /// <summary>Linear blend of two byte colours.</summary>
    public static Color32 Color32Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

    /// <summary>
    /// Makes the mesh from what was added, cut into segments the renderer can cull one by one: slices
    /// <paramref name="sliceLength"/> metres long along z, each split into the band within <paramref name="nearHalfWidth"/>
    /// of the strip's axis and the ground beyond it on either side. A solid part stays whole in the segment of its centre.
    /// </summary>
    /// <remarks>
    /// The two sides beyond the band stay apart although a camera looking down the strip sees both: the renderer culls
    /// by bounding sphere, and one segment across both sides is so wide that its sphere takes in the camera even from
    /// far behind it (the night strip's windows then drew 4,800 more triangles a frame, for 7 fewer draws).
    /// </remarks>
    public Mesh[] BuildSegments(string name, float sliceLength, float nearHalfWidth)
    {
        var groupOf = new int[_vertices.Count];
        var keys = new Dictionary<(int Slice, int Band), int>();
        int Key(Vector3 p)
        {
            var key = ((int)MathF.Floor(p.Z / sliceLength), p.X < -nearHalfWidth ? -1 : p.X > nearHalfWidth ? 1 : 0);
            if (!keys.TryGetValue(key, out int g)) keys[key] = g = keys.Count;
            return g;
        }
        for (int v = 0; v < groupOf.Length; v++) groupOf[v] = -1;
        foreach (var (start, end) in _parts)
        {
            int g = Key(Centre(start, end));
            for (int v = start; v < end; v++) groupOf[v] = g;
        }
        for (int v = 0; v < groupOf.Length; v++)
            if (groupOf[v] < 0) groupOf[v] = Key(_vertices[v]);
        var builders = new MeshBuilder[keys.Count];
        var remap = new int[_vertices.Count];
        Array.Fill(remap, -1);
        for (int t = 0; t < _triangles.Count; t += 3)
        {
            // A triangle goes with its first vertex: the two triangles of a quad share it.
            int g = groupOf[_triangles[t]];
            var b = builders[g] ??= new MeshBuilder();
            for (int k = 0; k < 3; k++)
            {
                int v = _triangles[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = b._vertices.Count;
                    b._vertices.Add(_vertices[v]); b._normals.Add(_normals[v]); b._uv.Add(_uv[v]); b._colors.Add(_colors[v]);
                }
                b._triangles.Add(remap[v]);
            }
        }
        var order = keys.OrderBy(kv => kv.Key.Slice).ThenBy(kv => kv.Key.Band).ToArray();
        var meshes = new List<Mesh>(order.Length);
        foreach (var (key, g) in order)
            if (builders[g] is { } b) meshes.Add(b.Build($"{name} {key.Slice * sliceLength:0} m{(key.Band < 0 ? " left" : key.Band > 0 ? " right" : "")}"));
        return meshes.ToArray();
    }

    /// <summary>
    /// The ground shadows of the solid parts within <paramref name="reach"/> metres of the strip's axis, laid flat on the
    /// plane at <paramref name="height"/>: each part's outline seen along the light <paramref name="lightDirection"/>
    /// (pointing from the sun down), one flat polygon per part. Returns an empty builder when the light is too low.
    /// </summary>
    public MeshBuilder GroundShadows(Vector3 lightDirection, float height, float reach)
    {
        var shadows = new MeshBuilder();
        var l = Vec.Normalized(lightDirection);
        if (l.Y > -0.15f) return shadows;
        float kx = -l.X / l.Y, kz = -l.Z / l.Y;
        var flat = new List<Vector2>();
        var hull = new List<Vector2>();
        var black = new Color32(0, 0, 0, 255);
        foreach (var (start, end) in _parts)
        {
            var centre = Centre(start, end);
            if (MathF.Abs(centre.X) > reach) continue;
            flat.Clear();
            float top = float.MinValue;
            for (int v = start; v < end; v++)
            {
                var p = _vertices[v];
                top = MathF.Max(top, p.Y);
                // Along the light onto the plane: p + l (height − p.y) / l.y.
                float up = p.Y - height;
                flat.Add(new Vector2(p.X + kx * up, p.Z + kz * up));
            }
            if (top <= height + 0.05f) continue;
            ConvexHull(flat, hull);
            if (hull.Count < 3) continue;
            // The hull runs anticlockwise in (x, z): a fan facing up.
            int i = shadows._vertices.Count;
            foreach (var q in hull)
            {
                shadows._vertices.Add(new Vector3(q.X, height, q.Y));
                shadows._normals.Add(Vector3.UnitY);
                shadows._uv.Add(Vector2.Zero);
                shadows._colors.Add(black);
            }
            for (int k = 1; k + 1 < hull.Count; k++)
            {
                shadows._triangles.Add(i); shadows._triangles.Add(i + k + 1); shadows._triangles.Add(i + k);
            }
            shadows._parts.Add((i, shadows._vertices.Count));
        }
        return shadows;
    }

    private Vector3 Centre(int start, int end)
    {
        var lo = _vertices[start];
        var hi = lo;
        for (int v = start + 1; v < end; v++) { lo = Vector3.Min(lo, _vertices[v]); hi = Vector3.Max(hi, _vertices[v]); }
        return (lo + hi) * 0.5f;
    }

    /// <summary>Andrew's monotone chain: the convex hull of <paramref name="points"/> anticlockwise, no repeated point.</summary>
    private static void ConvexHull(List<Vector2> points, List<Vector2> hull)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        hull.Clear();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int pass = 0; pass < 2; pass++)
        {
            int floor = hull.Count;
            for (int n = 0; n < points.Count; n++)
            {
                var p = points[pass == 0 ? n : points.Count - 1 - n];
                while (hull.Count >= floor + 2 && Cross(hull[^2], hull[^1], p) <= 1e-6f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
    }

    /// <summary>Makes the mesh from what was added.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = _vertices.ToArray(),
            normals = _normals.ToArray(),
            uv = _uv.ToArray(),
            colors32 = _colors.ToArray(),
            triangles = _triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
