/*
 * Checks the paint booth, the triangle picker and the paint panel, the booth and the panel on
 * GarageRig's scene and the picker also by itself. While the booth is open, colour flows from the
 * picker to the body material; the catalogue gets it as hex text only when a second press closes
 * the booth.
 */
using System.Numerics;
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Garage;

namespace Quartermile.Tests.Garage;

public class PaintTests
{
    private static string StoredPaint(int car)
    {
        using var db = new DataService("existing1.db");
        // Single throws on a missing or a doubled row, so either fails the test.
        return db.GetCarPaint().Single(p => p.carpaint_id == car).car_paint!;
    }

    [Fact]
    public void Two_presses_open_and_close_one_picker_and_store_the_colour_once_opaque()
    {
        using var rig = new GarageRig();
        rig.PressScreenCentre();
        Assert.True(rig.Paint.isPaint);
        // The rig's stand is at (2, 0, 0), so the picker opens 1.8 units above it.
        Assert.Equal(new Vector3(2f, 1.8f, 0f), rig.Paint.go!.transform.position);
        Assert.Equal(new Vector3(1.3f), rig.Paint.go.transform.localScale);
        Assert.Equal(PaintText.hexToColor("D8D2C4"), rig.Paint.CP!.TheColor);
        rig.H.Step("drag the ring to red, then into the hue corner", () =>
        {
            Assert.True(rig.Paint.CP!.Pick(new Vector2(0.45f, 0f)));
            // Pulled in by a thousandth, the point lies just inside the triangle and not on its
            // very tip.
            Assert.True(rig.Paint.CP.Pick(ColorPickerTriangle.Corner(0) * 0.999f));
        });
        rig.H.Frames(1);
        // The body already shows red, but the row must keep its old colour until the booth is
        // closed.
        Assert.Equal("D8D2C4", StoredPaint(0));
        Assert.True(rig.Bodies[0].color.r > 0.99f && rig.Bodies[0].color.g < 0.01f);
        rig.PressScreenCentre();
        rig.H.Frames(1);
        Assert.False(rig.Paint.isPaint);
        Assert.Empty(EngineObject.FindObjectsOfType<ColorPickerTriangle>());
        string stored = StoredPaint(0);
        // 0.999 of full red: the codec truncates to FE.
        Assert.Equal("FE0000", stored);
        Assert.Equal(1f, PaintText.hexToColor(stored).a);
    }

    /// <summary>
    /// The grey and black rows have no hue of their own, so they test that the weights alone can
    /// hold a colour.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.6f, 0.9f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void The_triangle_holds_every_opaque_colour_exactly(float r, float g, float b)
    {
        using var h = new Quartermile.Engine.Hosting.SceneHarness();
        var picker = new GameObject("p").AddComponent<ColorPickerTriangle>();
        var back = picker.SetNewColorAndGet(new Color(r, g, b, 0.25f));
        Assert.Equal(1f, back.a);
        Assert.Equal(r, back.r, 5);
        Assert.Equal(g, back.g, 5);
        Assert.Equal(b, back.b, 5);
        // Mixing again from the picker's hue and weights shows that its stored state, not just the
        // returned value, holds the colour.
        var mixed = ColorPickerTriangle.Mix(picker.hue, picker.weights);
        Assert.Equal(back.r, mixed.r, 5);
        Assert.Equal(back.g, mixed.g, 5);
        Assert.Equal(back.b, mixed.b, 5);
    }

    [Fact]
    public void The_panel_starts_with_the_stored_colour_and_follows_a_colour_given_from_outside()
    {
        using var rig = new GarageRig();
        rig.H.Frames(1);
        Assert.Equal(PaintText.hexToColor("D8D2C4").r, rig.Huex.Huex!.color.r, 5);
        Assert.Equal(rig.Huex.Huex.color, rig.Huex.material!.color);
        rig.H.Step("outside colour", () => rig.Huex.externalColor = new Color(0f, 0f, 1f));
        rig.H.Frames(1);
        Assert.Equal(new Color(0f, 0f, 1f), rig.Huex.material.color);
    }
}
