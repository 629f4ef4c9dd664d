/*
 * Opens its own window, builds a fixed scene, and times how long the loop takes to draw it. Run
 * does the setup once, then moves the cars and camera by frame number, sending each mesh through
 * Draw, which sets the colour and model matrix. All GPU work has to fall between InitWindow and
 * CloseWindow, because shaders and meshes belong to the window's graphics context. The first 30
 * frames are drawn but not recorded, and closing the window early gives a shorter list.
 */
using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Bench;

/// <summary>
/// The reference scene drawn with the window library alone, no engine: two car-sized boxes driving down a
/// 1 km ground past 200 lit boxes, a sun-lit and fogged shader, a sky gradient and a line of HUD text.
/// Run beside a game scene in the same process, its frame times say what the machine gives at that moment.
/// </summary>
internal static class AnchorScene
{
    /// <summary>
    /// The attribute and matrix names are those raylib binds by default, so renaming one
    /// disconnects it. Transforming normals by the plain model matrix is enough only because the
    /// meshes are scaled along their own axes and not rotated.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDir points away from the sun, hence the minus sign. Fog starts 60 units from the camera
    /// and is complete at 500; at 280, halfway, smoothstep gives 0.5.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 light = vec3(0.3, 0.32, 0.38) + vec3(1.0, 0.95, 0.85) * max(dot(n, -sunDir), 0.0);
            float f = smoothstep(60.0, 500.0, length(camPos - fragPos));
            finalColor = vec4(mix(colDiffuse.rgb * light, fogColor, f), 1.0);
        }
        """;

    /// <summary>Draws <paramref name="frames"/> frames at 1280×720, uncapped, and returns each frame's length in milliseconds.</summary>
    public static List<double> Run(int frames)
    {
        Ray.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        Ray.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        Ray.InitWindow(1280, 720, "anchor");
        Ray.SetTargetFPS(0);
        var shader = Ray.LoadShaderFromMemory(Vertex, Fragment);
        int locCam = Ray.GetShaderLocation(shader, "camPos");
        int locSun = Ray.GetShaderLocation(shader, "sunDir");
        int locFog = Ray.GetShaderLocation(shader, "fogColor");
        var fog = new Vector3(0.64f, 0.72f, 0.82f);
        // The fog colour again in bytes (0.64 × 255 ≈ 163), so distant objects fade into the
        // background; change both together.
        var fogColor = new RL.Color(163, 184, 209, 255);
        Ray.SetShaderValue(shader, locSun, Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)), RL.ShaderUniformDataType.Vec3);
        Ray.SetShaderValue(shader, locFog, fog, RL.ShaderUniformDataType.Vec3);

        var ground = Ray.GenMeshPlane(1000f, 1000f, 20, 20);
        var cube = Ray.GenMeshCube(1f, 1f, 1f);
        var material = Ray.LoadMaterialDefault();
        material.Shader = shader;
        var boxes = new (Matrix4x4 Model, RL.Color Color)[200];
        // The fixed seed gives the same boxes on each run, which keeps frame times comparable.
        var rng = new Random(3);
        for (int i = 0; i < boxes.Length; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var size = new Vector3(1f + (float)rng.NextDouble() * 4f, 1f + (float)rng.NextDouble() * 8f, 1f + (float)rng.NextDouble() * 4f);
            // Half the height as Y stands the box on the ground. Z runs from -100 to 795.5, within
            // the ground's -100 to 900.
            var at = new Vector3(side * (12f + (float)rng.NextDouble() * 40f), size.Y * 0.5f, -100f + i * 4.5f);
            boxes[i] = (Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), Ray.ColorFromHSV(i * 37 % 360, 0.5f, 0.8f));
        }
        var camera = new RL.Camera3D { Up = Vector3.UnitY, FovY = 55f, Projection = RL.CameraProjection.Perspective };
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int f = 0; f < frames + 30 && !Ray.WindowShouldClose(); f++)
        {
            // The cars cover 400 m over the run, accelerating, and the camera chases them.
            float t = f / (float)(frames + 30);
            // Position depends on the frame number, not the clock, so fast and slow machines draw
            // the same views: halfway through, t = 0.5 and z = 100.
            float z = 400f * t * t;
            camera.Position = new Vector3(0f, 2.4f, z - 7f);
            camera.Target = new Vector3(0f, 0.8f, z + 6f);
            Ray.SetShaderValue(shader, locCam, camera.Position, RL.ShaderUniformDataType.Vec3);
            Ray.BeginDrawing();
            // Depth must start each frame cleared: left from the frame before, it hides most of the scene.
            Ray.ClearBackground(fogColor);
            Ray.DrawRectangleGradientV(0, 0, 1280, 720, new RL.Color(70, 110, 170, 255), new RL.Color(163, 184, 209, 255));
            Ray.BeginMode3D(camera);
            Draw(ground, material, Matrix4x4.CreateTranslation(0f, 0f, 400f), new RL.Color(90, 110, 70, 255));
            Draw(cube, material, Matrix4x4.CreateScale(1.9f, 1.3f, 4.4f) * Matrix4x4.CreateTranslation(-1.6f, 0.65f, z), new RL.Color(200, 30, 30, 255));
            Draw(cube, material, Matrix4x4.CreateScale(1.9f, 1.3f, 4.4f) * Matrix4x4.CreateTranslation(1.6f, 0.65f, z + 1f), new RL.Color(30, 60, 200, 255));
            foreach (var (model, color) in boxes) Draw(cube, material, model, color);
            Ray.EndMode3D();
            Ray.DrawText($"{z * 3.6f / 10f:0} km/h   gear 3   {z:0} m", 20, 20, 30, RL.Color.White);
            Ray.DrawFPS(1180, 20);
            Ray.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (f >= 30) times.Add(now - last);
            // Updated in warm-up frames too, or the first recorded time would include all of them.
            last = now;
        }
        Ray.UnloadMesh(ground);
        Ray.UnloadMesh(cube);
        Ray.UnloadShader(shader);
        Ray.CloseWindow();
        return times;
    }

    private static void Draw(RL.Mesh mesh, RL.Material material, Matrix4x4 model, RL.Color color)
    {
        // Maps is a pointer, so this changes the maps shared by all copies of the material; the
        // colour must be set before each DrawMesh.
        unsafe { material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = color; }
        // System.Numerics keeps translation in the last row and raylib expects it in the last
        // column, hence the transpose.
        Ray.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }
}
