/*
 * Checks that FinishCameraAim follows the object tagged "Player" and widens its view only when the
 * car is close. The car starts 40 m along z and is then moved onto the x axis, so the camera must
 * turn through a right angle before its field of view and direction are read.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;
using Quartermile.Race;

namespace Quartermile.Tests.Race;

public sealed class FinishCameraAimTests
{
    [Theory]
    // car far up the strip: the camera's own view; rolling by a few metres off: wide enough for the whole car
    [InlineData(40f, 34f, 34f)]
    [InlineData(3.6f, 60f, 76f)]
    public void The_finish_camera_widens_as_the_car_rolls_by_and_keeps_its_own_view_otherwise(float distance, float min, float max)
    {
        Camera? camera = null;
        GameObject? car = null;
        using var h = new SceneHarness(() =>
        {
            var eye = new GameObject("Finish camera");
            camera = eye.AddComponent<Camera>();
            camera.fieldOfView = 34f;
            eye.AddComponent<FinishCameraAim>();
            car = new GameObject("Player car") { tag = "Player" };
            car.transform.position = new Vector3(0f, 0f, 40f);
        });
        h.Frames(5);
        h.Step("the car at " + distance + " m", () => car!.transform.position = new Vector3(distance, 0f, 0f));
        h.Seconds(1.5);
        Assert.InRange(camera!.fieldOfView, min, max);
        // Aims 0.6 above the car's origin; a dot product over 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(camera.transform.forward, Vector3.Normalize(car!.transform.position + new Vector3(0, 0.6f, 0) - camera.transform.position)) > 0.99f);
    }
}
