/*
 * Checks which camera counts as the main one and how a strip mesh recycles and fades its quads.
 * Each test builds its objects in the harness callback, advances frames or seconds, then reads the
 * resulting state. Frames must run after points are added, because the mesh is inspected only
 * after the strip has updated it.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Tests.Rendering;

public class SceneRenderingTests
{
    [Fact]
    public void The_enabled_camera_with_the_highest_depth_draws()
    {
        Camera low = null!, high = null!;
        using var h = new SceneHarness(() =>
        {
            low = new GameObject("low").AddComponent<Camera>();
            high = new GameObject("high").AddComponent<Camera>();
            low.depth = -1;
            high.depth = 2;
        });
        h.Frames(1);
        Assert.Same(high, Camera.main);
        high.enabled = false;
        Assert.Same(low, Camera.main);
        high.enabled = true;
        // The camera is enabled again first, so only its inactive object can rule it out here.
        high.gameObject.SetActive(false);
        Assert.Same(low, Camera.main);
    }

    [Fact]
    public void A_strip_reuses_its_oldest_quads_and_fades_them_out()
    {
        StripMesh strip = null!;
        using var h = new SceneHarness(() =>
        {
            strip = new GameObject("skids").AddComponent<StripMesh>();
            strip.capacity = 4;
            strip.fadeSeconds = 1f;
        });
        h.Frames(1);
        // Seven points make six quads, two more than the capacity of four, so the quads starting
        // at z 0 and 1 are overwritten.
        for (int i = 0; i < 7; i++) strip.AddPoint(new Vector3(0, 0, i), Vector3.UnitY, Vector3.UnitX, 0.3f, 1f);
        h.Frames(1);
        var mesh = strip.mesh!;
        Assert.Equal(4, strip.segmentCount);
        Assert.Equal(16, mesh.vertexCount);
        // The ring holds the last four quads: z from 2 to 6, lifted off the ground, 0.3 m wide.
        float minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var v in mesh.vertices) { minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z); }
        Assert.Equal(2f, minZ, 4);
        Assert.Equal(6f, maxZ, 4);
        Assert.Equal(strip.lift, mesh.vertices[0].Y, 4);
        Assert.Equal(0.3f, Vector3.Distance(mesh.vertices[1], mesh.vertices[2]), 4);
        Assert.True(mesh.bounds.Contains(new Vector3(0, strip.lift, 4)));

        byte before = mesh.colors32[0].a;
        // Half of the one-second fade should leave about half the alpha; the next 0.6 s passes its
        // end.
        h.Seconds(0.5);
        Assert.InRange(mesh.colors32[0].a, before / 2 - 12, before / 2 + 12);
        h.Seconds(0.6);
        Assert.All(mesh.colors32, c => Assert.Equal(0, c.a));

        // After a break, one point has no partner to form a quad with, so the count stays at four.
        strip.Break();
        strip.AddPoint(new Vector3(5, 0, 0), Vector3.UnitY, Vector3.UnitX, 0.3f, 1f);
        Assert.Equal(4, strip.segmentCount); // a new ribbon starts without joining the old one
    }
}
