/*
 * Holds the palette, light, fog and scenery choice of one strip as an immutable record, with
 * ready-made looks for day, dusk and night. Being a record, it compares by value:
 * StripContentLibrary keys its content by it, so equal looks share one entry, and a copy with a
 * changed figure gets its own. StripThumbnail draws with the sun, ambient, fog and horizon
 * figures, names its cache file after Name, and hashes the record's printed text to recognise a
 * stale picture, so adding a public property also makes stored thumbnails redraw.
 */
using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Content.Strips;

/// <summary>The mood of one strip: sky, light, fog, surfaces and scenery.</summary>
public sealed record StripLook
{
    /// <summary>Name shown in logs.</summary>
    public required string Name { get; init; }
    public required Color32 SkyZenith { get; init; }
    /// <summary>
    /// Doubles as the fog colour and the backdrop in StripThumbnail, so far ground fades into the
    /// lower edge of the sky; changing it shifts both.
    /// </summary>
    public required Color32 SkyHorizon { get; init; }
    public required Color32 Terrain { get; init; }
    public required Color32 Asphalt { get; init; }
    public required Color32 Concrete { get; init; }
    public required Color32 Lines { get; init; }
    public required Color32 Barrier { get; init; }
    public required Color32 Accent { get; init; }
    /// <summary>Direction the sun's (or moon's) light travels.</summary>
    public required Vector3 SunDirection { get; init; }
    public required Color SunColor { get; init; }
    /// <summary>
    /// Multiplies SunColor, and the product may pass 1: Day's red comes to 1 × 1.15 = 1.15.
    /// </summary>
    public required float SunIntensity { get; init; }
    /// <summary>
    /// StripThumbnail scales this by the surface's tilt before adding sunlight: in full on a face
    /// pointing up, 0.65 of it on a wall, 0.3 on a face pointing down.
    /// </summary>
    public required Color Ambient { get; init; }
    /// <summary>
    /// Distance from the eye up to which nothing is fogged. StripThumbnail applies fog only if
    /// FogEnd is greater, because it divides by the gap between the two.
    /// </summary>
    public required float FogStart { get; init; }
    /// <summary>
    /// From this distance on, a fogged vertex in StripThumbnail takes the horizon colour entirely.
    /// In Day, 580 lies midway between 260 and 900 and gives half fog.
    /// </summary>
    public required float FogEnd { get; init; }
    /// <summary>Floodlight poles along the strip, with point lights at the start and the finish.</summary>
    public bool Floodlights { get; init; }
    public required StripScenery Scenery { get; init; }

    /// <summary>Bright day on asphalt, green hills and trees.</summary>
    public static readonly StripLook Day = new()
    {
        Name = "day",
        SkyZenith = new Color32(58, 118, 205, 255),
        SkyHorizon = new Color32(190, 214, 236, 255),
        Terrain = new Color32(92, 138, 68, 255),
        Asphalt = new Color32(62, 64, 68, 255),
        Concrete = new Color32(150, 148, 142, 255),
        Lines = new Color32(240, 240, 235, 255),
        Barrier = new Color32(196, 196, 190, 255),
        Accent = new Color32(230, 60, 40, 255),
        SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.4f)),
        SunColor = new Color(1f, 0.97f, 0.9f),
        SunIntensity = 1.15f,
        Ambient = new Color(0.42f, 0.46f, 0.52f),
        FogStart = 260f,
        FogEnd = 900f,
        Scenery = StripScenery.Trees,
    };

    /// <summary>Warm dusk over a desert strip.</summary>
    public static readonly StripLook Dusk = new()
    {
        Name = "dusk",
        SkyZenith = new Color32(52, 48, 110, 255),
        SkyHorizon = new Color32(246, 150, 84, 255),
        Terrain = new Color32(196, 142, 92, 255),
        Asphalt = new Color32(70, 62, 60, 255),
        Concrete = new Color32(168, 146, 122, 255),
        Lines = new Color32(244, 226, 180, 255),
        Barrier = new Color32(186, 160, 130, 255),
        Accent = new Color32(255, 170, 40, 255),
        SunDirection = Vector3.Normalize(new Vector3(-0.6f, -0.22f, 0.75f)),
        SunColor = new Color(1f, 0.62f, 0.36f),
        SunIntensity = 1.0f,
        Ambient = new Color(0.38f, 0.30f, 0.34f),
        FogStart = 180f,
        FogEnd = 760f,
        Scenery = StripScenery.Desert,
    };

    /// <summary>Night under floodlights, city blocks beyond.</summary>
    public static readonly StripLook Night = new()
    {
        Name = "night",
        SkyZenith = new Color32(6, 8, 20, 255),
        SkyHorizon = new Color32(30, 36, 62, 255),
        Terrain = new Color32(28, 34, 30, 255),
        Asphalt = new Color32(44, 46, 52, 255),
        Concrete = new Color32(110, 110, 112, 255),
        Lines = new Color32(250, 250, 250, 255),
        Barrier = new Color32(150, 150, 156, 255),
        Accent = new Color32(40, 200, 255, 255),
        SunDirection = Vector3.Normalize(new Vector3(0.2f, -0.9f, -0.3f)),
        SunColor = new Color(0.55f, 0.62f, 0.85f),
        SunIntensity = 0.45f,
        Ambient = new Color(0.30f, 0.31f, 0.36f),
        FogStart = 150f,
        FogEnd = 650f,
        Floodlights = true,
        Scenery = StripScenery.City,
    };
}
