/*
 * Checks that ShowroomCamera puts the car at the wanted point of the screen and at the wanted
 * distance, with the garage page closed or open. The page starts inactive and is opened only after
 * two frames, so the second case also covers the move from one framing to the other.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;
using Quartermile.Garage;

namespace Quartermile.Tests.Garage;

public sealed class ShowroomCameraTests
{
    [Theory]
    [InlineData(false, 0.2f, -0.02f)]
    [InlineData(true, -0.06f, -0.05f)]
    public void The_car_lands_where_the_open_page_wants_it(bool garagePage, float x, float y)
    {
        Camera? camera = null;
        GameObject? page = null;
        using var h = new SceneHarness(() =>
        {
            var eye = new GameObject("Main Camera");
            camera = eye.AddComponent<Camera>();
            camera.fieldOfView = 50f;
            var framing = eye.AddComponent<ShowroomCamera>();
            framing.distance = 7.6f;
            framing.screenShift = new Vector2(0.2f, -0.02f);
            page = new GameObject("Garage page");
            page.SetActive(false);
            framing.altPage = page;
            framing.altDistance = 9.2f;
            framing.altShift = new Vector2(-0.06f, -0.05f);
        });
        h.Frames(2);
        h.Step("open the page", () => page!.SetActive(garagePage));
        // Time for the camera to come to rest in its new framing before it is measured.
        h.Seconds(2);
        // The checks below rescale the point so the centre is 0 and the edges are -1 and 1: at 60%
        // of the width, (0.6 - 0.5) * 2 gives the shift of 0.2.
        var p = camera!.WorldToScreenPoint(ShowroomCamera.Centre);
        // Within a few pixels: the aim is worked out before the view turns to it.
        Assert.InRange((p.X / Screen.width - 0.5f) * 2f, x - 0.03f, x + 0.03f);
        Assert.InRange((p.Y / Screen.height - 0.5f) * 2f, y - 0.03f, y + 0.03f);
        Assert.InRange(Vector3.Distance(camera.transform.position, ShowroomCamera.Centre), garagePage ? 9.1f : 7.5f, garagePage ? 9.3f : 7.7f);
    }
}
