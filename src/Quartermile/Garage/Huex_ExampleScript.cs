using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Garage;

/// <summary>Loads the car's stored colour into the colour panel at start, then paints one material with the panel's colour every frame.</summary>
public sealed class Huex_ExampleScript : PaintCatalogueScript
{
    /// <summary>The colour panel.</summary>
    public HuexColorPicker? Huex;
    /// <summary>The material painted every frame.</summary>
    public Material? material;
    /// <summary>Colour given from outside.</summary>
    public Color externalColor;
    /// <summary>Colour last pushed to the panel.</summary>
    public Color internalColor;

    /// <inheritdoc />
    protected override void Start()
    {
        getColorFromDB();
        if (_names.Length == 0)
        {
            Debug.LogWarning($"paint: car {car?.selectedCarIndex} has no paint row; the panel keeps its colour");
            return;
        }
        if (!PaintText.TryHexToColor(_names[0], out var colour))
        {
            Debug.LogWarning($"paint: '{_names[0]}' is not a colour; the panel keeps its colour");
            return;
        }
        internalColor = colour;
        externalColor = colour;
        if (Huex is not null) Huex.color = colour;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Huex is null) return;
        if (internalColor != externalColor)
        {
            Huex.color = externalColor;
            internalColor = externalColor;
        }
        if (material is not null) material.color = Huex.color;
    }
}
