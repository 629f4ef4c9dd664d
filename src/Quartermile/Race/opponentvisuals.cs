using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;

namespace Quartermile.Race;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>
/// Dresses both cars when the race scene starts: the opponent gets a random decal, rim set and body
/// colour; the player's car gets the paint, decal and rims the garage stored for it in the catalogue.
/// The materials are shared assets, so the dressing holds for every object that uses them.
/// </summary>
public sealed class opponentvisuals : Script
{
    public Material? decal;
    public Material? rims;
    public Material? body;
    public Texture2D?[] decals = [];
    public Texture2D?[] rimsM = [];
    public Texture2D?[] rimsB = [];
    /// <summary>The opponent's body colour channels drawn for this race, 0..1.</summary>
    public float hudColor_R, hudColor_G, hudColor_B;
    public Color color;
    /// <summary>The player's body material per car, by the stored car index.</summary>
    public Material?[] playercar = [];
    public Material? playerdecal;
    public Material? playerrims;
    /// <summary>Decal images for the player, by the catalogue's decal number.</summary>
    public Texture2D?[] playerdecals = [];
    /// <summary>Rim colour images for the player, by the catalogue's rim number.</summary>
    public Texture2D?[] playerrimsM = [];
    public Texture2D?[] playerrimsB = [];

    protected override void Start()
    {
        UpdateDecal();
        UpdateRims();
        DressPlayer();
    }

    /// <summary>A random decal of the first ten for the opponent.</summary>
    public void UpdateDecal()
    {
        int d = Random.Range(0, 10);
        if (!InRange(decals, d, nameof(decals))) return;
        decal?.SetTexture("_BaseMap", decals[d]);
    }

    /// <summary>A random rim set of the first four and a random body colour for the opponent.</summary>
    public void UpdateRims()
    {
        int r = Random.Range(0, 4);
        if (InRange(rimsM, r, nameof(rimsM)) && InRange(rimsB, r, nameof(rimsB)) && rims is not null)
        {
            rims.mainTexture = rimsM[r];
            rims.SetTexture("_BumpMap", rimsB[r]);
        }
        hudColor_R = Random.Range(0f, 1f);
        hudColor_G = Random.Range(0f, 1f);
        hudColor_B = Random.Range(0f, 1f);
        color = new Color(hudColor_R, hudColor_G, hudColor_B, 1f);
        body?.SetColor("_BaseColor", color);
    }

    /// <summary>The colour of a paint text ("#", "0x" prefixes and an alpha pair accepted).</summary>
    public Color hexToColor(string hex) => PaintText.hexToColor(hex);

    private void DressPlayer()
    {
        int c = PrefStore.GetInt("menuSelectedCar");
        List<CarPaint> paints;
        List<Cars> cars;
        using (var data = new DataService("existing1.db"))
        {
            paints = data.GetCarPaint();
            cars = data.GetCars();
        }
        CarPaint? paint = null;
        foreach (var p in paints) if (p.carpaint_id == c) { paint = p; break; }
        Cars? car = null;
        foreach (var row in cars) if (row.Id == c) { car = row; break; }
        if (paint is null || car is null)
        {
            Debug.LogError($"opponentvisuals: the catalogue has no {(paint is null ? "paint" : "car")} record for car {c}; the player's car keeps its look");
            return;
        }
        if (InRange(playercar, c, nameof(playercar))) playercar[c]?.SetColor("_Color", hexToColor(paint.car_paint ?? ""));
        if (InRange(playerdecals, car.Decals, nameof(playerdecals))) playerdecal?.SetTexture("_BaseMap", playerdecals[car.Decals]);
        if (InRange(playerrimsM, car.Rims, nameof(playerrimsM)) && InRange(playerrimsB, car.Rims, nameof(playerrimsB)) && playerrims is not null)
        {
            playerrims.mainTexture = playerrimsM[car.Rims];
            playerrims.SetTexture("_BumpMap", playerrimsB[car.Rims]);
        }
    }

    private bool InRange<T>(T[] array, int index, string field)
    {
        if ((uint)index < (uint)array.Length) return true;
        Debug.LogError($"opponentvisuals: {field} has {array.Length} entries, index {index} is outside it");
        return false;
    }
}
