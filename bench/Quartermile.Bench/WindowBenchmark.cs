/*
 * Runs scenes in a real window without a frame cap and prints frame times, managed allocation,
 * draw calls and triangles. Run reads the options and checks for a display, then calls RunScene
 * for one chosen scene or for the two default ones. RunScene makes a fresh runtime and host for
 * each scene, collects a time and an allocation reading per frame through the host's callback, and
 * computes the statistics once the host has returned. ManyObjects builds the synthetic scene,
 * whose objects Spin keeps turning.
 */
using System.Diagnostics;
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Scenes;

namespace Quartermile.Bench;

/// <summary>Frames in the window at 1280×720 (run it under a display, e.g. xvfb-run): the showcase and a 300-object scene, no vsync or frame cap.</summary>
internal static class WindowBenchmark
{
    /// <summary>
    /// Frames at the start of each scene left out of the statistics; they are added to the
    /// requested count, so the default of 600 runs 660.
    /// </summary>
    private const int Warmup = 60;
    /// <summary>
    /// Folder for screenshots, or null for none; Run sets it before the first RunScene call reads
    /// it.
    /// </summary>
    private static string? _screenshots;

    public static int Run(string[] args)
    {
        int frames = 600;
        int quality = 3;
        // Stops one short of the end because each option needs a value after it; an option given
        // last is ignored, and a repeated one takes its last value.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--quality") quality = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        if (!WindowHost.DisplayAvailable(out var why))
        {
            Console.WriteLine($"window: {why}");
            return 3;
        }
        bool allocationProbe = args.Contains("--allocations");
        int shotAt = Array.IndexOf(args, "--screenshots");
        _screenshots = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
        Console.WriteLine($"window: 1280x720, quality {quality} ({QualitySettings.Presets[quality].Name}), {frames} frames after {Warmup} warm-up frames");
        // Lives across all scenes of the run, so the type counts printed at the end are totals,
        // not per scene.
        using var types = allocationProbe ? new AllocationTypes() : null;
        int sceneAt = Array.IndexOf(args, "--scene");
        if (sceneAt >= 0 && sceneAt + 1 < args.Length)
        {
            // RunScene registers the object scene under 300, so that index works here too.
            int index = int.Parse(args[sceneAt + 1], System.Globalization.CultureInfo.InvariantCulture);
            RunScene("scene " + index, index, frames, quality, allocationProbe);
        }
        else
        {
            RunScene("showcase", ShowcaseScene.BuildIndex, frames, quality, allocationProbe);
            RunScene("300 objects", 300, frames, quality, allocationProbe);
        }
        if (types is not null)
            foreach (var (type, n) in types.Samples.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"    allocation samples {n,4}  {type}");
        return 0;
    }

    private static void RunScene(string label, int index, int frames, int quality, bool allocationProbe)
    {
        // Started before the runtime is made, so the first-frame time covers engine creation,
        // scene loading and window start-up.
        var startup = Stopwatch.StartNew();
        // Both lists get their full capacity up front, so they don't grow during the run and add
        // their own allocations to the readings.
        var times = new List<double>(frames + Warmup);
        var bytes = new List<long>(frames + Warmup);
        double firstFrame = -1;
        using var runtime = new EngineRuntime(new EngineOptions { Headless = false, Seed = 1 });
        GameSetup.Register(runtime);
        runtime.Scenes.Register(300, "300 objects", ManyObjects);
        runtime.GetSystem<RenderSystem>().SetQualityLevel(quality, true);
        runtime.LoadScene(index);
        var shots = _screenshots is null ? [] : new List<(double, string)> { (1.0, Path.Combine(_screenshots, $"{label.Replace(' ', '-')}-q{quality}.png")) };
        var host = new WindowHost(new HostOptions { DataFolder = Path.GetTempPath(), Frames = frames + Warmup, Screenshots = shots })
        {
            Uncapped = true,
            FrameTimed = seconds =>
            {
                if (firstFrame < 0) firstFrame = startup.Elapsed.TotalMilliseconds;
                times.Add(seconds * 1000.0);
                // This is a running total for the calling thread, so only differences between
                // readings mean anything, and work on other threads isn't counted.
                bytes.Add(GC.GetAllocatedBytesForCurrentThread());
            },
        };
        host.Run(runtime);
        var steady = times.Skip(Warmup).OrderBy(t => t).ToArray();
        // With 600 frames the median is index 300 and p99 index 594 of the sorted times.
        double median = steady[steady.Length / 2], p99 = steady[Math.Min(steady.Length - 1, (int)(steady.Length * 0.99))];
        // With 660 readings this takes the growth from reading 60 to 659 and divides by the 599
        // intervals between them.
        double perFrame = (bytes[^1] - bytes[Warmup]) / (double)(bytes.Count - 1 - Warmup);
        Console.WriteLine($"  {label,-12} median {median:F2} ms, p99 {p99:F2} ms ({1000 / median:F0} fps), {perFrame:F1} B managed/frame, "
            + $"{host.DrawCalls} draw calls, {host.Triangles.All / 1000.0:F1}k triangles ({host.Triangles.Shadows / 1000.0:F1}k for shadows), first frame {firstFrame:F0} ms after the engine was made");
        if (allocationProbe)
        {
            // Lists at most 12 frames after the warm-up whose total moved, which tells a steady
            // trickle from a few isolated bursts.
            int shown = 0;
            for (int i = Warmup + 1; i < bytes.Count && shown < 12; i++)
                if (bytes[i] != bytes[i - 1]) { Console.WriteLine($"    frame {i}: {bytes[i] - bytes[i - 1]} B"); shown++; }
        }
    }

    private static void ManyObjects()
    {
        var camera = new GameObject("Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 9, -26);
        camera.transform.LookAt(new Vector3(0, 0, 6));
        camera.AddComponent<Camera>().farClipPlane = 300f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Vec.Euler(45f, 30f, 0f);
        sun.AddComponent<Light>();
        // One warm and one cool point light, at x = -8 and x = 8, add to the sun's lighting.
        for (int i = 0; i < 2; i++)
        {
            var lamp = new GameObject("Lamp");
            lamp.transform.position = new Vector3(i == 0 ? -8 : 8, 3, 4);
            var l = lamp.AddComponent<Light>();
            l.type = LightType.Point;
            l.range = 12f;
            l.color = i == 0 ? new Color(1, 0.6f, 0.2f) : new Color(0.3f, 0.6f, 1f);
        }
        var floorMat = new Material { color = new Color(0.45f, 0.46f, 0.5f) };
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(80f, 1);
        floor.AddComponent<MeshRenderer>().sharedMaterial = floorMat;
        // Scenery-sized meshes: 12 to 256 triangles each.
        var meshes = new[] { Primitives.Box(Vector3.One), Primitives.Sphere(0.6f, 16, 8), Primitives.Cylinder(0.45f, 1.2f, 12) };
        var mats = new Material[6];
        for (int m = 0; m < mats.Length; m++)
        {
            // Hue advances by a sixth and stops at 5/6, so no two materials share a colour;
            // glossiness climbs from 0.2 to 0.8.
            mats[m] = new Material { color = Color.HSVToRGB(m / 6f, 0.7f, 0.9f) };
            mats[m].SetFloat("_Glossiness", 0.2f + 0.12f * m);
        }
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Object " + i);
            // Lays out 20 columns by 15 rows: x runs from -20.9 to 20.9, and the integer division
            // i / 20 takes z from -4 to 26.8.
            go.transform.position = new Vector3((i % 20 - 9.5f) * 2.2f, 0.6f, (i / 20) * 2.2f - 4f);
            go.transform.rotation = Vec.Euler(0, i * 17f, 0);
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i % meshes.Length];
            // Six materials are a multiple of three meshes, so each material always meets the same
            // mesh, giving 6 combinations and not 18.
            go.AddComponent<MeshRenderer>().sharedMaterial = mats[i % mats.Length];
            // Speeds run from 20 to 80 in steps of 10, repeating after seven objects.
            go.AddComponent<Spin>().speed = 20f + i % 7 * 10f;
        }
        // A canvas with one text puts UI work into the measured frames as well.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var label = new GameObject("Label");
        label.transform.SetParent(canvas.transform, false);
        label.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(400, 40));
        label.AddComponent<Text>().text = "300 objects";
    }

    private sealed class Spin : Script
    {
        public float speed;

        /// <summary>
        /// Scaling by deltaTime makes speed a rate in degrees per second, whatever the uncapped
        /// frame rate.
        /// </summary>
        protected override void Update() => transform.Rotate(0f, speed * Time.deltaTime, 0f);
    }
}
