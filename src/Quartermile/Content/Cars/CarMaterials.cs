using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Cars;

/// <summary>
/// The shared car materials and textures. Player cars each have their own body material (showroom
/// order, <see cref="bodycolor"/>) and share one decal and one rim material; the opponent models share
/// one body, one decal and one rim material. The race and garage dress a car by setting these shared
/// materials' textures and colours from <see cref="DecalTextures"/>, <see cref="RimTextures"/> and
/// <see cref="RimNormals"/>, indexed by the catalogue's decal and rim numbers.
/// </summary>
public sealed class CarMaterials
{
    /// <summary>Body materials of the player cars, by showroom index.</summary>
    public readonly Material[] bodycolor;
    /// <summary>The player cars' decal and rim materials.</summary>
    public readonly Material PlayerDecal, PlayerRims;
    /// <summary>The opponent models' body, decal and rim materials.</summary>
    public readonly Material OpponentBody, OpponentDecal, OpponentRims;
    /// <summary>Decal images by decal number (0..9).</summary>
    public readonly Texture2D[] DecalTextures = new Texture2D[CarTextures.DecalCount];
    /// <summary>Rim colour images by rim number (0..3).</summary>
    public readonly Texture2D[] RimTextures = new Texture2D[CarTextures.RimCount];
    /// <summary>Rim normal maps, same order as <see cref="RimTextures"/>.</summary>
    public readonly Texture2D[] RimNormals = new Texture2D[CarTextures.RimCount];
    public readonly Material Glass, Rubber, Chrome, Trim, HeadLight, TailLight;

    /// <summary>Generates every texture and material.</summary>
    public CarMaterials()
    {
        for (int i = 0; i < DecalTextures.Length; i++) DecalTextures[i] = CarTextures.Decal(i);
        for (int i = 0; i < RimTextures.Length; i++)
        {
            RimTextures[i] = CarTextures.Rim(i);
            RimNormals[i] = CarTextures.RimNormal(RimTextures[i]);
        }

        bodycolor = new Material[CarProfile.PlayerPaint.Length];
        for (int i = 0; i < bodycolor.Length; i++) bodycolor[i] = Paint("Body " + i, PaintText.hexToColor(CarProfile.PlayerPaint[i]));
        OpponentBody = Paint("Opponent Body", PaintText.hexToColor(CarProfile.OpponentPaint));

        PlayerDecal = DecalMaterial("Player Decal");
        OpponentDecal = DecalMaterial("Opponent Decal");
        PlayerRims = RimMaterial("Player Rims");
        OpponentRims = RimMaterial("Opponent Rims");

        Glass = Make("Glass", new Color(0.05f, 0.07f, 0.09f), gloss: 0.95f, metal: 0.2f);
        Rubber = Make("Rubber", new Color(0.07f, 0.07f, 0.075f), gloss: 0.15f, metal: 0f);
        Chrome = Make("Chrome", new Color(0.85f, 0.86f, 0.88f), gloss: 0.9f, metal: 1f);
        Trim = Make("Trim", new Color(0.04f, 0.04f, 0.045f), gloss: 0.4f, metal: 0.1f);
        HeadLight = Make("Head Light", new Color(1f, 0.97f, 0.88f), gloss: 0.9f, metal: 0f);
        HeadLight.SetColor("_EmissionColor", new Color(1f, 0.95f, 0.85f));
        TailLight = Make("Tail Light", new Color(0.8f, 0.05f, 0.05f), gloss: 0.8f, metal: 0f);
        TailLight.SetColor("_EmissionColor", new Color(0.6f, 0.02f, 0.02f));
    }

    /// <summary>Puts decal number <paramref name="number"/> (wrapped into range) on a decal material.</summary>
    public void SetDecal(Material decal, int number) => decal.SetTexture("_BaseMap", DecalTextures[Wrap(number, DecalTextures.Length)]);

    /// <summary>Puts rim number <paramref name="number"/> (wrapped into range) on a rim material.</summary>
    public void SetRims(Material rims, int number)
    {
        int i = Wrap(number, RimTextures.Length);
        rims.mainTexture = RimTextures[i];
        rims.SetTexture("_BumpMap", RimNormals[i]);
    }

    private static int Wrap(int n, int count) => ((n % count) + count) % count;

    private Material DecalMaterial(string name)
    {
        var m = Make(name, Color.white, gloss: 0.7f, metal: 0f);
        m.renderQueue = 3000;
        SetDecal(m, 0);
        return m;
    }

    private Material RimMaterial(string name)
    {
        var m = Make(name, Color.white, gloss: 0.8f, metal: 0.9f);
        SetRims(m, 0);
        return m;
    }

    private static Material Paint(string name, Color color)
    {
        var m = Make(name, color, gloss: 0.85f, metal: 0.3f);
        m.SetFloat("_Fresnel", 0.6f);
        return m;
    }

    private static Material Make(string name, Color color, float gloss, float metal)
    {
        var m = new Material { name = name, color = color };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Metallic", metal);
        return m;
    }
}
