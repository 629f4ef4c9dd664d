using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Cars;

/// <summary>
/// Procedural car meshes: a body lofted from a side profile of its body style through a cross-section of fixed
/// slots (underside, wheel well, sill, flank, shoulder, greenhouse, roof), the decal band on the flank slots, the
/// glass over the greenhouse slots, and wheel parts. Because every station has the same slots, the bands are
/// regular grids of the body's own vertices. The car faces +z, x is its right, y up, the origin on the ground
/// under the body's middle.
/// </summary>
public static class CarMeshes
{
    /// <summary>Stations along the body, slots on each half of a cross-section (bottom centre to top centre), and vertices around it.</summary>
    public const int Stations = 40, Half = 16, Ring = 2 * (Half - 1);

    // Slots of the right half, from the bottom centre up to the top centre.
    private const int FloorEdge = 1, WellTop = 2, ArchLip = 3, Sill = 4, FlankTop = 7, Shoulder = 8, Belt = 9,
        GlassLow = 10, GlassHigh = 12, RoofEdge = 13;

    /// <summary>The body's loft: the cross-section figures and vertex positions of every station, reused by the bands and trim.</summary>
    public sealed class BodyLoft
    {
        public readonly Vector3[] Points = new Vector3[Stations * Ring];
        /// <summary>Per station: its z, the floor, the shoulder (top of the flank), the top of the body, and the half width.</summary>
        public readonly float[] Z = new float[Stations], Floor = new float[Stations], Shoulder = new float[Stations],
            Top = new float[Stations], HalfWidth = new float[Stations];
        /// <summary>Per station: true where the greenhouse stands (the top is well above the shoulder).</summary>
        public readonly bool[] Cabin = new bool[Stations];
        public CarProfile Profile = null!;
        public Vector3 At(int station, int k) => Points[station * Ring + (k % Ring + Ring) % Ring];

        /// <summary>Ring index of a right-half slot on a side (+1 right, −1 left).</summary>
        public static int Slot(int slot, int side) => side > 0 || slot == 0 || slot == Half - 1 ? slot : Ring - slot;

        /// <summary>The frontmost station whose flank holds a point at height <paramref name="y"/> and |x| <paramref name="x"/>, from the nose (+1) or tail (−1).</summary>
        public int FirstHolding(float x, float y, int end)
        {
            for (int n = 0; n < Stations; n++)
            {
                int i = end > 0 ? n : Stations - 1 - n;
                if (HalfWidth[i] * 0.97f >= x && Floor[i] + 0.02f <= y && Shoulder[i] - 0.02f >= y) return i;
            }
            return Stations / 2;
        }
    }

    /// <summary>Where the side profile changes: windscreen base and top, roof end, the deck after the cabin.</summary>
    public readonly record struct SideProfile(float HoodEnd, float ScreenTop, float RoofEnd, float DeckStart, float Deck, float BeltRise);

    /// <summary>The side profile of a body style over a profile's figures.</summary>
    public static SideProfile Side(CarProfile p)
    {
        (float screen, float rear) = p.Style switch
        {
            BodyStyle.Hatch => (0.13f, 0.04f),
            BodyStyle.Sedan => (0.13f, 0.08f),
            BodyStyle.Coupe => (0.15f, 0.17f),
            BodyStyle.Sports => (0.16f, 0.18f),
            BodyStyle.Muscle => (0.12f, 0.15f),
            BodyStyle.Pickup => (0.08f, 0.02f),
            BodyStyle.OffRoader => (0.07f, 0.02f),
            BodyStyle.Supercar => (0.17f, 0.13f),
            _ => (0.2f, 0.17f),
        };
        float deck = p.Style switch
        {
            BodyStyle.Pickup => p.BeltHeight + 0.02f,
            BodyStyle.Hatch or BodyStyle.OffRoader => p.TailHeight,
            BodyStyle.Sedan => p.BeltHeight + 0.07f,
            BodyStyle.Supercar or BodyStyle.Hyper => p.BeltHeight + 0.08f,
            _ => (p.BeltHeight + p.TailHeight) * 0.5f + 0.02f,
        };
        float rise = p.Style switch
        {
            BodyStyle.Supercar or BodyStyle.Hyper => 0.22f,
            BodyStyle.Sports or BodyStyle.Coupe => 0.10f,
            _ => 0.03f,
        };
        // A hatch's short nose: its cabin starts further forward than the figures' cabin box.
        float cabinStart = p.Style == BodyStyle.Hatch ? p.CabinStart - 0.05f : p.CabinStart;
        float deckStart = p.CabinEnd + (p.Style == BodyStyle.Sedan ? 0.015f : 0.03f);
        return new SideProfile(cabinStart - 0.02f, cabinStart + screen, p.CabinEnd - rear, deckStart, deck, rise);
    }

    /// <summary>Lofts the body of a profile.</summary>
    public static BodyLoft Loft(CarProfile p)
    {
        var loft = new BodyLoft { Profile = p };
        var side = Side(p);
        float halfLength = p.Length * 0.5f;
        var axles = AxleZ(p);
        float wellX = p.Width * 0.5f - p.WheelWidth - 0.07f;
        Span<Vector2> half = stackalloc Vector2[Half];
        for (int i = 0; i < Stations; i++)
        {
            float s = i / (float)(Stations - 1);
            float z = halfLength - s * p.Length;
            float top = TopHeight(p, side, s);
            float belt = p.BeltHeight + side.BeltRise * (s - p.CabinStart);
            float shoulder = MathF.Min(top - 0.04f, belt);
            // Bumpers sweep up at the overhangs; the ends pull in, in plan and in height.
            float end = MathF.Max(Ramp(s, 0.06f), Ramp(1f - s, 0.05f));
            float floor = p.RideHeight + 0.06f * end * end;
            float halfWidth = p.Width * 0.5f * (1f - 0.16f * end * end);
            float well = WellHeight(p, axles, z, floor);
            // On a low nose the wings stand over the wheels, above the hood between them.
            shoulder = MathF.Max(shoulder, well + 0.1f);
            float cabin = Math.Clamp((top - shoulder - 0.08f) / 0.12f, 0f, 1f);
            float roofWidth = halfWidth * Mathf.Lerp(0.86f, p.Style is BodyStyle.Pickup or BodyStyle.OffRoader ? 0.82f : 0.72f, cabin);
            float crown = Mathf.Lerp(0.025f, 0.03f, cabin);
            if (end > 0f) { shoulder -= 0.05f * end * end; top -= 0.03f * end * end; }

            loft.Z[i] = z; loft.Floor[i] = floor; loft.Shoulder[i] = shoulder; loft.Top[i] = top; loft.HalfWidth[i] = halfWidth;
            loft.Cabin[i] = cabin > 0.5f;

            half[0] = new(0f, floor);
            half[FloorEdge] = new(MathF.Min(wellX, halfWidth * 0.8f), floor);
            half[WellTop] = new(half[FloorEdge].X, well);
            half[ArchLip] = new(halfWidth * 0.93f, well);
            half[Sill] = new(halfWidth * 0.975f, well + 0.035f);
            float flankBottom = well + 0.035f, flankHeight = MathF.Max(0.02f, shoulder - 0.03f - flankBottom);
            for (int f = 5; f <= FlankTop; f++)
            {
                float t = (f - Sill) / (float)(FlankTop - Sill + 1);
                // The flank bulges a little at its upper third (the tumble-under to the sill).
                float bulge = 0.985f + 0.015f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f));
                half[f] = new(halfWidth * bulge, flankBottom + flankHeight * t);
            }
            half[Shoulder] = new(halfWidth * 0.99f, shoulder - 0.02f);
            half[Belt] = new(halfWidth * 0.94f, shoulder + 0.01f);
            for (int g = GlassLow; g <= GlassHigh; g++)
            {
                float t = (g - Belt) / (float)(RoofEdge - Belt);
                half[g] = new(Mathf.Lerp(halfWidth * 0.92f, roofWidth, t), Mathf.Lerp(shoulder + 0.01f, top, t));
            }
            half[RoofEdge] = new(roofWidth * 0.94f, top + crown * 0.4f);
            half[14] = new(roofWidth * 0.5f, top + crown * 0.9f);
            half[15] = new(0f, top + crown);

            for (int k = 0; k < Half; k++)
            {
                loft.Points[i * Ring + k] = new Vector3(half[k].X, half[k].Y, z);
                if (k > 0 && k < Half - 1) loft.Points[i * Ring + Ring - k] = new Vector3(-half[k].X, half[k].Y, z);
            }
        }
        return loft;
    }

    private static float Ramp(float s, float width) => s >= width ? 0f : 1f - s / width;

    private static float TopHeight(CarProfile p, SideProfile side, float s)
    {
        float roof = p.RoofHeight;
        if (s < 0.03f) return Mathf.Lerp(p.NoseHeight * 0.86f, p.NoseHeight, s / 0.03f);
        if (s < side.HoodEnd)
        {
            // The hood rises fast off the nose, then runs nearly flat to the screen.
            float t = (s - 0.03f) / (side.HoodEnd - 0.03f);
            return Mathf.Lerp(p.NoseHeight, p.BeltHeight + 0.03f, 1f - (1f - t) * (1f - t));
        }
        if (s < side.ScreenTop) return Smooth(p.BeltHeight + 0.03f, roof, (s - side.HoodEnd) / (side.ScreenTop - side.HoodEnd));
        if (s < side.RoofEnd) return roof + 0.015f * MathF.Sin(MathF.PI * (s - side.ScreenTop) / MathF.Max(0.01f, side.RoofEnd - side.ScreenTop));
        if (s < side.DeckStart) return Smooth(roof, side.Deck, (s - side.RoofEnd) / (side.DeckStart - side.RoofEnd));
        if (s < 0.97f) return Smooth(side.Deck, p.TailHeight, (s - side.DeckStart) / MathF.Max(0.01f, 0.97f - side.DeckStart));
        return Mathf.Lerp(p.TailHeight, p.TailHeight * 0.92f, (s - 0.97f) / 0.03f);
    }

    private static float Smooth(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t * t * (3f - 2f * t);
    }

    /// <summary>The wheel well's top at z: an arch round the wheel at rest, easing back to the floor just outside it.</summary>
    private static float WellHeight(CarProfile p, float[] axles, float z, float floor)
    {
        float arch = p.WheelRadius + 0.06f, well = floor;
        foreach (float axle in axles)
        {
            float dz = MathF.Abs(z - axle);
            float h = dz < arch ? p.WheelRadius + MathF.Sqrt(arch * arch - dz * dz) : Mathf.Lerp(p.WheelRadius, floor, (dz - arch) / 0.1f);
            well = MathF.Max(well, h);
        }
        return well;
    }

    /// <summary>The z of the front and rear axles.</summary>
    public static float[] AxleZ(CarProfile p) =>
        [p.Length * 0.5f - p.FrontAxle * p.Length, p.Length * 0.5f - p.RearAxle * p.Length];

    /// <summary>
    /// The body skin with flat end panels (their own vertices, so nose and tail read as panels, not pinched fans); the
    /// underside and wheel wells are shaded dark by vertex colour.
    /// </summary>
    public static Mesh Body(BodyLoft loft)
    {
        int ringCount = Stations * Ring, capFront = ringCount, capRear = ringCount + Ring + 1, count = ringCount + 2 * (Ring + 1);
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        var colours = new Color32[count];
        Array.Copy(loft.Points, vertices, ringCount);
        var paint = new Color32(255, 255, 255, 255);
        var dark = new Color32(40, 40, 44, 255);
        for (int i = 0; i < Stations; i++)
            for (int k = 0; k < Ring; k++)
            {
                uv[i * Ring + k] = new Vector2(i / (float)(Stations - 1), k / (float)Ring);
                int slot = k < Half ? k : Ring - k;
                colours[i * Ring + k] = slot <= ArchLip ? dark : paint;
            }
        foreach (var (cap, station) in ((int, int)[])[(capFront, 0), (capRear, Stations - 1)])
        {
            for (int k = 0; k < Ring; k++)
            {
                vertices[cap + k] = loft.At(station, k);
                uv[cap + k] = uv[station * Ring + k];
                colours[cap + k] = paint;
            }
            vertices[cap + Ring] = Centre(loft, station);
            colours[cap + Ring] = paint;
        }

        var tris = new List<int>(Stations * Ring * 6 + Ring * 6);
        Grid(tris, 0, Stations - 1, 0, Ring, wrap: true);
        for (int k = 0; k < Ring; k++)
        {
            int next = (k + 1) % Ring;
            tris.Add(capFront + Ring); tris.Add(capFront + k); tris.Add(capFront + next);
            tris.Add(capRear + Ring); tris.Add(capRear + next); tris.Add(capRear + k);
        }
        var mesh = Finish(new Mesh { name = loft.Profile.Name + " body" }, vertices, uv, tris);
        mesh.colors32 = colours;
        return mesh;
    }

    /// <summary>Quads between stations [first, last] and ring columns [k0, k0 + columns), clockwise seen from outside.</summary>
    private static void Grid(List<int> tris, int first, int last, int k0, int columns, bool wrap = false)
    {
        for (int i = first; i < last; i++)
            for (int c = 0; c < columns - (wrap ? 0 : 1); c++)
            {
                int k = k0 + c;
                int a = i * Ring + k % Ring, b = i * Ring + (k + 1) % Ring, cc = a + Ring, d = b + Ring;
                tris.Add(a); tris.Add(cc); tris.Add(b);
                tris.Add(b); tris.Add(cc); tris.Add(d);
            }
    }

    private static Vector3 Centre(BodyLoft loft, int station)
    {
        var sum = Vector3.Zero;
        for (int k = 0; k < Ring; k++) sum += loft.At(station, k);
        return sum / Ring;
    }

    /// <summary>
    /// The decal surface: the flank slots of both sides (sill to shoulder), from just behind the nose to just ahead of
    /// the tail, lifted just off the body; u runs nose to tail on both sides, v from the floor to the shoulder line.
    /// </summary>
    public static Mesh DecalBand(BodyLoft loft)
    {
        var p = loft.Profile;
        int first = 2, last = Stations - 3;
        float bottom = p.RideHeight, height = MathF.Max(0.05f, p.BeltHeight - p.RideHeight);
        var tris = new List<int>();
        foreach (int side in (int[])[1, -1])
        {
            int k0 = side > 0 ? Sill : BodyLoft.Slot(Shoulder, -1);
            Grid(tris, first, last, k0, Shoulder - Sill + 1);
        }
        return Lifted(loft, loft.Profile.Name + " decals", tris, 0.006f,
            (i, v) => new Vector2((i - first) / (float)(last - first), (v.Y - bottom) / height));
    }

    /// <summary>The cabin glass: windscreen, side windows (split by a pillar on the upright bodies) and rear screen, lifted just off the body.</summary>
    public static Mesh GlassBand(BodyLoft loft)
    {
        var p = loft.Profile;
        var side = Side(p);
        int first = -1, last = -1;
        for (int i = 0; i < Stations; i++)
            if (loft.Cabin[i]) { if (first < 0) first = i; last = i; }
        var tris = new List<int>();
        if (first >= 0 && last - first >= 2)
        {
            int screenTop = StationAt(side.ScreenTop), roofEnd = StationAt(side.RoofEnd);
            screenTop = Math.Clamp(screenTop, first + 1, last - 1);
            roofEnd = Math.Clamp(roofEnd, screenTop, last - 1);
            int acrossK0 = GlassHigh, across = Ring - 2 * GlassHigh + 1;
            Grid(tris, first, screenTop, acrossK0, across);
            if (last - roofEnd >= 1) Grid(tris, roofEnd, last, acrossK0, across);
            bool pillar = p.Style is not (BodyStyle.Supercar or BodyStyle.Hyper or BodyStyle.Sports) && last - first >= 8;
            int mid = (first + last) / 2;
            foreach (int s in (int[])[1, -1])
            {
                int k0 = s > 0 ? GlassLow : BodyLoft.Slot(GlassHigh, -1), cols = GlassHigh - GlassLow + 1;
                if (pillar) { Grid(tris, first + 1, mid - 1, k0, cols); Grid(tris, mid, last - 1, k0, cols); }
                else Grid(tris, first + 1, last - 1, k0, cols);
            }
        }
        return Lifted(loft, p.Name + " glass", tris, 0.008f, (i, v) => new Vector2(i / (float)(Stations - 1), v.Y));
    }

    private static int StationAt(float s) => (int)MathF.Round(s * (Stations - 1));

    /// <summary>A mesh of the body vertices the triangles use, pushed out along the body's normals.</summary>
    private static Mesh Lifted(BodyLoft loft, string name, List<int> bodyTris, float lift, Func<int, Vector3, Vector2> map)
    {
        var normals = BodyNormals(loft);
        var remap = new Dictionary<int, int>();
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>(bodyTris.Count);
        foreach (int b in bodyTris)
        {
            if (!remap.TryGetValue(b, out int n))
            {
                n = vertices.Count;
                remap[b] = n;
                vertices.Add(loft.Points[b] + normals[b] * lift);
                uv.Add(map(b / Ring, loft.Points[b]));
            }
            tris.Add(n);
        }
        return Finish(new Mesh { name = name }, vertices.ToArray(), uv.ToArray(), tris);
    }

    private static Vector3[] BodyNormals(BodyLoft loft)
    {
        var tris = new List<int>();
        Grid(tris, 0, Stations - 1, 0, Ring, wrap: true);
        var mesh = new Mesh { vertices = loft.Points, triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh.normals;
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
            tris.Add(s); tris.Add(s + 1); tris.Add(s + 2);
            tris.Add(s); tris.Add(s + 2); tris.Add(s + 3);
        }
        return Finish(new Mesh { name = name }, vertices.ToArray(), uv.ToArray(), tris);
    }

    /// <summary>A tyre: a closed cylinder along x with a rounded tread.</summary>
    public static Mesh Tyre(float radius, float width, int segments = 28)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        // Profile across the tread: inner sidewall, tread, outer sidewall.
        (float x, float r)[] profile =
        [
            (-width * 0.5f, radius * 0.7f), (-width * 0.5f, radius * 0.92f), (-width * 0.42f, radius),
            (width * 0.42f, radius), (width * 0.5f, radius * 0.92f), (width * 0.5f, radius * 0.7f),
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

    /// <summary>
    /// A wheel face (the rim) facing +x, mapped with polar coordinates onto the rim texture: a slightly dished disc
    /// whose centre sits back from the lip, so the spokes catch the light.
    /// </summary>
    public static Mesh RimFace(float radius, int segments = 28)
    {
        var vertices = new List<Vector3> { new(-radius * 0.12f, 0f, 0f) };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        var tris = new List<int>();
        foreach (float ring in (float[])[0.55f, 1f])
            for (int j = 0; j <= segments; j++)
            {
                float a = j / (float)segments * MathF.Tau;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                vertices.Add(new Vector3(ring < 1f ? -radius * 0.05f : 0f, c * radius * ring, s * radius * ring));
                uv.Add(new Vector2(0.5f + 0.5f * s * ring, 0.5f + 0.5f * c * ring));
            }
        int row = segments + 1;
        for (int j = 1; j <= segments; j++) { tris.Add(0); tris.Add(j); tris.Add(j + 1); }
        for (int j = 1; j <= segments; j++)
        {
            int a = j, b = j + 1, c = j + row, d = j + 1 + row;
            tris.Add(a); tris.Add(c); tris.Add(b);
            tris.Add(b); tris.Add(c); tris.Add(d);
        }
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
