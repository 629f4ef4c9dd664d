/*
 * Times how long the GPU takes to fill the window with each lit shader variant and prints the
 * result relative to raylib's default shader. Run compiles the variants, builds one quad, one
 * texture and one material that all of them share, then loops over rounds in which each variant
 * draws the same layers once. Samples go into one list per variant, matched by index to the
 * variant list, and are sorted only after the last round. Entry 0 must stay the default shader,
 * because each ratio is taken against its median.
 */
using System.Diagnostics;
using System.Numerics;
using Quartermile.Engine.Rendering;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Quartermile.Bench;

/// <summary>
/// The fill cost of each lit shader variant: full-window quads drawn with it, depth test and blending off, waiting
/// for the rasteriser, rounds of every variant interleaved so the machine's load falls on all alike. The raylib
/// default shader is the anchor. Needs a display.
/// </summary>
internal static unsafe class ShaderCostBenchmark
{
    public static int Run(string[] args)
    {
        // A missing or unreadable first argument gives 40 rounds; zero still runs the warm-up
        // rounds but records nothing, so only the header line prints.
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 40;
        const int layers = 8;
        Ray.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        Ray.InitWindow(1280, 720, "shader cost");
        Ray.SetTargetFPS(0);
        var variants = new List<(string Name, RL.Shader Shader)> { ("raylib default (anchor)", new RL.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }) };
        foreach (var (name, key) in new[]
        {
            ("unlit", LitShader.Unlit), ("unlit textured", LitShader.Unlit | LitShader.Textured), ("lit matte", 0), ("lit matte point lights (none lit)", LitShader.PointLights),
            ("lit matte textured", LitShader.Textured), ("lit specular", LitShader.Specular), ("lit specular rim", LitShader.Specular | LitShader.Rim),
            ("lit specular rim normal map", LitShader.Specular | LitShader.Rim | LitShader.NormalMap | LitShader.Textured),
        })
        {
            var s = Ray.LoadShaderFromMemory(LitShader.Vertex, LitShader.FragmentFor(key));
            // A variant that fails the check is reported and left out, so later loops must index
            // the list built here and not the table above.
            if (!Ray.IsShaderValid(s)) { Console.WriteLine($"{name}: did not compile"); continue; }
            variants.Add((name, s));
        }
        var quad = Ray.GenMeshPlane(2f, 2f, 1, 1);
        var img = Ray.GenImageChecked(128, 128, 8, 8, RL.Color.Gray, RL.Color.White);
        var tex = Ray.LoadTextureFromImage(img);
        Ray.GenTextureMipmaps(ref tex);
        Ray.UnloadImage(img);
        var material = Ray.LoadMaterialDefault();
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
        // The plane (y up) turned to face the camera, filling the view at 1 m.
        var camera = new RL.Camera3D { Position = new Vector3(0, 0, 1f), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 90f, Projection = RL.CameraProjection.Perspective };
        // System.Numerics treats vectors as rows, hence the transpose for raylib. The 2x2 plane
        // becomes 4.8 by 2.8, while a 90 degree view at 1 m shows about 3.56 by 2, so the quad
        // overfills the window.
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(2.4f, 1f, 1.4f) * Matrix4x4.CreateRotationX(MathF.PI / 2));
        var times = new List<double>[variants.Count];
        for (int v = 0; v < times.Length; v++) times[v] = new List<double>(rounds);
        var clock = new Stopwatch();
        // Rounds -3 to -1 are warm-up: they draw like the rest but are not recorded.
        for (int round = -3; round < rounds && !Ray.WindowShouldClose(); round++)
        {
            for (int v = 0; v < variants.Count; v++)
            {
                var shader = variants[v].Shader;
                // A lookup gives -1 when the variant has no such uniform, and the set is then
                // skipped.
                int loc = Ray.GetShaderLocation(shader, "baseColor");
                if (loc >= 0) Ray.SetShaderValue(shader, loc, Vector4.One, RL.ShaderUniformDataType.Vec4);
                int uv = Ray.GetShaderLocation(shader, "uvScale");
                if (uv >= 0) Ray.SetShaderValue(shader, uv, Vector2.One, RL.ShaderUniformDataType.Vec2);
                int gloss = Ray.GetShaderLocation(shader, "glossiness");
                if (gloss >= 0) Ray.SetShaderValue(shader, gloss, 0.6f, RL.ShaderUniformDataType.Float);
                material.Shader = shader;
                Ray.BeginDrawing();
                Ray.ClearBackground(RL.Color.Black);
                Ray.BeginMode3D(camera);
                Rlgl.DisableDepthTest();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableColorBlend();
                // Flushing and waiting here keeps the clear and the state changes out of the timed
                // span; the same pair after the draws makes the clock include their completion.
                Rlgl.DrawRenderBatchActive();
                GlNative.TryFinish();
                clock.Restart();
                for (int k = 0; k < layers; k++) Ray.DrawMesh(quad, material, model);
                Rlgl.DrawRenderBatchActive();
                GlNative.TryFinish();
                double ms = clock.Elapsed.TotalMilliseconds / layers;
                Rlgl.EnableColorBlend();
                Rlgl.EnableDepthTest();
                Ray.EndMode3D();
                Ray.EndDrawing();
                if (round >= 0) times[v].Add(ms);
            }
        }
        Console.WriteLine($"shader-cost: ms per 1280x720 full-window layer, {rounds} interleaved rounds of {layers} layers; load average {File.ReadAllText("/proc/loadavg")[..14]}");
        for (int v = 0; v < variants.Count; v++)
        {
            var t = times[v];
            // Sorting makes the percentiles plain index picks: 40 samples give indices 4, 20 and
            // 36. The anchor is sorted first, so its median is ready for each ratio.
            t.Sort();
            if (t.Count == 0) continue;
            var a = times[0];
            Console.WriteLine($"  {variants[v].Name,-30} median {t[t.Count / 2],6:0.000} ms  (p10 {t[t.Count / 10],6:0.000}, p90 {t[t.Count * 9 / 10],6:0.000}); {t[t.Count / 2] / a[a.Count / 2],5:0.00}x the anchor");
        }
        Ray.UnloadTexture(tex);
        Ray.CloseWindow();
        return 0;
    }
}
