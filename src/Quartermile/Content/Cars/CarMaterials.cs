using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Cars;

/// <summary>
/// The shared car materials: one body material per car (showroom order, then the opponent models),
/// a rim material per rim number, a decal material per decal number, and glass, rubber, chrome and lights.
/// </summary>
public sealed class CarMaterials
{
    private readonly Material[] _rims = new Material[CarTextures.RimCount];
    private readonly Material[] _decals = new Material[CarTextures.DecalCount];

    /// <summary>Body materials of the player cars, by showroom index.</summary>
    public readonly Material[] bodycolor;
    /// <summary>Body materials of the opponent models.</summary>
    public readonly Material[] OpponentBodies;
    public readonly Material Glass, Rubber, Chrome, Trim, HeadLight, TailLight;

    /// <summary>Where the car meshes and textures come from (shared between engines that are handed the same library).</summary>
    public readonly CarContentLibrary Library;

    /// <summary>Makes every material; the textures come from <paramref name="library"/> (a library of its own when none is given).</summary>
    public CarMaterials(CarContentLibrary? library = null)
    {
        Library = library ?? new CarContentLibrary();
        bodycolor = Paints(CarProfile.PlayerPaint, "Body ");
        OpponentBodies = Paints(CarProfile.OpponentPaint, "Opponent Body ");
        Glass = Make("Glass", new Color(0.09f, 0.11f, 0.14f), gloss: 0.95f, metal: 0.2f);
        Glass.SetFloat("_Fresnel", 0.9f);
        Rubber = Make("Rubber", new Color(0.07f, 0.07f, 0.075f), gloss: 0.15f, metal: 0f);
        Chrome = Make("Chrome", new Color(0.85f, 0.86f, 0.88f), gloss: 0.9f, metal: 1f);
        Trim = Make("Trim", new Color(0.04f, 0.04f, 0.045f), gloss: 0.4f, metal: 0.1f);
        HeadLight = Make("Head Light", new Color(1f, 0.97f, 0.88f), gloss: 0.9f, metal: 0f);
        HeadLight.SetColor("_EmissionColor", new Color(1f, 0.95f, 0.85f));
        TailLight = Make("Tail Light", new Color(0.8f, 0.05f, 0.05f), gloss: 0.8f, metal: 0f);
        TailLight.SetColor("_EmissionColor", new Color(0.6f, 0.02f, 0.02f));
        for (int i = 0; i < _rims.Length; i++)
        {
            _rims[i] = Make("Rim " + i, Color.white, gloss: 0.8f, metal: 0.9f);
            int rim = i;
            var texture = Library.Texture(("rim", rim), () => CarTextures.Rim(rim));
            _rims[i].mainTexture = texture;
            _rims[i].SetTexture("_BumpMap", Library.Texture(("rim normal", rim), () => CarTextures.RimNormal(texture)));
        }
        for (int i = 0; i < _decals.Length; i++)
        {
            _decals[i] = Make("Decal " + i, Color.white, gloss: 0.7f, metal: 0f);
            int decal = i;
            _decals[i].mainTexture = Library.Texture(("decal", decal), () => CarTextures.Decal(decal));
            _decals[i].renderQueue = 3000;
        }
    }

    /// <summary>The rim material of a rim number (numbers outside the range wrap).</summary>
    public Material Rim(int number) => _rims[((number % _rims.Length) + _rims.Length) % _rims.Length];

    /// <summary>The decal material of a decal number (numbers outside the range wrap).</summary>
    public Material Decal(int number) => _decals[((number % _decals.Length) + _decals.Length) % _decals.Length];

    private static Material[] Paints(string[] hex, string prefix)
    {
        var result = new Material[hex.Length];
        for (int i = 0; i < hex.Length; i++)
        {
            result[i] = Make(prefix + i, PaintText.hexToColor(hex[i]), gloss: 0.85f, metal: 0.3f);
            result[i].SetFloat("_Fresnel", 1f);
        }
        return result;
    }

    private static Material Make(string name, Color color, float gloss, float metal)
    {
        var m = new Material { name = name, color = color };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Metallic", metal);
        return m;
    }
}
