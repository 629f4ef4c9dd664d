/*
 * Turns a StripContent's finished meshes and textures into scene objects under one root, then adds
 * the colliders and lights that the meshes don't carry. Build makes a fresh set of materials on
 * each call and hands each mesh to Piece, or each array of segments to Pieces, before Colliders
 * and Lighting finish the root. The content is only read, so one StripContent can serve several
 * builds. Collider sizes come from the StripLayout constants rather than from the meshes, so the
 * two agree only while both follow the same layout. Ambient light and fog go to RenderSettings,
 * outside the root, and stay set until something else writes them.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;
using static Quartermile.Content.Strips.StripLayout;

namespace Quartermile.Content.Strips;

/// <summary>Places a strip's content in the scene being built: scenery, light, fog and the static colliders.</summary>
public static class StripBuilder
{
    /// <summary>Builds the strip under one root object named after the look, and returns the root; <paramref name="surface"/> is the ground's physics material.</summary>
    public static GameObject Build(StripContent content, PhysicMaterial? surface = null)
    {
        var look = content.Look;
        var root = new GameObject("Strip " + look.Name);
        // The scenery and the ground are matte: from the chase camera their faint highlight never showed, and a
        // surface without one is drawn with the cheaper shader.
        var lit = new Material { name = "strip lit", color = Color.white };
        lit.SetFloat("_Glossiness", 0f);
        var paved = new Material { name = "strip surface", color = Color.white, mainTexture = content.Surface };
        paved.SetFloat("_Glossiness", 0f);
        var unlit = new Material { name = "strip glow", color = Color.white };
        unlit.SetFloat("_Unlit", 1f);

        Piece(root, "Sky", content.Sky, unlit, shadows: false);
        Piece(root, "Terrain", content.Terrain, lit, shadows: false);
        Piece(root, "Road", content.Road, paved, shadows: false);
        Piece(root, "Markings", content.Markings, lit, shadows: false);
        // The structures stand still: their shadows are baked into the ground rather than cast every frame.
        var baked = new Material { name = "strip baked shadow", color = Color.black };
        baked.SetFloat("_BakedShadow", 1f);
        // Without window glow this is the same instance as lit, which the terrain and markings
        // also use. The emission settings therefore go on a copy; set on lit itself, they would
        // make the ground glow too.
        var structures = lit;
        if (content.WindowGlow is { } windows)
        {
            structures = new Material(lit) { name = "strip structures" };
            structures.SetColor("_EmissionColor", Color.white);
            structures.SetTexture("_EmissionMap", windows);
        }
        Pieces(root, "Structures", content.Structures, structures);
        Pieces(root, "Structure shadows", content.StructureShadows, baked);
        Pieces(root, "Lights", content.Glow, unlit);
        var crowd = new Material { name = "strip crowd", color = Color.white, mainTexture = content.CrowdSheet };
        crowd.SetFloat("_Glossiness", 0f);
        Piece(root, "Crowd", content.Crowd, crowd, shadows: false);
        var ribbon = new Material(unlit) { name = "strip ribbon boards", mainTexture = content.RibbonSheet };
        Piece(root, "Ribbon boards", content.Ribbon, ribbon, shadows: false);
        var boards = new Material(unlit) { name = "strip distance boards", mainTexture = content.BoardSheet };
        Piece(root, "Distance boards", content.DistanceBoards, boards, shadows: false);
        Colliders(root, surface);
        Lighting(root, content);
        return root;
    }

    /// <summary>
    /// The parent sits at the origin and the child keeps an identity local transform, so mesh
    /// vertices are already strip coordinates. The mesh is the content's own instance: editing it
    /// through one object changes it for every other user.
    /// </summary>
    private static GameObject Piece(GameObject root, string name, Mesh mesh, Material material, bool shadows)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.castShadows = shadows;
        return go;
    }

    /// <summary>
    /// Each segment gets its own renderer so it can be culled alone; an empty array leaves just the
    /// empty group object.
    /// </summary>
    private static void Pieces(GameObject root, string name, Mesh[] segments, Material material)
    {
        var group = new GameObject(name);
        group.transform.SetParent(root.transform, false);
        foreach (var mesh in segments) Piece(group, mesh.name, mesh, material, shadows: false);
    }

    private static void Colliders(GameObject root, PhysicMaterial? surface)
    {
        var ground = new GameObject("Ground collider");
        ground.transform.SetParent(root.transform, false);
        var box = ground.AddComponent<BoxCollider>();
        // The extra 200 m is split evenly, 100 m past each end. For a pad start of -30 and a road
        // end of 600, length is 830 and the centre z is 285, so the box spans -130 to 700.
        float length = RoadEndZ - PadStartZ + 200f;
        box.size = new Vector3(120f, 1f, length);
        // Half the 1 m thickness below zero puts the top face at y = 0, the height at which the
        // paving is drawn.
        box.center = new Vector3(0, -0.5f, PadStartZ - 100f + length * 0.5f);
        box.sharedMaterial = surface;
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = new GameObject(side < 0 ? "Barrier left" : "Barrier right");
            wall.transform.SetParent(root.transform, false);
            var w = wall.AddComponent<BoxCollider>();
            w.size = new Vector3(0.5f, 1.2f, RoadEndZ - PadStartZ);
            // The offset of 1.3 matches the drawn barrier in StripContent.MakeStructures, so move
            // both together. The inner face lies at HalfWidth + 1.05, just outside the 1 m
            // shoulder.
            w.center = new Vector3(side * (HalfWidth + 1.3f), 0.6f, (PadStartZ + RoadEndZ) * 0.5f);
        }
        // End wall so a car that never brakes stops at the end of the shut-down area.
        var end = new GameObject("Barrier end");
        end.transform.SetParent(root.transform, false);
        var e = end.AddComponent<BoxCollider>();
        // Half this width is HalfWidth + 1.5, which reaches into the side walls (1.05 to 1.55
        // beyond HalfWidth), and the front face lies exactly at RoadEndZ where they stop, so the
        // corners have no gap.
        e.size = new Vector3(2 * HalfWidth + 3f, 2f, 1f);
        e.center = new Vector3(0, 1f, RoadEndZ + 0.5f);
    }

    private static void Lighting(GameObject root, StripContent content)
    {
        var look = content.Look;
        var sun = new GameObject(look.Floodlights ? "Moon" : "Sun");
        sun.transform.SetParent(root.transform, false);
        // A directional light is defined by its rotation alone. The baked structure shadows were
        // laid out for this same SunDirection, so turning the light later would leave them behind.
        sun.transform.rotation = Vec.LookRotation(look.SunDirection, Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = look.SunColor;
        light.intensity = look.SunIntensity;
        // FloodlightPoints is empty for a look without floodlights, so the loop then adds nothing.
        for (int i = 0; i < content.FloodlightPoints.Length; i++)
        {
            var flood = new GameObject("Floodlight " + (i + 1));
            flood.transform.SetParent(root.transform, false);
            flood.transform.localPosition = content.FloodlightPoints[i];
            var point = flood.AddComponent<Light>();
            point.type = LightType.Point;
            point.color = new Color(1f, 0.95f, 0.85f);
            point.intensity = 2.2f;
            point.range = 90f;
            point.castsShadows = false;
        }
        RenderSettings.ambientLight = look.Ambient;
        RenderSettings.fog = true;
        // Fog takes the sky's horizon colour so that distant ground fades into the dome instead of
        // ending in a visible edge.
        RenderSettings.fogColor = look.SkyHorizon;
        RenderSettings.fogStartDistance = look.FogStart;
        RenderSettings.fogEndDistance = look.FogEnd;
    }
}
