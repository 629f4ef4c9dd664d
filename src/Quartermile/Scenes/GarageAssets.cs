using Quartermile.Content.Cars;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>The garage's materials and texture tables: body materials by showroom index, rim and decal textures by number.</summary>
public sealed class GarageAssets
{
    /// <summary>Resource path of the garage's assets and car models.</summary>
    public const string ResourcePath = "Garage/Assets";

    public Material[] Bodies = [];
    /// <summary>The garage's car model templates, by showroom index.</summary>
    public GameObject[] Models = [];
    public Material RimMaterial = null!, DecalMaterial = null!, Swatch = null!, Booth = null!;
    public Texture2D[] RimTextures = [], RimNormals = [], DecalTextures = [];

    /// <summary>Makes the garage's assets over the vehicle's shared car materials.</summary>
    public static GarageAssets Create(CarMaterials materials)
    {
        var a = new GarageAssets { Bodies = materials.bodycolor };
        a.RimMaterial = new Material(materials.Rim(0)) { name = "Garage rims" };
        a.DecalMaterial = new Material(materials.Decal(0)) { name = "Garage decal" };
        a.Swatch = new Material { name = "Paint swatch", color = Color.white };
        a.Booth = new Material { name = "Spray booth", color = new Color(0.3f, 0.32f, 0.36f) };
        a.RimTextures = new Texture2D[CarTextures.RimCount];
        a.RimNormals = new Texture2D[CarTextures.RimCount];
        for (int r = 0; r < CarTextures.RimCount; r++)
        {
            a.RimTextures[r] = materials.Rim(r).mainTexture!;
            a.RimNormals[r] = materials.Rim(r).GetTexture("_BumpMap")!;
        }
        a.DecalTextures = new Texture2D[CarTextures.DecalCount];
        for (int d = 0; d < CarTextures.DecalCount; d++) a.DecalTextures[d] = materials.Decal(d).mainTexture!;
        a.Models = GarageModels.Create(materials, a.RimMaterial, a.DecalMaterial);
        return a;
    }

    /// <summary>Registers the assets with an engine; they are made on first load (at start-up, so the templates outlive every scene).</summary>
    public static void Register(EngineRuntime runtime) =>
        runtime.Resources.Register(ResourcePath, () => Create(VehicleAssets.Shared().Materials));
}
