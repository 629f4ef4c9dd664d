/*
 * Checks that anchored UI elements land where their anchors, pivots and offsets put them, and that
 * the two offset corners can be edited separately. The theory builds its elements inside the
 * harness callback, sets the window size, runs one frame and only then reads the scale and
 * rectangles. Horizontal and vertical expectations come from the window size divided by the scale,
 * so one set of formulas serves each size.
 */
using System.Numerics;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.UI;

namespace Quartermile.Engine.Tests.UI;

public class RectTransformLayoutTests
{
    [Theory]
    // width, height: a bottom-right button 200×80 at 20 px from the corner (canvas units), a stretched bar with 10-unit margins.
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1.41421356f)]
    [InlineData(1024, 768, 0.8f)]
    [InlineData(700, 700, 0.546875f)]
    public void Anchors_and_pivots_place_elements_at_every_window_size(int width, int height, float expectedScale)
    {
        RectTransform corner = null!, bar = null!, child = null!;
        Canvas canvas = null!;
        using var h = new SceneHarness(() =>
        {
            canvas = UITestScene.Canvas();
            corner = UITestScene.Element("corner", canvas.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 80)).GetComponent<RectTransform>()!;
            bar = UITestScene.Element("bar", canvas.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-20, 40)).GetComponent<RectTransform>()!;
            child = UITestScene.Element("child", corner.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 20)).GetComponent<RectTransform>()!;
        });
        h.Runtime.ScreenWidth = width;
        h.Runtime.ScreenHeight = height;
        h.Frames(1);

        float s = canvas.scaleFactor;
        Assert.Equal(expectedScale, s, 4);
        float unitsW = width / s, unitsH = height / s;

        // With anchor and pivot both at the bottom right, the left edge is the canvas width minus
        // 20 offset and 200 width. At 1920×1080 the scale is 1.5, the canvas 1280 units wide and x
        // 1060.
        var c = corner.CanvasRect();
        Assert.Equal(unitsW - 220f, c.x, 3);
        Assert.Equal(20f, c.y, 3);
        Assert.Equal(200f, c.width, 3);

        // Screen y counts down from the top while canvas y counts up, so the button's top edge, 20
        // + 80 = 100 units up, becomes height - 100 * s: 930 at 1920×1080.
        var screen = corner.ScreenRect();
        Assert.Equal((unitsW - 220f) * s, screen.x, 2);
        Assert.Equal(height - 100f * s, screen.y, 2);
        Assert.Equal(80f * s, screen.height, 2);

        // Across a stretched axis the size is added to the anchor span, so -20 leaves 10 units on
        // each side. The top sits 10 below the canvas top and the 40 height puts y at unitsH - 50.
        var b = bar.CanvasRect();
        Assert.Equal(10f, b.x, 3);
        Assert.Equal(unitsW - 20f, b.width, 3);
        Assert.Equal(unitsH - 50f, b.y, 3);

        var k = child.CanvasRect();
        Assert.Equal(c.center.X, k.center.X, 3);
        Assert.Equal(c.center.Y, k.center.Y, 3);
    }

    [Fact]
    public void Offsets_round_trip_through_position_and_size()
    {
        using var h = new SceneHarness(() => { });
        h.Frames(1);
        var rt = new Quartermile.Engine.Core.GameObject("r").AddComponent<RectTransform>();
        rt.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // Moving the lower-left corner has to resize the element, not shift it, so offsetMax must
        // keep its value.
        rt.offsetMin = new Vector2(5, 5);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        Assert.Equal(new Vector2(5, 5), rt.offsetMin);
    }
}
