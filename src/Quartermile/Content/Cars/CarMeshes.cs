using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Cars;

/// <summary>
/// Procedural car meshes: a body lofted from a side profile and a rounded cross-section (with wheel
/// arches), the decal band on its flanks, the glass band of the cabin, and wheel parts.
/// The car faces +z, x is its right, y up, the origin on the ground under the body's middle.
/// </summary>
public static class CarMeshes
{
    /// <summary>Stations along the body and vertices around each cross-section.</summary>
    public const int Stations = 96, Ring = 32;

    /// <summary>The body's loft: the positions of every station ring, reused by the decal and glass bands.</summary>
    public sealed class BodyLoft
    {
        public readonly Vector3[] Points = new Vector3[Stations * Ring];
        public readonly float[] Belt = new float[Stations];
        public CarProfile Profile = null!;
        public Vector3 At(int station, int k) => Points[station * Ring + (k % Ring + Ring) % Ring];
    }

    /// <summary>Lofts the body of a profile.</summary>
    public static BodyLoft Loft(CarProfile p)
    {
        var loft = new BodyLoft { Profile = p };
        float halfLength = p.Length * 0.5f;
        for (int i = 0; i < Stations; i++)
        {
            float s = i / (float)(Stations - 1);
            float z = halfLength - s * p.Length;
            float top = TopHeight(p, s);
            float bottom = BottomHeight(p, z);
            float halfWidth = p.Width * 0.5f * (0.84f + 0.16f * MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(s, 0.02f, 0.98f)), 0.45f));
            float mid = (top + bottom) * 0.5f, half = MathF.Max(0.02f, (top - bottom) * 0.5f);
            loft.Belt[i] = MathF.Min(top, p.BeltHeight);
            for (int k = 0; k < Ring; k++)
            {
                float a = k / (float)Ring * MathF.Tau;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                float x = halfWidth * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.45f);
                float y = mid + half * MathF.Sign(sn) * MathF.Pow(MathF.Abs(sn), 0.6f);
                // The greenhouse narrows towards the roof.
                float cabin = Math.Clamp((y - p.BeltHeight) / MathF.Max(0.05f, p.RoofHeight - p.BeltHeight), 0f, 1f);
                x *= 1f - 0.24f * cabin;
                loft.Points[i * Ring + k] = new Vector3(x, y, z);
            }
        }
        return loft;
    }

    private static float TopHeight(CarProfile p, float s)
    {
        float hoodEnd = p.CabinStart - 0.02f, screenTop = p.CabinStart + (p.Style is BodyStyle.Supercar or BodyStyle.Hyper ? 0.16f : 0.11f);
        float roofEnd = p.CabinEnd - (p.Style == BodyStyle.Hatch || p.Style == BodyStyle.OffRoader ? 0.02f : 0.07f);
        float deck = p.Style switch
        {
            BodyStyle.Pickup => p.BeltHeight,
            BodyStyle.Hatch or BodyStyle.OffRoader => p.TailHeight,
            _ => (p.BeltHeight + p.TailHeight) * 0.5f,
        };
        if (s < 0.04f) return Mathf.Lerp(p.NoseHeight * 0.82f, p.NoseHeight, s / 0.04f);
        if (s < hoodEnd) return Smooth(p.NoseHeight, p.BeltHeight, (s - 0.04f) / (hoodEnd - 0.04f));
        if (s < screenTop) return Smooth(p.BeltHeight, p.RoofHeight, (s - hoodEnd) / (screenTop - hoodEnd));
        if (s < roofEnd) return p.RoofHeight;
        if (s < p.CabinEnd + 0.04f) return Smooth(p.RoofHeight, deck, (s - roofEnd) / (p.CabinEnd + 0.04f - roofEnd));
        if (s < 0.97f) return Smooth(deck, p.TailHeight, (s - p.CabinEnd - 0.04f) / MathF.Max(0.01f, 0.93f - p.CabinEnd));
        return Mathf.Lerp(p.TailHeight, p.TailHeight * 0.9f, (s - 0.97f) / 0.03f);
    }

    private static float Smooth(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t * t * (3f - 2f * t);
    }

    private static float BottomHeight(CarProfile p, float z)
    {
        float bottom = p.RideHeight;
        float arch = p.WheelRadius + 0.07f;
        foreach (float axle in AxleZ(p))
        {
            float dz = z - axle;
            if (MathF.Abs(dz) < arch) bottom = MathF.Max(bottom, p.WheelRadius + MathF.Sqrt(arch * arch - dz * dz) * 0.92f);
        }
        return bottom;
    }

    /// <summary>The z of the front and rear axles.</summary>
    public static float[] AxleZ(CarProfile p) =>
        [p.Length * 0.5f - p.FrontAxle * p.Length, p.Length * 0.5f - p.RearAxle * p.Length];

    /// <summary>The body skin with capped ends.</summary>
    public static Mesh Body(BodyLoft loft)
    {
        int ringCount = Stations * Ring;
        var vertices = new Vector3[ringCount + 2];
        var uv = new Vector2[ringCount + 2];
        Array.Copy(loft.Points, vertices, ringCount);
        for (int i = 0; i < Stations; i++)
            for (int k = 0; k < Ring; k++)
                uv[i * Ring + k] = new Vector2(i / (float)(Stations - 1), k / (float)Ring);
        vertices[ringCount] = Centre(loft, 0);
        vertices[ringCount + 1] = Centre(loft, Stations - 1);

        var tris = new List<int>(Stations * Ring * 6 + Ring * 6);
        for (int i = 0; i < Stations - 1; i++)
            for (int k = 0; k < Ring; k++)
            {
                int a = i * Ring + k, b = i * Ring + (k + 1) % Ring, c = a + Ring, d = b + Ring;
                tris.Add(a); tris.Add(b); tris.Add(c);
                tris.Add(b); tris.Add(d); tris.Add(c);
            }
        for (int k = 0; k < Ring; k++)
        {
            tris.Add(ringCount); tris.Add((k + 1) % Ring); tris.Add(k);
            int last = (Stations - 1) * Ring;
            tris.Add(ringCount + 1); tris.Add(last + k); tris.Add(last + (k + 1) % Ring);
        }
        return Finish(new Mesh { name = loft.Profile.Name + " body" }, vertices, uv, tris);
    }

    private static Vector3 Centre(BodyLoft loft, int station)
    {
        var sum = Vector3.Zero;
        for (int k = 0; k < Ring; k++) sum += loft.At(station, k);
        return sum / Ring;
    }

    /// <summary>
    /// A band of the flanks (both sides, from the sill to the belt line) lifted just off the body, mapped
    /// u along the car and v from sill to belt: the decal surface.
    /// </summary>
    public static Mesh DecalBand(BodyLoft loft) => Band(loft, loft.Profile.Name + " decals", 0.006f, decal: true);

    /// <summary>The cabin's glass band, lifted just off the body.</summary>
    public static Mesh GlassBand(BodyLoft loft) => Band(loft, loft.Profile.Name + " glass", 0.008f, decal: false);

    private static Mesh Band(BodyLoft loft, string name, float lift, bool decal)
    {
        var p = loft.Profile;
        int first = decal ? (int)(Stations * 0.05f) : (int)(Stations * (p.CabinStart + 0.03f));
        int last = decal ? (int)(Stations * 0.95f) : (int)(Stations * (p.CabinEnd - 0.02f));
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        foreach (int side in (int[])[1, -1])
        {
            int start = vertices.Count;
            int rows = 0;
            for (int i = first; i <= last; i++)
            {
                var centre = Centre(loft, i);
                int column = 0;
                for (int k = 0; k < Ring; k++)
                {
                    var v = loft.At(i, k);
                    if (!InBand(p, v, side, decal)) continue;
                    var outward = Vector3.Normalize(new Vector3(v.X - centre.X, (v.Y - centre.Y) * 0.3f, 0f));
                    vertices.Add(v + outward * lift);
                    float vv = decal ? (v.Y - p.RideHeight) / MathF.Max(0.05f, p.BeltHeight - p.RideHeight) : column / 4f;
                    uv.Add(new Vector2(side > 0 ? (i - first) / (float)(last - first) : 1f - (i - first) / (float)(last - first), vv));
                    column++;
                }
                rows++;
            }
            int columns = rows == 0 ? 0 : (vertices.Count - start) / rows;
            if (columns < 2 || columns * rows != vertices.Count - start) { vertices.RemoveRange(start, vertices.Count - start); uv.RemoveRange(start, uv.Count - start); continue; }
            for (int r = 0; r < rows - 1; r++)
                for (int c = 0; c < columns - 1; c++)
                {
                    int a = start + r * columns + c, b = a + 1, d = a + columns, e = d + 1;
                    if (side > 0) { tris.Add(a); tris.Add(b); tris.Add(d); tris.Add(b); tris.Add(e); tris.Add(d); }
                    else { tris.Add(a); tris.Add(d); tris.Add(b); tris.Add(b); tris.Add(d); tris.Add(e); }
                }
        }
        return Finish(new Mesh { name = name }, vertices.ToArray(), uv.ToArray(), tris);
    }

    private static bool InBand(CarProfile p, Vector3 v, int side, bool decal)
    {
        if (MathF.Sign(v.X) != side) return false;
        if (decal) return v.Y >= p.RideHeight + 0.04f && v.Y <= p.BeltHeight - 0.02f && MathF.Abs(v.X) > p.Width * 0.3f;
        return v.Y >= p.BeltHeight + 0.04f && v.Y <= p.RoofHeight - 0.04f;
    }

    /// <summary>A box centred at the origin.</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var t1 = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var t2 = Vector3.Cross(n, t1);
            int s = vertices.Count;
            foreach (var (a, b) in ((float, float)[])[(-1, -1), (1, -1), (1, 1), (-1, 1)])
            {
                vertices.Add((n + t1 * a + t2 * b) * h);
                uv.Add(new Vector2((a + 1) * 0.5f, (b + 1) * 0.5f));
            }
            tris.Add(s); tris.Add(s + 2); tris.Add(s + 1);
            tris.Add(s); tris.Add(s + 3); tris.Add(s + 2);
        }
        return Finish(new Mesh { name = name }, vertices.ToArray(), uv.ToArray(), tris);
    }

    /// <summary>A tyre: a closed cylinder along x with a rounded tread.</summary>
    public static Mesh Tyre(float radius, float width, int segments = 40)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        // Profile across the tread: inner sidewall, tread, outer sidewall.
        (float x, float r)[] profile =
        [
            (-width * 0.5f, radius * 0.66f), (-width * 0.5f, radius * 0.92f), (-width * 0.42f, radius),
            (width * 0.42f, radius), (width * 0.5f, radius * 0.92f), (width * 0.5f, radius * 0.66f),
        ];
        for (int j = 0; j <= segments; j++)
        {
            float a = j / (float)segments * MathF.Tau;
            for (int q = 0; q < profile.Length; q++)
            {
                vertices.Add(new Vector3(profile[q].x, MathF.Cos(a) * profile[q].r, MathF.Sin(a) * profile[q].r));
                uv.Add(new Vector2(j / (float)segments, q / (float)(profile.Length - 1)));
            }
        }
        int n = profile.Length;
        for (int j = 0; j < segments; j++)
            for (int q = 0; q < n - 1; q++)
            {
                int a = j * n + q, b = a + 1, c = a + n, d = c + 1;
                tris.Add(a); tris.Add(c); tris.Add(b);
                tris.Add(b); tris.Add(c); tris.Add(d);
            }
        return Finish(new Mesh { name = "Tyre" }, vertices.ToArray(), uv.ToArray(), tris);
    }

    /// <summary>A wheel face (the rim) facing +x, mapped with polar coordinates onto the rim texture.</summary>
    public static Mesh RimFace(float radius, int segments = 40)
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        var tris = new List<int>();
        for (int j = 0; j <= segments; j++)
        {
            float a = j / (float)segments * MathF.Tau;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            vertices.Add(new Vector3(0f, c * radius, s * radius));
            uv.Add(new Vector2(0.5f + 0.5f * s, 0.5f + 0.5f * c));
        }
        for (int j = 1; j <= segments; j++) { tris.Add(0); tris.Add(j); tris.Add(j + 1); }
        return Finish(new Mesh { name = "Rim" }, vertices.ToArray(), uv.ToArray(), tris);
    }

    private static Mesh Finish(Mesh mesh, Vector3[] vertices, Vector2[] uv, List<int> tris)
    {
        mesh.vertices = vertices;
        mesh.uv = uv;
        mesh.triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
