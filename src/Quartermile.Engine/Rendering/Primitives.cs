/*
 * Builds simple solid and flat meshes from sizes and segment counts, each call filling fresh
 * vertex, normal, texture-coordinate and index data for a new Mesh and sharing no state with other
 * calls. Vertices are laid down first and triangles then refer to them by computed number, so the
 * order of adding vertices and the index arithmetic must change together. A position is stored
 * again wherever its normal or texture coordinate differs, which keeps edges hard and texture
 * seams intact. Counts are clamped to a workable range, while sizes are used as given.
 */
using System.Numerics;

namespace Quartermile.Engine.Rendering;

/// <summary>Basic meshes: plane, box, sphere, cylinder. Triangles wind clockwise seen from outside; texture coordinates span 0..1 per face.</summary>
public static class Primitives
{
    /// <summary>A flat square in the xz plane facing +y, centred on the origin, with <paramref name="cells"/> quads per side.</summary>
    public static Mesh Plane(float size, int cells = 1, float uvRepeat = 1f)
    {
        // Vertices per side, one more than the quads: 4 cells give 5 × 5 = 25 vertices. The cap of
        // 250 cells gives 251 × 251 = 63,001, a count that 16-bit indices can still address.
        int n = Math.Clamp(cells, 1, 250) + 1;
        var v = new Vector3[n * n];
        var nr = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)(n - 1), w = z / (float)(n - 1);
                v[z * n + x] = new Vector3((u - 0.5f) * size, 0f, (w - 0.5f) * size);
                nr[z * n + x] = Vector3.UnitY;
                uv[z * n + x] = new Vector2(u, w) * uvRepeat;
            }
        var t = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // Seen from above with z pointing away, a, b, c, d are near left, far left, far
                // right and near right, so both triangles turn clockwise. With one cell they are
                // 0, 2, 3, 1.
                int a = z * n + x, b = a + n, c = b + 1, d = a + 1;
                t[k++] = a; t[k++] = b; t[k++] = c;
                t[k++] = a; t[k++] = c; t[k++] = d;
            }
        return new Mesh { name = "Plane", vertices = v, normals = nr, uv = uv, triangles = t };
    }

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var t = new List<int>(36);
        // Expects signed unit axes with right equal to the cross product of normal and up; the
        // opposite right would turn the winding round and the face would be culled from outside.
        void Face(Vector3 normal, Vector3 up, Vector3 right)
        {
            int b = v.Count;
            // The component products pick the half-extent along each axis: size (2, 4, 6) with
            // normal −z gives centre (0, 0, −3) and first corner (−1, −2, −3).
            var centre = new Vector3(normal.X * h.X, normal.Y * h.Y, normal.Z * h.Z);
            var ru = new Vector3(right.X * h.X, right.Y * h.Y, right.Z * h.Z);
            var uu = new Vector3(up.X * h.X, up.Y * h.Y, up.Z * h.Z);
            v.Add(centre - ru - uu); v.Add(centre - ru + uu); v.Add(centre + ru + uu); v.Add(centre + ru - uu);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(1, 0));
            t.Add(b); t.Add(b + 1); t.Add(b + 2); t.Add(b); t.Add(b + 2); t.Add(b + 3);
        }
        // Each face seen from outside: "right" is to the viewer's right, "up" is up, so (−r−u, −r+u, +r+u) runs clockwise.
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX);
        return new Mesh { name = "Box", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 32, int rings = 16)
    {
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 2, 128);
        // Each ring holds one extra vertex: the last column repeats the first one's position with
        // u = 1 instead of 0, so the texture does not run backwards across the closing segment.
        var v = new Vector3[(segments + 1) * (rings + 1)];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                int i = r * (segments + 1) + s;
                v[i] = d * radius; n[i] = d; uv[i] = new Vector2(s / (float)segments, 1f - r / (float)rings);
            }
        }
        var t = new List<int>(segments * rings * 6);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // b lies directly below a, one ring further on. At the poles a whole ring falls on
                // one point, so one triangle of each pair there has practically no area.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                // Seen from outside, growing theta runs to the viewer's left and the next ring lies below.
                t.Add(a); t.Add(b + 1); t.Add(a + 1);
                t.Add(a); t.Add(b); t.Add(b + 1);
            }
        return new Mesh { name = "Sphere", vertices = v, normals = n, uv = uv, triangles = t.ToArray() };
    }

    /// <summary>A closed cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32)
    {
        segments = Math.Clamp(segments, 3, 256);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        float h = height * 0.5f;
        // Side vertices go in as bottom and top pairs, numbers 2s and 2s + 1, with the pair at
        // angle 0 repeated at the end for the texture seam.
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            v.Add(d * radius + new Vector3(0, -h, 0)); n.Add(d); uv.Add(new Vector2(s / (float)segments, 0));
            v.Add(d * radius + new Vector3(0, h, 0)); n.Add(d); uv.Add(new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            t.Add(a); t.Add(a + 3); t.Add(a + 1);
            t.Add(a); t.Add(a + 2); t.Add(a + 3);
        }
        // The caps get rim vertices of their own because their normals point along y, not
        // outwards; sharing the side's would shade the rim as if rounded.
        foreach (float sign in new[] { 1f, -1f })
        {
            // Taken before the centre is added, so c is the centre's number and the rim follows
            // from c + 1.
            int c = v.Count;
            v.Add(new Vector3(0, h * sign, 0)); n.Add(new Vector3(0, sign, 0)); uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                v.Add(new Vector3(MathF.Sin(a) * radius, h * sign, MathF.Cos(a) * radius)); n.Add(new Vector3(0, sign, 0));
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
            }
            for (int s = 0; s < segments; s++)
            {
                // Growing angle runs clockwise seen from above but anticlockwise from below, so
                // the bottom cap swaps its two rim vertices.
                if (sign > 0) { t.Add(c); t.Add(c + 1 + s); t.Add(c + 2 + s); }
                else { t.Add(c); t.Add(c + 2 + s); t.Add(c + 1 + s); }
            }
        }
        return new Mesh { name = "Cylinder", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
    }
}
