/*
 * Draws a small picture of a strip with a software rasteriser and keeps it on disk between runs.
 * Cached compares a stamp of the look with the one in the file and calls for the strip's content
 * only when it has to draw. Render then passes the meshes through one Raster, which lights and
 * fogs each vertex, clips triangles at the near plane and fills them into colour and depth arrays
 * shared by the whole picture. Those arrays are twice the final size each way and are averaged
 * down at the end. Cache failures cost only a redraw and are not reported to the caller.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using static Quartermile.Content.Strips.StripLayout;

namespace Quartermile.Content.Strips;

/// <summary>
/// A picture of a strip drawn from its own meshes on the CPU (so it needs no window): from behind and above the start
/// line, looking down the strip, with the look's sun, ambient and fog. Vertex colours, Gouraud light, a depth buffer
/// and twice the resolution filtered down.
/// </summary>
public static class StripThumbnail
{
    /// <summary>Raise when the strips' geometry changes, so cached thumbnails are drawn again (a changed look redraws by itself).</summary>
    public const int Version = 2;

    private const uint Magic = 0x48544D51; // "QMTH"

    /// <summary>
    /// The thumbnail of a look from the data folder's cache (thumbnails/), else drawn from <paramref name="content"/> and
    /// stored there. A missing, stale or damaged cache file is simply drawn again; no folder means no cache.
    /// </summary>
    public static Texture2D Cached(StripLook look, string? folder, Func<StripContent> content)
    {
        // The file is named after the look alone, so looks with the same Name take turns in one
        // file; the stamp keeps one from being shown as the other.
        string? path = folder is null ? null : Path.Combine(folder, "thumbnails", $"{look.Name}.rgba");
        uint stamp = Stamp(look);
        if (path is not null && TryRead(path, stamp, look) is { } cached) return cached;
        // The delegate runs only here, so a cache hit spares the caller making the strip's meshes.
        // Render's default size is not part of the stamp, so changing it needs a new Version too.
        var made = Render(content());
        if (path is not null) TryWrite(path, stamp, made);
        return made;
    }

    // The version and the look's own figures (a record prints every property), hashed (FNV-1a).
    private static uint Stamp(StripLook look)
    {
        uint h = 2166136261;
        // The hashed text starts "2:StripLook { Name = day" for the Day look, so a new Version or
        // a changed figure gives another stamp. The multiplication is meant to wrap round at 32
        // bits.
        foreach (char ch in Version + ":" + look) h = (h ^ ch) * 16777619;
        return h;
    }

    private static Texture2D? TryRead(string path, uint stamp, StripLook look)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new BinaryReader(File.OpenRead(path));
            // These reads must follow the order in TryWrite: magic, stamp, width, height, then
            // four bytes a pixel. The stamp is read only if the magic matched.
            if (reader.ReadUInt32() != Magic || reader.ReadUInt32() != stamp) return null;
            int width = reader.ReadInt32(), height = reader.ReadInt32();
            // The bounds keep a damaged header from asking for a huge buffer and keep width ×
            // height × 4 within an int: at most 1024 × 1024 × 4 = 4,194,304.
            if (width is <= 0 or > 1024 || height is <= 0 or > 1024) return null;
            var bytes = reader.ReadBytes(width * height * 4);
            // ReadBytes returns fewer bytes at the end of the file instead of throwing, so a
            // cut-off picture has to be caught by its length.
            if (bytes.Length != width * height * 4) return null;
            var pixels = new Color32[width * height];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(bytes[4 * i], bytes[4 * i + 1], bytes[4 * i + 2], bytes[4 * i + 3]);
            var tex = new Texture2D(width, height, mipChain: false) { name = look.Name + " thumbnail" };
            tex.SetPixels32(pixels);
            tex.Apply();
            return tex;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException) { return null; }
    }

    private static void TryWrite(string path, uint stamp, Texture2D tex)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written under a temporary name and then moved, so a write that stops halfway leaves
            // no partial picture under the real name. The inner block closes the file before the
            // move.
            string temp = path + ".new";
            using (var writer = new BinaryWriter(File.Create(temp)))
            {
                writer.Write(Magic); writer.Write(stamp); writer.Write(tex.width); writer.Write(tex.height);
                foreach (var p in tex.GetPixels32()) { writer.Write(p.r); writer.Write(p.g); writer.Write(p.b); writer.Write(p.a); }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Draws a <paramref name="width"/> × <paramref name="height"/> picture of the content.</summary>
    public static Texture2D Render(StripContent content, int width = 320, int height = 140)
    {
        // Works at double size, 640 × 280 for the default picture, so that each final pixel
        // averages four samples and edges come out smooth.
        int w = width * 2, h = height * 2;
        var look = content.Look;
        var colour = new Vector3[w * h];
        var depth = new float[w * h];
        Array.Fill(colour, Rgb(look.SkyHorizon));
        // Depth holds the forward distance, smaller being nearer, so the largest float lets the
        // first surface at a pixel through.
        Array.Fill(depth, float.MaxValue);
        var eye = new Vector3(-1f, 6.5f, StartZ - 22f);
        var view = Matrix4x4.CreateLookAt(eye, new Vector3(0.5f, 0.5f, StartZ + 110f), Vector3.UnitY);
        var raster = new Raster(colour, depth, w, h, view, MathF.Tan(28f * Mathf.Deg2Rad), eye, look);

        raster.Draw(content.Sky, lit: false, fogged: false);
        raster.Draw(content.Terrain, lit: true, fogged: true);
        // The raster samples no surface textures, so the road is tinted with its texture's mean
        // colour, as the crowd is below with its sheet's.
        raster.Draw(content.Road, lit: true, fogged: true, tint: Average(content.Surface));
        raster.Draw(content.Markings, lit: true, fogged: true);
        foreach (var mesh in content.Structures) raster.Draw(mesh, lit: true, fogged: true, glow: content.WindowGlow);
        foreach (var mesh in content.Glow) raster.Draw(mesh, lit: false, fogged: true);
        raster.Draw(content.Crowd, lit: true, fogged: true, tint: Average(content.CrowdSheet));

        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Top left of a 2 × 2 block. For x = 3, y = 1 and w = 640 it is 1286, averaged
                // with 1287, 1926 and 1927, and the result goes to row 138 of 140.
                int i = (2 * y) * w + 2 * x;
                var c = (colour[i] + colour[i + 1] + colour[i + w] + colour[i + w + 1]) * 0.25f;
                // Texture rows run bottom-up; the raster's top-down.
                pixels[(height - 1 - y) * width + x] = new Color(c.X, c.Y, c.Z, 1f);
            }
        var tex = new Texture2D(width, height, mipChain: false) { name = look.Name + " thumbnail" };
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    private static Vector3 Rgb(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f);

    private static Vector3 Average(Texture2D? tex)
    {
        if (tex is null) return Vector3.One;
        var sum = Vector3.Zero;
        var px = tex.GetPixels32();
        for (int i = 0; i < px.Length; i++) sum += Rgb(px[i]);
        // White leaves a tint unchanged, so an empty texture acts like a missing one and avoids
        // dividing by zero.
        return px.Length == 0 ? Vector3.One : sum / px.Length;
    }

    private sealed class Raster(Vector3[] colour, float[] depth, int w, int h, Matrix4x4 view, float tanY, Vector3 eye, StripLook look)
    {
        private const float Near = 0.3f;
        private readonly float _aspect = w / (float)h;
        private readonly Vector3 _toSun = Vector3.Normalize(-look.SunDirection);
        private readonly Vector3 _sun = new Vector3(look.SunColor.r, look.SunColor.g, look.SunColor.b) * look.SunIntensity;
        private readonly Vector3 _ambient = new(look.Ambient.r, look.Ambient.g, look.Ambient.b);
        private readonly Vector3 _fog = Rgb(look.SkyHorizon);

        /// <summary>Draws a mesh; <paramref name="glow"/>, an emission map, adds its colour at each pixel's UV, unfogged as in the game.</summary>
        public void Draw(Mesh mesh, bool lit, bool fogged, Vector3? tint = null, Texture2D? glow = null)
        {
            var uv = mesh.uv;
            var v = mesh.vertices;
            var n = mesh.normals;
            var c = mesh.colors32;
            var t = mesh.triangles;
            var k = tint ?? Vector3.One;
            Span<Vertex> tri = stackalloc Vertex[3];
            // One plane cuts a triangle into at most four corners. Both buffers are made outside
            // the loop because stackalloc memory is released only when the method returns.
            Span<Vertex> clipped = stackalloc Vertex[4];
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                for (int j = 0; j < 3; j++)
                {
                    int a = t[i + j];
                    var world = v[a];
                    // Colours, normals and UVs count only when there is one per vertex; otherwise
                    // the vertex is white, unlit or at UV zero, instead of being indexed out of
                    // range.
                    var col = (c.Length == v.Length ? Rgb(c[a]) : Vector3.One) * k;
                    // A level white surface in Day gets red 0.42 + 1.15 × 0.848, about 1.40, so
                    // light may pass 1. Faces turned from the sun keep only the ambient part.
                    if (lit && n.Length == v.Length) col *= _ambient * (0.65f + 0.35f * n[a].Y) + _sun * MathF.Max(0f, Vector3.Dot(n[a], _toSun));
                    if (fogged && look.FogEnd > look.FogStart)
                    {
                        float f = Math.Clamp((Vector3.Distance(world, eye) - look.FogStart) / (look.FogEnd - look.FogStart), 0f, 1f);
                        // Eases the fog in and out: a quarter of the way from FogStart to FogEnd
                        // gives 0.156 instead of 0.25.
                        f = f * f * (3f - 2f * f);
                        col = Vector3.Lerp(col, _fog, f);
                    }
                    // The look-at matrix is right-handed (it looks along −z, x mirrored): back to our left-handed frame, z the forward distance.
                    var p = Vector3.Transform(world, view);
                    tri[j] = new Vertex(new Vector3(-p.X, p.Y, -p.Z), col, uv.Length == v.Length ? uv[a] : Vector2.Zero);
                }
                int count = ClipNear(tri, clipped);
                // Fans the clipped shape out from its first corner: four corners make two
                // triangles, three make one, and none draws nothing.
                for (int j = 1; j + 1 < count; j++) Fill(clipped[0], clipped[j], clipped[j + 1], glow);
            }
        }

        /// <summary>
        /// Walks the edges, keeping corners at or beyond Near and adding a point where an edge
        /// crosses it. This must precede Screen, which divides by z. One corner in front gives
        /// three points, two give four.
        /// </summary>
        private static int ClipNear(Span<Vertex> tri, Span<Vertex> output)
        {
            int count = 0;
            for (int j = 0; j < 3; j++)
            {
                var a = tri[j];
                var b = tri[(j + 1) % 3];
                bool ina = a.P.Z >= Near, inb = b.P.Z >= Near;
                if (ina && count < 4) output[count++] = a;
                if (ina != inb && count < 4)
                {
                    // The ends lie on opposite sides of Near, so the divisor is not zero. From z =
                    // 0.1 to z = 1.1, s is 0.2 and the new point lies at 0.3.
                    float s = (Near - a.P.Z) / (b.P.Z - a.P.Z);
                    output[count++] = new Vertex(Vector3.Lerp(a.P, b.P, s), Vector3.Lerp(a.C, b.C, s), Vector2.Lerp(a.Uv, b.Uv, s));
                }
            }
            return count;
        }

        /// <summary>
        /// Perspective projection to raster pixels with y running down; a point straight ahead
        /// lands at (w / 2, h / 2). Z carries 1/z, which Fill needs for interpolating.
        /// </summary>
        private Vector3 Screen(Vector3 p) =>
            new((p.X / (p.Z * tanY * _aspect) * 0.5f + 0.5f) * w, (0.5f - p.Y / (p.Z * tanY) * 0.5f) * h, 1f / p.Z);

        private void Fill(Vertex a, Vertex b, Vertex c, Texture2D? glow)
        {
            var sa = Screen(a.P); var sb = Screen(b.P); var sc = Screen(c.P);
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
            // Skips triangles seen edge-on, which would make the division below blow up. The
            // area's sign depends on the winding and is kept in inv, so both sides of a triangle
            // are drawn.
            if (MathF.Abs(area) < 1e-6f) return;
            // Clamping the box to the picture does the clipping at the sides; a triangle wholly
            // outside leaves an empty loop.
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y))));
            float inv = 1f / area;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    // Each weight is the share of the area opposite its corner, taken at the
                    // pixel's centre; the three add up to 1, and a negative one means the pixel is
                    // outside.
                    float wa = ((sb.X - px) * (sc.Y - py) - (sc.X - px) * (sb.Y - py)) * inv;
                    float wb = ((sc.X - px) * (sa.Y - py) - (sa.X - px) * (sc.Y - py)) * inv;
                    float wc = 1f - wa - wb;
                    if (wa < 0f || wb < 0f || wc < 0f) continue;
                    // 1/z is linear on the screen: the nearest surface has the largest.
                    float z = 1f / (wa * sa.Z + wb * sb.Z + wc * sc.Z);
                    int i = y * w + x;
                    // At equal depth the surface drawn first stays, so the order of the Draw calls
                    // in Render matters for coinciding faces.
                    if (z >= depth[i]) continue;
                    depth[i] = z;
                    colour[i] = a.C * wa + b.C * wb + c.C * wc;
                    if (glow is null) continue;
                    // UVs are weighted by 1/z to follow the perspective; the colours above are
                    // blended straight across the screen. Midway between u = 0 at z = 1 and u = 1
                    // at z = 3, z is 1.5 and u is 0.25, not 0.5.
                    var uv = (a.Uv * (wa * sa.Z) + b.Uv * (wb * sb.Z) + c.Uv * (wc * sc.Z)) * z;
                    var g = glow.GetPixelBilinear(uv.X, uv.Y);
                    colour[i] += new Vector3(g.r, g.g, g.b);
                }
        }
    }

    /// <summary>
    /// A corner ready for filling: P is relative to the eye with z pointing forward, and C already
    /// includes tint, light and fog, so Fill only blends it.
    /// </summary>
    private readonly record struct Vertex(Vector3 P, Vector3 C, Vector2 Uv);
}
