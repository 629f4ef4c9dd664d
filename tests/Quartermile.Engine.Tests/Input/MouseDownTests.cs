/*
 * Checks that a mouse press calls OnMouseDown on the script that shares an object with the
 * collider under the pointer. The scene has a camera at its default pose and a box ten units along
 * +Z, which (640, 360) hits and (20, 20) misses.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Tests.Input;

public class MouseDownTests
{
    private sealed class Clickable : Script
    {
        public int clicks;
        protected override void OnMouseDown() => clicks++;
    }

    [Theory]
    [InlineData(640f, 360f, 1)]
    [InlineData(20f, 20f, 0)]
    public void A_press_reaches_the_collider_under_the_pointer_only(float x, float y, int expected)
    {
        Clickable target = null!;
        using var h = new SceneHarness(() =>
        {
            new GameObject("camera").AddComponent<Camera>();
            var box = new GameObject("box");
            box.transform.position = new Vector3(0, 0, 10);
            box.AddComponent<BoxCollider>();
            target = box.AddComponent<Clickable>();
        });
        h.Frames(2);
        h.Runtime.Input.SetPointer(new Vector2(x, y));
        h.Runtime.Input.SetKey(KeyCode.Mouse0, true);
        // The button stays down for all three frames, so a count of 1 shows that the press counts,
        // not the holding.
        h.Frames(3);
        Assert.Equal(expected, target.clicks);
    }
}
