using System.Numerics;
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Garage;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>
/// The paint stand: a press opens the colour-picker triangle above it and the car's body follows the picker live;
/// the next press closes it and stores the colour in the catalogue.
/// </summary>
public sealed class example : PaintCatalogueScript
{
    /// <summary>The picker object to create.</summary>
    public GameObject? ColorPickedTemplate;
    /// <summary>Body material of each car, by showroom index.</summary>
    public Material[] mat = [];

    /// <summary>Painting is under way.</summary>
    public bool isPaint;
    /// <summary>The picker object while painting.</summary>
    public GameObject? go;
    /// <summary>The picker inside <see cref="go"/>.</summary>
    public ColorPickerTriangle? CP;
    /// <summary>The car whose material is painted.</summary>
    public int index = 1;

    /// <inheritdoc />
    protected override void Start()
    {
        if (car is not null) index = car.selectedCarIndex;
    }

    /// <inheritdoc />
    protected override void OnMouseDown() => Press();

    /// <summary>A press on the booth (a click, or the paint panel's button): opens the picker, or closes it and stores the colour.</summary>
    public void Press()
    {
        if (isPaint) StopPaint();
        else StartPaint();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!isPaint) return;
        // Browsing to another car closes the booth, keeping the colour on the car that was painted.
        if (car is not null && car.selectedCarIndex != index)
        {
            StopPaint();
            return;
        }
        if (CP is not null && Body() is { } body) body.color = CP.TheColor;
    }

    /// <summary>Opens the picker 1.8 units above the stand, showing the car's colour.</summary>
    public void StartPaint()
    {
        if (car is null || ColorPickedTemplate is null) return;
        index = car.selectedCarIndex;
        go = Instantiate(ColorPickedTemplate, transform.position + new Vector3(0f, 1.8f, 0f), Quaternion.Identity);
        go.SetActive(true);
        go.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        CP = go.GetComponentInChildren<ColorPickerTriangle>();
        if (CP is null)
        {
            Debug.LogWarning("paint: the picker template has no colour-picker triangle");
            Destroy(go);
            go = null;
            return;
        }
        if (Body() is { } body) CP.SetNewColor(body.color);
        isPaint = true;
    }

    /// <summary>Closes the picker and stores the car's colour.</summary>
    public void StopPaint()
    {
        // The picker is removed at the end of the frame, so it is still usable here.
        Destroy(go);
        isPaint = false;
        if (CP is null || car is null || Body() is not { } body) return;
        // The text follows the paint codec's own rule (channels truncated), not the rounding of a byte colour.
        string text = PaintText.colorToHex(CP.SetNewColorAndGet(body.color));
        // The row of the car whose material was painted: the car on show may have changed since the booth opened.
        int s = index;
        using var db = new DataService(Catalogue);
        db.UpdatePaint(new CarPaint { carpaint_id = s, car_id = s, car_paint = text });
    }

    /// <summary>Loads the paint rows of the car on show.</summary>
    public void StartdbPaint() => getColorFromDB();

    private Material? Body() => index >= 0 && index < mat.Length ? mat[index] : null;
}
