using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using static Quartermile.Content.Strips.StripLayout;

namespace Quartermile.Content.Strips;

/// <summary>
/// The generated meshes and textures of one strip. Made once per scene definition (it touches no
/// scene objects, so it may run while a loading screen shows) and shared by every load of the scene.
/// </summary>
public sealed class StripContent
{
    private StripContent(StripLook look) => Look = look;

    /// <summary>The mood this content was made for.</summary>
    public StripLook Look { get; }

    /// <summary>Sky dome, drawn unlit.</summary>
    public Mesh Sky { get; private set; } = null!;
    /// <summary>Ground beyond the strip.</summary>
    public Mesh Terrain { get; private set; } = null!;
    /// <summary>The paved strip: asphalt and concrete, drawn with the surface texture.</summary>
    public Mesh Road { get; private set; } = null!;
    /// <summary>Lane lines, start and finish lines, staging marks.</summary>
    public Mesh Markings { get; private set; } = null!;
    /// <summary>Barriers, tower, gantry, grandstands, poles and scenery, in segments the renderer culls one by one.</summary>
    public Mesh[] Structures { get; private set; } = [];
    /// <summary>The ground shadows of the structures near the strip, laid flat for this look's sun, in the same kind of segments.</summary>
    public Mesh[] StructureShadows { get; private set; } = [];
    /// <summary>The spectators on the stands: panels showing <see cref="CrowdSheet"/>.</summary>
    public Mesh Crowd { get; private set; } = null!;
    /// <summary>The two-frame spectator sheet (the upper half cheering).</summary>
    public Texture2D CrowdSheet { get; private set; } = null!;
    /// <summary>The ribbon boards at the foot of the stands, showing <see cref="RibbonSheet"/>.</summary>
    public Mesh Ribbon { get; private set; } = null!;
    /// <summary>The ribbon boards' message.</summary>
    public Texture2D RibbonSheet { get; private set; } = null!;
    /// <summary>Lamps, lit windows and other glowing parts, drawn unlit, in segments.</summary>
    public Mesh[] Glow { get; private set; } = [];
    /// <summary>The distance boards on both sides of the strip, facing the start, as one mesh showing <see cref="BoardSheet"/>.</summary>
    public Mesh DistanceBoards { get; private set; } = null!;
    /// <summary>Every board's legend, one above the other, in the order of <see cref="StripLayout.Boards"/> from the bottom.</summary>
    public Texture2D BoardSheet { get; private set; } = null!;
    /// <summary>The tiling surface grain of asphalt and concrete.</summary>
    public Texture2D Surface { get; private set; } = null!;
    /// <summary>The lit windows the structures' facades show (their material's emission map), or null where no structure has windows.</summary>
    public Texture2D? WindowGlow { get; private set; }
    /// <summary>Where the floodlights' point lights stand (night only).</summary>
    public Vector3[] FloodlightPoints { get; private set; } = [];

    /// <summary>Makes all content for a look; deterministic (same look, same meshes).</summary>
    public static StripContent Create(StripLook look, Action<float>? progress = null)
    {
        var c = new StripContent(look);
        var rng = new System.Random(look.Name.Length * 7919 + look.Name[0]);
        c.Sky = MakeSky(look);
        c.Terrain = MakeTerrain(look, rng);
        progress?.Invoke(0.2f);
        c.Road = MakeRoad(look);
        c.Markings = MakeMarkings(look);
        progress?.Invoke(0.4f);
        var glow = new MeshBuilder();
        var structures = MakeStructures(look, rng, glow, out var floods);
        c.Structures = structures.BuildSegments(look.Name + " structures", SegmentLength, SegmentBand);
        c.StructureShadows = structures.GroundShadows(look.SunDirection, ShadowHeight, ShadowReach).BuildSegments(look.Name + " shadows", SegmentLength, SegmentBand);
        c.FloodlightPoints = floods;
        if (look.Scenery == StripScenery.City) c.WindowGlow = StripWindows.Sheet(look.Name.Length * 13 + 1);
        c.Crowd = StripCrowd.Build(look.Name + " crowd", look.Name.Length * 31 + 5);
        c.CrowdSheet = StripCrowd.Sheet(SeatColour(look), look.Name.Length * 17 + 3);
        c.Ribbon = StripRibbon.Build(look.Name + " ribbon boards");
        c.RibbonSheet = StripRibbon.Sheet();
        c.Glow = glow.BuildSegments(look.Name + " glow", SegmentLength, SegmentBand);
        progress?.Invoke(0.8f);
        (c.DistanceBoards, c.BoardSheet) = MakeBoards(look);
        c.Surface = MakeSurfaceTexture(rng);
        progress?.Invoke(1f);
        return c;
    }

    /// <summary>Computes every mesh's lazily kept figures now, so the content is only read from here on (engines on other threads share it).</summary>
    internal void Settle()
    {
        foreach (var mesh in Meshes()) _ = mesh.bounds;
    }

    private IEnumerable<Mesh> Meshes()
    {
        yield return Sky; yield return Terrain; yield return Road; yield return Markings;
        yield return Crowd; yield return Ribbon; yield return DistanceBoards;
        foreach (var m in Structures) yield return m;
        foreach (var m in StructureShadows) yield return m;
        foreach (var m in Glow) yield return m;
    }

    // Scenery segments: 120 m along the strip, the band within 40 m of its axis apart from the ground beyond. Looking
    // down the strip nearly every slice ahead is in view, so shorter slices culled little and cost a draw each.
    private const float SegmentLength = 120f, SegmentBand = 40f;
    // Baked shadows lie just above the paint of the markings, for the parts within 80 m of the axis.
    private const float ShadowHeight = 0.015f, ShadowReach = 80f;

    /// <summary>Height of a distance board's panel and of its centre, metres.</summary>
    private const float BoardHeight = 1.1f, BoardCentreY = 2.3f;

    // One mesh and one sheet for all the boards: a board a draw cost more than its two triangles.
    private static (Mesh Boards, Texture2D Sheet) MakeBoards(StripLook look)
    {
        var paper = new Color32(250, 250, 245, 255);
        var legends = new Texture2D[Boards.Length];
        for (int i = 0; i < legends.Length; i++) legends[i] = BoardFont.Render(Boards[i].Legend, new Color32(20, 20, 24, 255), paper);
        int width = legends.Max(t => t.width), height = legends.Sum(t => t.height);
        var pixels = new Color32[width * height];
        Array.Fill(pixels, paper);
        var b = new MeshBuilder();
        int row = 0;
        for (int i = 0; i < legends.Length; i++)
        {
            var legend = legends[i].GetPixels32();
            int w = legends[i].width, h = legends[i].height;
            for (int y = 0; y < h; y++) Array.Copy(legend, y * w, pixels, (row + y) * width, w);
            var uv0 = new Vector2(0f, row / (float)height);
            var uv1 = new Vector2(w / (float)width, (row + h) / (float)height);
            float half = BoardHeight * BoardFont.Aspect(Boards[i].Legend) * 0.5f, z = StartZ + Boards[i].Distance;
            foreach (float side in (float[])[-1f, 1f])
            {
                float x = side * (HalfWidth + 2.6f);
                // Facing the start (−z): left edge to the left seen from there.
                b.Panel(new Vector3(x - half, BoardCentreY - BoardHeight * 0.5f, z), new Vector3(x - half, BoardCentreY + BoardHeight * 0.5f, z),
                    new Vector3(x + half, BoardCentreY + BoardHeight * 0.5f, z), new Vector3(x + half, BoardCentreY - BoardHeight * 0.5f, z),
                    new Color32(255, 255, 255, 255), uv0, uv1);
            }
            row += h;
        }
        var sheet = new Texture2D(width, height) { name = look.Name + " board legends", filterMode = FilterMode.Point };
        sheet.SetPixels32(pixels);
        sheet.Apply();
        return (b.Build(look.Name + " distance boards"), sheet);
    }

    private static Mesh MakeSky(StripLook look)
    {
        var b = new MeshBuilder();
        // A ring's colour is the same all round it, so twelve sides look as round as more: they only move the dome's
        // walls, which stay beyond the ground's far corners (the ground reaches 1.2 km from its centre, the walls 1.35 km).
        b.SkyDome(new Vector3(0, -20f, FinishZ * 0.5f), 1400f, look.SkyHorizon, look.SkyZenith, look.Terrain, segments: 12);
        return b.Build(look.Name + " sky");
    }

    private static Mesh MakeTerrain(StripLook look, System.Random rng)
    {
        var b = new MeshBuilder();
        const float z0 = PadStartZ - 300f, z1 = RoadEndZ + 300f;
        // Flat infield beside the strip, then rolling ground out to the horizon in tiles of two tones.
        var darker = MeshBuilder.Color32Lerp(look.Terrain, new Color32(0, 0, 0, 255), 0.12f);
        for (float z = z0; z < z1; z += 60f)
        for (float x = -900f; x < 900f; x += 60f)
        {
            if (x + 60f > -HalfWidth - 1f && x < HalfWidth + 1f) continue;
            var tone = rng.Next(3) == 0 ? darker : look.Terrain;
            // Tiles of 60 m: beyond the strip the fog changes little across one.
            b.Ground(x, z, x + 60f, z + 60f, -0.02f, tone, maxPiece: 60f);
        }
        b.Ground(-HalfWidth - 1f, z0, HalfWidth + 1f, PadStartZ, -0.02f, look.Terrain);
        b.Ground(-HalfWidth - 1f, RoadEndZ, HalfWidth + 1f, z1, -0.02f, look.Terrain);
        return b.Build(look.Name + " terrain");
    }

    private static Mesh MakeRoad(StripLook look)
    {
        var b = new MeshBuilder();
        b.Ground(-HalfWidth, PadStartZ, HalfWidth, PadEndZ, 0f, look.Concrete, 4f);
        b.Ground(-HalfWidth, PadEndZ, HalfWidth, RoadEndZ, 0f, look.Asphalt, 4f);
        // Shoulders between the paving and the barriers.
        var shoulder = MeshBuilder.Color32Lerp(look.Asphalt, look.Terrain, 0.5f);
        b.Ground(-HalfWidth - 1f, PadStartZ, -HalfWidth, RoadEndZ, -0.005f, shoulder, 4f);
        b.Ground(HalfWidth, PadStartZ, HalfWidth + 1f, RoadEndZ, -0.005f, shoulder, 4f);
        return b.Build(look.Name + " road");
    }

    private static Mesh MakeMarkings(StripLook look)
    {
        var b = new MeshBuilder();
        const float y = 0.01f;
        // Centre line between the lanes, solid; lane edges dashed beyond the pad.
        b.Ground(-0.08f, PadStartZ, 0.08f, RoadEndZ, y, look.Lines);
        foreach (float edge in new[] { -HalfWidth + 0.4f, HalfWidth - 0.4f })
            b.Ground(edge - 0.07f, PadStartZ, edge + 0.07f, RoadEndZ, y, look.Lines);
        foreach (float lane in new[] { PlayerLaneX, OpponentLaneX })
        {
            // Staging box and the burnout box behind it.
            b.Ground(lane - 1.3f, StartZ - 0.15f, lane + 1.3f, StartZ + 0.15f, y, look.Lines);
            b.Ground(lane - 1.3f, StartZ - 8f, lane - 1.15f, StartZ - 0.15f, y, look.Lines);
            b.Ground(lane + 1.15f, StartZ - 8f, lane + 1.3f, StartZ - 0.15f, y, look.Lines);
            b.Ground(lane - 1.3f, StartZ - 25f, lane + 1.3f, StartZ - 24.7f, y, look.Accent);
            // Dashes every 10 m along the lane, so speed reads on screen.
            for (float z = PadEndZ; z < RoadEndZ; z += 10f) b.Ground(lane - 0.05f, z, lane + 0.05f, z + 3f, y, look.Lines);
        }
        // Finish line: a band of checkers across the strip.
        const float cell = 0.5f;
        int cols = (int)(2 * HalfWidth / cell);
        for (int r = 0; r < 4; r++)
        for (int i = 0; i < cols; i++)
        {
            var tone = (i + r) % 2 == 0 ? look.Lines : new Color32(18, 18, 20, 255);
            float x = -HalfWidth + i * cell, z = FinishZ + r * cell;
            b.Ground(x, z, x + cell, z + cell, y, tone);
        }
        // Slow-down chevrons marking the finish-line zone.
        b.Ground(-HalfWidth + 0.6f, FinishLineZ, HalfWidth - 0.6f, FinishLineZ + 0.25f, y, look.Accent);
        return b.Build(look.Name + " markings");
    }

    private static MeshBuilder MakeStructures(StripLook look, System.Random rng, MeshBuilder glow, out Vector3[] floods)
    {
        // Among towers with windows every face but the facades takes a texel of the window sheet that adds no light.
        var b = look.Scenery == StripScenery.City ? new MeshBuilder { PlainUv = StripWindows.PlainUv } : new MeshBuilder();
        var dark = new Color32(34, 34, 38, 255);
        var steel = new Color32(120, 124, 130, 255);
        // Barriers: concrete walls in 4 m sections with a painted stripe on every other section's top.
        foreach (float side in new[] { -1f, 1f })
            b.Wall(side * (HalfWidth + 1.3f), PadStartZ, RoadEndZ, 0.5f, 0.9f, 4f, look.Barrier, k => k % 2 == 0 ? look.Accent : look.Barrier);
        MakeTower(b, glow, look, dark);
        MakeGantry(b, glow, look, steel);
        MakeGrandstands(b, look);
        for (int i = 0; i < Boards.Length; i++)
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (HalfWidth + 2.6f), z = StartZ + Boards[i].Distance;
                b.Box(new Vector3(x - 0.9f, 1.2f, z + 0.05f), new Vector3(0.12f, 2.4f, 0.12f), steel);
                b.Box(new Vector3(x + 0.9f, 1.2f, z + 0.05f), new Vector3(0.12f, 2.4f, 0.12f), steel);
            }
        var floodList = new List<Vector3>();
        if (look.Floodlights)
        {
            for (float z = PadStartZ + 10f; z < RoadEndZ; z += 50f)
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = side * (HalfWidth + 3.5f);
                    b.Box(new Vector3(x, 7f, z), new Vector3(0.35f, 14f, 0.35f), steel);
                    b.Box(new Vector3(x - side * 0.9f, 14f, z), new Vector3(2.2f, 0.2f, 0.3f), steel);
                    glow.Box(new Vector3(x - side * 1.2f, 13.8f, z), new Vector3(1.6f, 0.25f, 0.5f), new Color32(255, 246, 220, 255));
                }
            floodList.Add(new Vector3(0, 12f, StartZ - 5f));
            floodList.Add(new Vector3(0, 12f, StartZ + 60f));
            floodList.Add(new Vector3(0, 12f, FinishZ - 60f));
            floodList.Add(new Vector3(0, 12f, FinishZ + 10f));
        }
        floods = floodList.ToArray();
        switch (look.Scenery)
        {
            case StripScenery.Trees: MakeTrees(b, rng); break;
            case StripScenery.Desert: MakeDesert(b, look, rng); break;
            case StripScenery.City: MakeCity(b, glow, rng); break;
        }
        return b;
    }

    private static void MakeTower(MeshBuilder b, MeshBuilder glow, StripLook look, Color32 dark)
    {
        // The start tower stands between the lanes just behind the line: a post with a column of lamps facing each lane.
        const float z = StartZ - 1.5f;
        b.Box(new Vector3(0, 1.6f, z), new Vector3(0.22f, 3.2f, 0.22f), dark);
        b.Box(new Vector3(0, 2.6f, z), new Vector3(0.7f, 1.9f, 0.3f), dark);
        // The lamps themselves belong to the race scene, which lights them in sequence.
        b.Box(new Vector3(0, 3.7f, z), new Vector3(0.9f, 0.16f, 0.36f), look.Accent);
    }

    private static void MakeGantry(MeshBuilder b, MeshBuilder glow, StripLook look, Color32 steel)
    {
        float z = FinishZ + 0.2f, w = HalfWidth + 1.8f;
        b.Box(new Vector3(-w, 3.5f, z), new Vector3(0.4f, 7f, 0.4f), steel);
        b.Box(new Vector3(w, 3.5f, z), new Vector3(0.4f, 7f, 0.4f), steel);
        b.Box(new Vector3(0, 7.2f, z), new Vector3(2 * w + 0.4f, 1.2f, 0.5f), look.Accent);
        // Checkered band and two scoreboards on the beam.
        for (int i = 0; i < 24; i++)
        {
            float x = -w + (i + 0.5f) * (2 * w / 24f);
            glow.Box(new Vector3(x, 6.45f, z - 0.26f), new Vector3(2 * w / 24f, 0.3f, 0.02f), i % 2 == 0 ? new Color32(245, 245, 245, 255) : new Color32(15, 15, 15, 255));
        }
        glow.Box(new Vector3(PlayerLaneX, 8.6f, z), new Vector3(3f, 1.4f, 0.3f), new Color32(20, 24, 30, 255));
        glow.Box(new Vector3(OpponentLaneX, 8.6f, z), new Vector3(3f, 1.4f, 0.3f), new Color32(20, 24, 30, 255));
    }

    private static void MakeGrandstands(MeshBuilder b, StripLook look)
    {
        // Stepped stands (their crowd is drawn apart, as panels of painted spectators), with a roof over the main ones.
        var seat = SeatColour(look);
        var structure = new Color32(90, 92, 98, 255);
        foreach (var stand in StripCrowd.Stands())
        {
            for (int step = 0; step < stand.Steps; step++)
            {
                float h = stand.Height(step);
                b.Box(new Vector3(stand.X(step), h * 0.5f, (stand.Z0 + stand.Z1) * 0.5f), new Vector3(1.2f, h, stand.Z1 - stand.Z0), structure, seat);
            }
            if (stand.Roof)
                b.Box(new Vector3(stand.Side * (HalfWidth + 10.8f), 8.8f, (stand.Z0 + stand.Z1) * 0.5f), new Vector3(11f, 0.3f, stand.Z1 - stand.Z0 + 2f), look.Accent);
        }
    }

    private static Color32 SeatColour(StripLook look) => MeshBuilder.Color32Lerp(look.Accent, new Color32(200, 200, 200, 255), 0.55f);

    private static void MakeTrees(MeshBuilder b, System.Random rng)
    {
        var trunk = new Color32(96, 70, 46, 255);
        for (int i = 0; i < 260; i++)
        {
            float side = rng.Next(2) == 0 ? -1f : 1f;
            float x = side * (HalfWidth + 25f + (float)rng.NextDouble() * 220f);
            float z = PadStartZ - 150f + (float)rng.NextDouble() * (RoadEndZ - PadStartZ + 300f);
            float h = 5f + (float)rng.NextDouble() * 7f;
            var leaf = new Color32((byte)rng.Next(40, 80), (byte)rng.Next(100, 150), (byte)rng.Next(40, 70), 255);
            // The crown starts below the trunk's top and is wider than it there: the trunk needs no cap.
            // Three sides: the nearest tree stands 25 m off the strip, where a trunk is a post a few pixels wide.
            b.Cylinder(new Vector3(x, 0, z), 0.3f, h * 0.35f, 3, trunk, capped: false);
            b.Cone(new Vector3(x, h * 0.3f, z), h * 0.32f, h * 0.75f, 7, leaf);
        }
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = PadStartZ - 200f + i * 80f;
            var hill = new Color32(70, (byte)rng.Next(110, 140), 70, 255);
            b.Cone(new Vector3(side * (420f + rng.Next(200)), -2f, z), 110f + rng.Next(80), 40f + rng.Next(40), 9, hill);
        }
    }

    private static void MakeDesert(MeshBuilder b, StripLook look, System.Random rng)
    {
        var rock = new Color32(170, 92, 60, 255);
        var cactus = new Color32(70, 110, 64, 255);
        for (int i = 0; i < 10; i++)
        {
            // Mesas: wide flat-topped blocks on the horizon.
            float side = i % 2 == 0 ? -1f : 1f;
            var pos = new Vector3(side * (300f + rng.Next(300)), 0, -200f + i * 110f);
            float h = 25f + rng.Next(35);
            b.Box(pos + new Vector3(0, h * 0.5f, 0), new Vector3(60f + rng.Next(80), h, 40f + rng.Next(50)), rock,
                MeshBuilder.Color32Lerp(rock, look.SkyHorizon, 0.25f), rng.Next(40));
        }
        for (int i = 0; i < 60; i++)
        {
            float side = rng.Next(2) == 0 ? -1f : 1f;
            var pos = new Vector3(side * (HalfWidth + 20f + (float)rng.NextDouble() * 180f), 0, PadStartZ - 100f + (float)rng.NextDouble() * (RoadEndZ - PadStartZ + 200f));
            var dune = MeshBuilder.Color32Lerp(look.Terrain, new Color32(255, 220, 170, 255), (float)rng.NextDouble() * 0.3f);
            b.Cone(pos + new Vector3(0, -0.5f, 0), 8f + (float)rng.NextDouble() * 14f, 2f + (float)rng.NextDouble() * 4f, 8, dune);
        }
        for (int i = 0; i < 90; i++)
        {
            float side = rng.Next(2) == 0 ? -1f : 1f;
            var pos = new Vector3(side * (HalfWidth + 12f + (float)rng.NextDouble() * 120f), 0, PadStartZ + (float)rng.NextDouble() * (RoadEndZ - PadStartZ));
            float h = 1.8f + (float)rng.NextDouble() * 2.5f;
            b.Box(pos + new Vector3(0, h * 0.5f, 0), new Vector3(0.4f, h, 0.4f), cactus);
            b.Box(pos + new Vector3(0.45f, h * 0.55f, 0), new Vector3(0.5f, 0.3f, 0.3f), cactus);
            b.Box(pos + new Vector3(0.6f, h * 0.7f, 0), new Vector3(0.28f, h * 0.4f, 0.28f), cactus);
        }
    }

    private static void MakeCity(MeshBuilder b, MeshBuilder glow, System.Random rng)
    {
        for (int i = 0; i < 70; i++)
        {
            float side = rng.Next(2) == 0 ? -1f : 1f;
            float w = 14f + rng.Next(20), d = 14f + rng.Next(20), h = 18f + rng.Next(90);
            var pos = new Vector3(side * (HalfWidth + 60f + (float)rng.NextDouble() * 260f), 0, PadStartZ - 150f + (float)rng.NextDouble() * (RoadEndZ - PadStartZ + 300f));
            byte grey = (byte)rng.Next(30, 60);
            var wall = new Color32(grey, grey, (byte)(grey + 8), 255);
            // The face towards the strip is a facade with the windows; the box leaves it out.
            b.Box(pos + new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), wall, wall, openSide: side < 0 ? 1 : -1);
            StripWindows.Facade(b, pos.X - side * w * 0.5f, side, pos.Z - d * 0.5f, pos.Z + d * 0.5f, h, wall, rng);
            if (rng.Next(3) == 0) glow.Box(pos + new Vector3(0, h + 0.4f, 0), new Vector3(0.6f, 0.6f, 0.6f), new Color32(255, 40, 40, 255));
        }
    }

    private static Texture2D MakeSurfaceTexture(System.Random rng)
    {
        const int size = 128;
        var pixels = new Color32[size * size];
        for (int i = 0; i < pixels.Length; i++)
        {
            int v = 205 + rng.Next(50);
            if (rng.Next(40) == 0) v = 170 + rng.Next(30);
            pixels[i] = new Color32((byte)v, (byte)v, (byte)v, 255);
        }
        // Bilinear within the nearest mip level: the grain is noise, so no seam between levels shows, and the
        // surface under half the screen takes one level's texels instead of two.
        var texture = new Texture2D(size, size) { name = "surface grain", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
