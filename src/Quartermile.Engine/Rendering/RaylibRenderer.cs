using System.Numerics;
using System.Runtime.CompilerServices;
using Quartermile.Engine.Core;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Quartermile.Engine.Rendering;

/// <summary>Draws the scene with raylib: the highest-depth camera, lit meshes, terrain, ground shadows, blended meshes and particles, then the screen pass.</summary>
/// <remarks>
/// The world is left-handed (x right, y up, z forward). GL is right-handed, so the view transform mirrors z and the
/// front faces (clockwise in the world) are kept by culling GL's front faces instead of its back faces.
/// </remarks>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDebugDraw
{
    private const int RlQuads = 0x0007;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly LitProgram?[] _programs = new LitProgram?[LitShader.VariantCount];
    private readonly LitProgram _default;
    private readonly RL.Shader _flat;
    private RL.Material _material;
    private RL.Material _shadowMaterial;
    private readonly RL.Texture2D _white;
    private readonly RL.Texture2D _flatNormal;
    private readonly Texture2D _puff;
    private readonly Mesh _proxyBox = Primitives.Box(Vector3.One);
    private RL.RenderTexture2D _target;
    private bool _hasTarget;
    private float _scale = 1f;
    private bool _smoothEdges;
    private readonly bool _fast;
    private readonly RL.Shader _fxaa;
    /// <summary>The program particles without a texture of their own are drawn with, when it compiled (<see cref="_hasDisc"/>).</summary>
    private readonly RL.Shader _disc;
    private readonly bool _hasDisc;
    private readonly int _locFxaaTexel;
    private LitProgram? _program;
    private int _frameStamp;
    private int _pointsThisFrame;
    private uint _boundBase, _boundNormal, _boundEmission;
    private Matrix4x4 _viewProjection;
    private readonly int _locFlatMvp, _locFlatModel, _locFlatNormal;
    private readonly int _locShadowColor, _locShadowUvScale;

    private readonly Vector4[] _pointPos = new Vector4[4];
    private readonly Vector3[] _pointColor = new Vector3[4];
    private readonly float[] _pointDist = new float[4];
    private readonly List<MeshRenderer> _blended = new(64);
    private readonly List<float> _blendedDepth = new(64);
    private readonly List<MeshRenderer> _bakedShadows = new(64);
    private readonly int[] _order = new int[4096];
    private OpaqueDraw[] _opaque = new OpaqueDraw[256];

    /// <summary>An opaque draw of the frame: where it comes in the pass, its renderer, the point lights reaching it and its program.</summary>
    private struct OpaqueDraw : IComparable<OpaqueDraw>
    {
        public long Order;
        public int Renderer, Lights;
        public LitProgram Program;
        public readonly int CompareTo(OpaqueDraw other) => Order.CompareTo(other.Order);
    }

    private Matrix4x4 _viewLh;
    private float _tanY, _tanX, _near, _far;
    private readonly System.Diagnostics.Stopwatch _frameClock = new();

    /// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
    private sealed class LitProgram
    {
        public readonly RL.Shader Shader;
        public readonly int Mvp, Model, NormalMatrix, Tex0, Tex1, Tex2;
        public readonly int BaseColor, Emission, Gloss, Metallic, Fresnel, Bump, UvScale, UvOffset;
        public readonly int CamPos, SunDir, SunColor, Ambient, PointPos, PointColor, PointCount, FogColor, FogRange;
        public Material? LastMaterial;
        public int FrameStamp = -1;
        /// <summary>Which of the frame's point lights the program holds (bit per light; −1 none sent yet this frame).</summary>
        public int LightMask = -1;
        /// <summary>The variant key it was compiled for (−1: the default shader).</summary>
        public int Key = -1;
        /// <summary>The passes it has drawn in (bits of the pass kinds).</summary>
        public int Warmed;

        public LitProgram(RL.Shader shader)
        {
            Shader = shader;
            Mvp = Loc(shader, "mvp"); Model = Loc(shader, "matModel"); NormalMatrix = Loc(shader, "matNormal");
            Tex0 = Loc(shader, "texture0"); Tex1 = Loc(shader, "texture1"); Tex2 = Loc(shader, "texture2");
            BaseColor = Loc(shader, "baseColor"); Emission = Loc(shader, "emission"); Gloss = Loc(shader, "glossiness");
            Metallic = Loc(shader, "metallic"); Fresnel = Loc(shader, "fresnel"); Bump = Loc(shader, "bumpScale");
            UvScale = Loc(shader, "uvScale"); UvOffset = Loc(shader, "uvOffset"); CamPos = Loc(shader, "camPos");
            SunDir = Loc(shader, "sunDir"); SunColor = Loc(shader, "sunColor"); Ambient = Loc(shader, "ambient");
            PointPos = Loc(shader, "pointPos"); PointColor = Loc(shader, "pointColor"); PointCount = Loc(shader, "pointCount");
            FogColor = Loc(shader, "fogColor"); FogRange = Loc(shader, "fogRange");
        }
    }

    public RaylibRenderer(bool safeDraw = false)
    {
        // The plain lit variant is made now (the others when a material first needs them), so a broken driver shows at once.
        _default = new LitProgram(new RL.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() });
        var plain = Program(0);
        _flat = Ray.LoadShaderFromMemory(LitShader.Vertex, LitShader.ShadowFragment);
        if (!Ray.IsShaderValid(_flat)) _flat = plain.Shader;
        _material = Ray.LoadMaterialDefault();
        _material.Shader = plain.Shader;
        _shadowMaterial = Ray.LoadMaterialDefault();
        _shadowMaterial.Shader = _flat;

        _locShadowColor = Loc(_flat, "shadowColor"); _locShadowUvScale = Loc(_flat, "uvScale");
        _locFlatMvp = Loc(_flat, "mvp"); _locFlatModel = Loc(_flat, "matModel"); _locFlatNormal = Loc(_flat, "matNormal");
        _fxaa = Ray.LoadShaderFromMemory(null, LitShader.EdgeSmoothing);
        _locFxaaTexel = Ray.IsShaderValid(_fxaa) ? Loc(_fxaa, "texel") : -1;
        _disc = Ray.LoadShaderFromMemory(null, LitShader.SoftDiscParticle);
        _hasDisc = Ray.IsShaderValid(_disc);
        // Drawing meshes straight from their vertex arrays avoids re-binding the program, textures and buffers per mesh.
        _fast = !safeDraw && GlNative.Probe();

        var whiteImg = Ray.GenImageColor(1, 1, RL.Color.White);
        _white = Ray.LoadTextureFromImage(whiteImg);
        Ray.UnloadImage(whiteImg);
        var flatImg = Ray.GenImageColor(1, 1, new RL.Color(128, 128, 255, 255));
        _flatNormal = Ray.LoadTextureFromImage(flatImg);
        Ray.UnloadImage(flatImg);
        _puff = ProceduralTextures.SoftDisc(64);
        // The point-light upload is first called when a light first reaches a mesh (an exhaust flame at the first
        // shift): binding that native call then cost a racing frame an allocation. Bound here, with nothing to set.
        fixed (Vector4* pp = _sentPos) Ray.SetShaderValueV(plain.Shader, -1, pp, RL.ShaderUniformDataType.Vec4, 0);
    }

    private static int Loc(RL.Shader s, string name) => Ray.GetShaderLocation(s, name);

    /// <summary>The program of a variant key, compiled on first use; a variant that does not compile falls back to a simpler one.</summary>
    private LitProgram Program(int key)
    {
        key = LitShader.Normalise(key);
        if (_programs[key] is { } made) return made;
        var shader = Ray.LoadShaderFromMemory(LitShader.VertexFor(key), LitShader.FragmentFor(key));
        LitProgram program;
        if (Ray.IsShaderValid(shader)) program = new LitProgram(shader) { Key = key };
        else
        {
            int simpler = LitShader.Simpler(key);
            Debug.LogError($"the lit shader variant {key} did not compile; using {(simpler < 0 ? "the default shader" : "variant " + simpler)}");
            program = simpler < 0 ? _default : Program(simpler);
        }
        _programs[key] = program;
        return program;
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame (shadow copies included).</summary>
    public int Triangles { get; private set; }

    /// <summary>Triangles submitted by the sun's ground shadows in the last frame.</summary>
    public int ShadowTriangles { get; private set; }

    /// <summary>Draws the screen-space layers (interface, immediate panel, overlays) after the scene.</summary>
    public Action? ScreenPass { get; set; }

    /// <summary>Called with the back buffer complete, before it is shown (screenshots).</summary>
    public Action? BeforePresent { get; set; }

    /// <summary>The physics debug overlay (F4).</summary>
    public bool ShowPhysicsDebug { get; set; }

    /// <summary>Scales the 3D view's resolution to hold the frame rate (null: the quality level's resolution, fixed).</summary>
    public ResolutionGovernor? Governor { get; set; }

    /// <summary>The 3D view's resolution scale of the last frame (quality level and governor together).</summary>
    public float ViewScale { get; private set; } = 1f;

    /// <summary>How long the last frame's drawing took, milliseconds, rasterising included when the governor runs.</summary>
    public double DrawMilliseconds { get; private set; }

    private bool _glMissing;

    /// <summary>Where each part of the frame's drawing goes (benchmarks); null: not measured.</summary>
    /// <remarks>Measuring waits for the rasteriser at every part's end, which costs some overlap of its own.</remarks>
    public FramePasses? Passes { get; set; }

    private uint _fragmentCounter;

    private void PassDone(FramePass pass)
    {
        if (Passes is null || _glMissing || !OperatingSystem.IsLinux()) return;
        long fragments = _fragmentCounter != 0 ? GlNative.EndFragments(_fragmentCounter) : 0;
        _glMissing = !GlNative.TryFinish();
        Passes.Mark(pass, _frameClock.Elapsed.TotalMilliseconds, fragments);
        if (_fragmentCounter != 0 && pass != FramePass.Present) GlNative.BeginFragments(_fragmentCounter);
    }

    private void BeginPasses()
    {
        if (Passes is null || _glMissing || !OperatingSystem.IsLinux()) return;
        Passes.Begin();
        if (_fragmentCounter == 0) _fragmentCounter = GlNative.TryCreateFragmentCounter();
        if (_fragmentCounter != 0) GlNative.BeginFragments(_fragmentCounter);
    }

    private void DepthFunc(uint func)
    {
        if (!_glMissing && OperatingSystem.IsLinux()) _glMissing = !GlNative.TryDepthFunc(func);
    }

    /// <summary>Draws the physics debug overlay when the scene has no drawer of its own (the host sets it).</summary>
    public Action<EngineRuntime, IDebugDraw>? DefaultPhysicsDebugDraw { get; set; }

    public void QualityChanged(QualityPreset preset, int antiAliasing)
    {
        Governor?.Reset();
        _scale = Math.Clamp(preset.ResolutionScale, 0.25f, 1f);
        GpuTexture.MaxAnisotropy = preset.Anisotropy;
        _smoothEdges = antiAliasing > 0 && Ray.IsShaderValid(_fxaa);
    }

    public void DrawFrame(RenderSystem scene)
    {
        _frameClock.Restart();
        BeginPasses();
        if (!scene.DynamicResolution) Governor = null;
        else Governor ??= new ResolutionGovernor();
        DrawCalls = 0;
        Triangles = 0;
        ShadowTriangles = 0;
        int w = Math.Max(1, Ray.GetRenderWidth()), h = Math.Max(1, Ray.GetRenderHeight());
        Ray.BeginDrawing();
        var cam = scene.MainCamera;
        float governed = Governor?.Scale ?? 1f;
        ViewScale = _scale * governed;
        scene.ViewScale = ViewScale;
        bool scaled = cam is not null && (ViewScale < 0.999f || _smoothEdges);
        int vw = w, vh = h, tw = w, th = h;
        if (scaled)
        {
            // The target has the quality level's size; the governor draws into a part of it, so a step costs no new target.
            tw = Math.Max(16, (int)(w * _scale));
            th = Math.Max(16, (int)(h * _scale));
            vw = Math.Max(16, (int)(tw * governed));
            vh = Math.Max(16, (int)(th * governed));
            EnsureTarget(tw, th);
            Ray.BeginTextureMode(_target);
            Rlgl.Viewport(0, 0, vw, vh);
        }
        var clear = cam?.backgroundColor ?? Color.black;
        // Below full scale only the view's corner of the target is drawn and shown: clear only that.
        bool corner = scaled && (vw < tw || vh < th);
        if (corner)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, vw, vh);
        }
        Clear(clear, depthOnly: cam is not null && cam.clearFlags == CameraClearFlags.Depth);
        if (corner) Rlgl.DisableScissorTest();
        PassDone(FramePass.Clear);
        if (cam is not null) DrawScene(scene, cam, vw, vh);
        if (scaled)
        {
            Ray.EndTextureMode();
            if (_smoothEdges)
            {
                Set(_fxaa, _locFxaaTexel, new Vector2(1f / tw, 1f / th), RL.ShaderUniformDataType.Vec2);
                Ray.BeginShaderMode(_fxaa);
            }
            Ray.DrawTexturePro(_target.Texture, new RL.Rectangle(0, 0, vw, -vh), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);
            if (_smoothEdges) Ray.EndShaderMode();
            DrawCalls++;
        }
        PassDone(FramePass.Upscale);
        ScreenPass?.Invoke();
        Rlgl.DrawRenderBatchActive();
        PassDone(FramePass.Interface);
        BeforePresent?.Invoke();
        if (Governor is not null)
        {
            // Wait for the rasteriser so the time counts the pixels drawn, not only the commands issued.
            if (!_glMissing && OperatingSystem.IsLinux()) _glMissing = !GlNative.TryFinish();
            DrawMilliseconds = _frameClock.Elapsed.TotalMilliseconds;
            if (cam is not null) Governor.Frame(DrawMilliseconds);
        }
        else DrawMilliseconds = _frameClock.Elapsed.TotalMilliseconds;
        Ray.EndDrawing();
        PassDone(FramePass.Present);
    }

    /// <summary>
    /// Clears the view's depth and stencil, and its colour to <paramref name="colour"/> unless <paramref name="depthOnly"/>.
    /// </summary>
    /// <remarks>
    /// Depth only serves a camera whose scene covers the whole view (a sky around it): clearing the colour as well only
    /// writes pixels that are drawn over (software GL, one raster thread, 1280×720: 1.1–1.9 ms for colour and depth,
    /// 0.7 ms for depth alone). Without direct GL the colour is cleared too.
    /// </remarks>
    private void Clear(Color colour, bool depthOnly = false)
    {
        var c = ToRl(colour);
        if (_fast && !_glMissing)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            if (depthOnly ? GlNative.TryClearDepth() : GlNative.TryClearAll()) return;
            _glMissing = true;
        }
        Ray.ClearBackground(c);
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Ray.UnloadRenderTexture(_target);
        _target = Ray.LoadRenderTexture(w, h);
        Ray.SetTextureFilter(_target.Texture, RL.TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private void DrawScene(RenderSystem scene, Camera cam, int vw, int vh)
    {
        var ct = cam.transform;
        var camPos = ct.position;
        var camWorld = Matrix4x4.CreateFromQuaternion(ct.rotation) * Matrix4x4.CreateTranslation(camPos);
        Matrix4x4.Invert(camWorld, out _viewLh);
        float aspect = vw / (float)vh;
        _near = MathF.Max(0.01f, cam.nearClipPlane);
        _far = MathF.Max(_near + 0.01f, cam.farClipPlane);
        _tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
        _tanX = _tanY * aspect;
        var projection = Perspective(_tanY, aspect, _near, _far);
        var view = Matrix4x4.Transpose(_viewLh * MirrorZ);
        _viewProjection = _viewLh * MirrorZ * Matrix4x4.Transpose(projection);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL front = our back (see remarks)

        var sun = SetFrameUniforms(scene, camPos);

        _blended.Clear();
        _blendedDepth.Clear();
        _bakedShadows.Clear();
        BeginPass();
        // Opaque surfaces need no blending; skipping the read of the colour buffer saves fill.
        Rlgl.DisableColorBlend();
        var renderers = scene.Renderers;
        if (_opaque.Length < renderers.Count) _opaque = new OpaqueDraw[renderers.Count * 2];
        int opaque = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.CurrentMesh;
            var mat = r.sharedMaterial;
            if (mesh is null || mat is null) continue;
            // A mesh goes to the GPU in the first frame it is in the scene, seen or not: uploaded when it first came
            // into view, a scenery segment cost a racing frame its upload and an allocation.
            if (mesh.Gpu is null) Upload(mesh, mat);
            var model = r.transform.localToWorldMatrix;
            if (!Visible(mesh, model, out float depth)) continue;
            if (mat.IsBakedShadow)
            {
                _bakedShadows.Add(r);
                continue;
            }
            if (mat.IsTransparent)
            {
                // A blended surface whose texture is clear throughout (a car's plain decal band) shows nothing.
                if (mat.BaseTexture is { IsClear: true }) continue;
                if (_blended.Count < _order.Length) { _blended.Add(r); _blendedDepth.Add(depth); }
                continue;
            }
            int lights = LightsReaching(mesh, model);
            var program = ProgramFor(mat, lights != 0);
            _opaque[opaque++] = new OpaqueDraw { Order = OpaqueOrder(depth, program.Key, mat), Renderer = i, Lights = lights, Program = program };
        }
        Array.Sort(_opaque, 0, opaque);

        for (int k = 0; k < opaque; k++)
        {
            ref var draw = ref _opaque[k];
            var r = renderers[draw.Renderer];
            // The widest surface around the camera comes last: the backdrop (a sky dome). Nothing drawn after it lies
            // behind it, so its depth is never read and it need not be written (a store per pixel of the sky saved).
            bool backdrop = k == opaque - 1 && draw.Order >= AroundCameraOrder;
            if (backdrop) Rlgl.DisableDepthMask();
            DrawMesh(r.CurrentMesh!, r.sharedMaterial!, r.transform.localToWorldMatrix, draw.Lights, draw.Program);
            if (backdrop) Rlgl.EnableDepthMask();
            if (k == opaque / 2) HandOver();
        }
        var terrains = scene.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (!t.isActiveAndEnabled || !t.GetDrawable(out var mesh, out var mat)) continue;
            DrawMesh(mesh, mat, Matrix4x4.CreateTranslation(t.transform.position));
        }

        EndPass();
        HandOver();
        PassDone(FramePass.Opaque);
        Rlgl.EnableColorBlend();
        if (scene.Quality.ShadowQuality > 0) DrawGroundShadows(scene, sun, camPos);
        PassDone(FramePass.Shadows);

        if (_blended.Count > 0) DrawBlended();
        PassDone(FramePass.Blended);
        DrawParticles(scene, ct);
        if (ShowPhysicsDebug)
        {
            try
            {
                if (scene.PhysicsDebugDraw is { } debug) debug(this);
                else DefaultPhysicsDebugDraw?.Invoke(scene.Runtime, this);
            }
            catch (Exception e) { Debug.LogError($"physics debug draw: {e.Message}"); }
        }

        Rlgl.DrawRenderBatchActive();
        PassDone(FramePass.Particles);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    /// <summary>
    /// Hands what has been drawn so far to the rasteriser without waiting for it. Software GL rasterises a frame only
    /// when it is flushed; flushed at the end, its raster threads wait while this thread works through the draws,
    /// and this thread then waits while they fill the pixels. Handed over twice in the opaque pass (halfway, and at
    /// its end), the pixels of the nearer half are filled while the rest is being set up (a racing frame at full
    /// resolution: median 10.0–11.5 → 5.4 ms; a flush by every few thousand triangles instead cost more in waking
    /// the threads than it gained). A GPU takes the flush as a hint.
    /// </summary>
    private void HandOver()
    {
        if (!_fast || _glMissing) return;
        Rlgl.DrawRenderBatchActive();
        _glMissing = !GlNative.TryFlush();
    }

    private static Matrix4x4 Perspective(float tanHalfY, float aspect, float near, float far)
    {
        float f = 1f / tanHalfY;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>
    /// Where an opaque surface comes in the pass: near to far in bands of distance (hidden fragments then fail the depth
    /// test before they are shaded, which software GL rewards), and within a band by program and material, so the
    /// rasteriser changes shader once a band, not at every other draw (31–57 changes a frame drawn in depth order
    /// alone). The surfaces around the camera come last in depth order, the widest last.
    /// </summary>
    internal static long OpaqueOrder(float depth, int program, Material mat)
    {
        // A positive float orders as its bits.
        long distance = BitConverter.SingleToUInt32Bits(MathF.Max(0f, depth));
        if (depth >= AroundCamera) return AroundCameraOrder | distance;
        long band = depth < 15f ? 0 : depth < 60f ? 1 : depth < 250f ? 2 : 3;
        long material = RuntimeHelpers.GetHashCode(mat) & 0xFFFFF;
        return (band << 60) | ((long)(program & 0xFF) << 52) | (material << 32) | distance;
    }

    /// <summary>Sort depth of the surfaces around the camera (beyond any far plane, ordered by their size).</summary>
    private const float AroundCamera = 1e7f;

    /// <summary>Where the surfaces around the camera start in the opaque order (after every band of distance).</summary>
    private const long AroundCameraOrder = 4L << 60;

    private bool Visible(Mesh mesh, in Matrix4x4 model, out float depth)
    {
        var b = mesh.bounds;
        var centre = Vector3.Transform(b.center, model);
        float r = b.extents.Length() * MaxScale(model);
        var p = Vector3.Transform(centre, _viewLh);
        // Surfaces around the camera (the ground, a sky dome) sort behind everything else, the widest last, so
        // nearer surfaces hide them early and the dome only fills what is left.
        depth = p.LengthSquared() < r * r ? AroundCamera + r : p.Z;
        if (p.Z + r < _near || p.Z - r > _far) return false;
        if (MathF.Abs(p.X) - p.Z * _tanX > r * MathF.Sqrt(1f + _tanX * _tanX)) return false;
        if (MathF.Abs(p.Y) - p.Z * _tanY > r * MathF.Sqrt(1f + _tanY * _tanY)) return false;
        return true;
    }

    private Light? SetFrameUniforms(RenderSystem scene, Vector3 camPos)
    {
        Light? sun = null;
        int points = 0;
        int maxPoints = Math.Clamp(scene.Quality.PointLights, 0, 4);
        var lights = scene.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled || l.intensity <= 0f) continue;
            if (l.type == LightType.Directional) { sun ??= l; continue; }
            var pos = l.transform.position;
            float d = Vector3.DistanceSquared(pos, camPos);
            // Keep the nearest point lights, sorted by distance.
            int slot = points;
            while (slot > 0 && _pointDist[slot - 1] > d) slot--;
            if (slot >= maxPoints) continue;
            int last = Math.Min(points, maxPoints - 1);
            for (int k = last; k > slot; k--)
            {
                _pointDist[k] = _pointDist[k - 1]; _pointPos[k] = _pointPos[k - 1]; _pointColor[k] = _pointColor[k - 1];
            }
            _pointDist[slot] = d;
            _pointPos[slot] = new Vector4(pos, MathF.Max(0.01f, l.range));
            _pointColor[slot] = Rgb(l.color) * l.intensity;
            if (points < maxPoints) points++;
        }
        var sunDir = Vector3.Normalize(sun is null ? -Vector3.UnitY : sun.transform.forward);
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        var ambient = Rgb(scene.AmbientLight);
        var fogColor = Rgb(scene.FogColor);
        var fogRange = scene.Fog ? new Vector2(scene.FogStart, scene.FogEnd) : Vector2.Zero;
        _pointsThisFrame = points;
        _sunDir = sunDir;
        _sunColor = sunColor;
        _ambient = ambient;
        _fogColor = fogColor;
        _fogRange = fogRange;
        _camPos = camPos;
        _frameStamp++;
        return sun;
    }

    private Vector3 _sunDir, _sunColor, _ambient, _fogColor, _camPos;
    private Vector2 _fogRange;

    /// <summary>Sends the frame's light, fog and camera to a program the first time it draws in the frame.</summary>
    private void ApplyFrameUniforms(LitProgram p)
    {
        p.FrameStamp = _frameStamp;
        p.LastMaterial = null;
        var s = p.Shader;
        Set(s, p.CamPos, _camPos, RL.ShaderUniformDataType.Vec3);
        Set(s, p.SunDir, _sunDir, RL.ShaderUniformDataType.Vec3);
        Set(s, p.SunColor, _sunColor, RL.ShaderUniformDataType.Vec3);
        Set(s, p.Ambient, _ambient, RL.ShaderUniformDataType.Vec3);
        p.LightMask = -1;
        Set(s, p.FogColor, _fogColor, RL.ShaderUniformDataType.Vec3);
        Set(s, p.FogRange, _fogRange, RL.ShaderUniformDataType.Vec2);
    }

    private static void Set<T>(RL.Shader s, int loc, T value, RL.ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Ray.SetShaderValue(s, loc, value, type);
    }

    /// <summary>The program a material draws with this frame: unlit, or lit with what it and the frame's lights need.</summary>
    private LitProgram ProgramFor(Material mat, bool lights)
    {
        int flags = (mat.BaseTexture is null ? 0 : LitShader.Textured) | (mat.EmissionMap is null ? 0 : LitShader.EmissionMap);
        if (mat.GetFloat("_Unlit") > 0.5f) return Program(flags | LitShader.Unlit);
        if (lights) flags |= LitShader.PointLights;
        if (mat.NormalMap is not null) flags |= LitShader.NormalMap;
        if (mat.GetFloat("_Fresnel") > 0f) flags |= LitShader.Rim;
        if (mat.GetFloat("_Glossiness") > 0f) flags |= LitShader.Specular;
        return Program(flags);
    }

    private static void Upload(Mesh mesh, Material mat)
    {
        GpuMesh.Sync(mesh, out _);
        if (mat.BaseTexture is { } baseTex) GpuTexture.Get(baseTex);
        if (mat.NormalMap is { } normal) GpuTexture.Get(normal);
        if (mat.EmissionMap is { } glow) GpuTexture.Get(glow);
    }

    private void DrawMesh(Mesh mesh, Material mat, in Matrix4x4 model)
    {
        int lights = LightsReaching(mesh, model);
        DrawMesh(mesh, mat, model, lights, ProgramFor(mat, lights != 0));
    }

    /// <summary>Draws a mesh with the mask of the point lights reaching it and the program chosen for them.</summary>
    private void DrawMesh(Mesh mesh, Material mat, in Matrix4x4 model, int lights, LitProgram program)
    {
        if (!GpuMesh.Sync(mesh, out var handle)) return;
        // Textures first: the rasteriser builds a shader for the textures bound, the warm-up draw's included.
        BindTextures(mat);
        if (_fast && (program.Warmed & _passKind) == 0) Warm(program, handle);
        Switch(program);
        if (program.PointCount >= 0 && lights != program.LightMask) SendLights(program, lights);
        if (!ReferenceEquals(mat, program.LastMaterial))
        {
            program.LastMaterial = mat;
            var s = program.Shader;
            var c = mat.BaseColor;
            Set(s, program.BaseColor, new Vector4(c.r, c.g, c.b, c.a), RL.ShaderUniformDataType.Vec4);
            Set(s, program.Emission, Rgb(mat.Emission), RL.ShaderUniformDataType.Vec3);
            Set(s, program.Gloss, Math.Clamp(mat.GetFloat("_Glossiness"), 0f, 1f), RL.ShaderUniformDataType.Float);
            Set(s, program.Metallic, Math.Clamp(mat.GetFloat("_Metallic"), 0f, 1f), RL.ShaderUniformDataType.Float);
            Set(s, program.Fresnel, mat.GetFloat("_Fresnel"), RL.ShaderUniformDataType.Float);
            Set(s, program.Bump, mat.GetFloat("_BumpScale"), RL.ShaderUniformDataType.Float);
            Set(s, program.UvScale, mat.mainTextureScale, RL.ShaderUniformDataType.Vec2);
            Set(s, program.UvOffset, mat.mainTextureOffset, RL.ShaderUniformDataType.Vec2);
            // Setting a uniform makes its program current: the pass's program stays the one drawn with.
            if (_fast) Rlgl.EnableShader(s.Id);
        }
        if (_fast) DrawDirect(handle, model, program.Mvp, program.Model, program.NormalMatrix);
        else Ray.DrawMesh(handle, _material, Matrix4x4.Transpose(model));
        DrawCalls++;
        Triangles += handle.TriangleCount;
    }

    private void BindTextures(Material mat)
    {
        var normal = mat.NormalMap;
        var baseTex = mat.BaseTexture;
        var glow = mat.EmissionMap;
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = baseTex is null ? _white : GpuTexture.Get(baseTex);
        _material.Maps[(int)RL.MaterialMapIndex.Normal].Texture = normal is null ? _flatNormal : GpuTexture.Get(normal);
        // The emission map samples unit 1, the unit the window library gives its second map.
        _material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = glow is null ? _white : GpuTexture.Get(glow);
        if (!_fast) return;
        var baseId = _material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture.Id;
        var normalId = _material.Maps[(int)RL.MaterialMapIndex.Normal].Texture.Id;
        if (baseId != _boundBase) { Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(baseId); _boundBase = baseId; }
        if (normalId != _boundNormal) { Rlgl.ActiveTextureSlot(2); Rlgl.EnableTexture(normalId); Rlgl.ActiveTextureSlot(0); _boundNormal = normalId; }
        var glowId = _material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture.Id;
        if (glow is not null && glowId != _boundEmission) { Rlgl.ActiveTextureSlot(1); Rlgl.EnableTexture(glowId); Rlgl.ActiveTextureSlot(0); _boundEmission = glowId; }
    }

    private void Switch(LitProgram program)
    {
        if (ReferenceEquals(program, _program)) return;
        _program = program;
        if (program.FrameStamp != _frameStamp) ApplyFrameUniforms(program);
        if (_fast) UseProgram(program);
        _material.Shader = program.Shader;
    }

    /// <summary>The pass drawing now, as a bit: the rasteriser builds a shader afresh for each blend and depth state.</summary>
    private int _passKind = OpaquePass;
    private const int OpaquePass = 1, BlendedPass = 2;

    /// <summary>
    /// The first time a variant draws in a pass, its twin with (or without) the point-light loop draws one triangle
    /// that lands nowhere, so the rasteriser builds both shaders now and not when a light first comes near (an
    /// exhaust flame mid-race would otherwise stall that frame).
    /// </summary>
    private void Warm(LitProgram program, in RL.Mesh handle)
    {
        program.Warmed |= _passKind;
        int twinKey = program.Key < 0 || (program.Key & LitShader.Unlit) != 0 ? -1 : program.Key ^ LitShader.PointLights;
        if (twinKey < 0) return;
        var twin = Program(twinKey);
        if ((twin.Warmed & _passKind) != 0) return;
        twin.Warmed |= _passKind;
        Switch(twin);
        if (twin.PointCount >= 0 && twin.LightMask != 0) SendLights(twin, 0);
        // A zero matrix puts every vertex at w = 0: clipped away before any pixel.
        Rlgl.SetUniformMatrix(twin.Mvp, default);
        if (Rlgl.EnableVertexArray(handle.VaoId)) GlNative.DrawTriangles(3);
    }

    /// <summary>The frame's point lights whose range reaches a mesh's bounding sphere, one bit per light.</summary>
    private int LightsReaching(Mesh mesh, in Matrix4x4 model)
    {
        if (_pointsThisFrame == 0) return 0;
        var b = mesh.bounds;
        return LightMask(Vector3.Transform(b.center, model), b.extents.Length() * MaxScale(model), _pointPos.AsSpan(0, _pointsThisFrame));
    }

    /// <summary>One bit per light (xyz position, w range) whose range overlaps the sphere.</summary>
    internal static int LightMask(Vector3 centre, float radius, ReadOnlySpan<Vector4> lights)
    {
        int mask = 0;
        for (int i = 0; i < lights.Length && i < 31; i++)
        {
            var p = lights[i];
            float reach = radius + p.W;
            if (Vector3.DistanceSquared(centre, new Vector3(p.X, p.Y, p.Z)) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    private readonly Vector4[] _sentPos = new Vector4[4];
    private readonly Vector3[] _sentColor = new Vector3[4];

    /// <summary>Sends a program the lights of a mask, packed to the front, and their count.</summary>
    private void SendLights(LitProgram program, int mask)
    {
        int n = 0;
        for (int i = 0; i < _pointsThisFrame; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _sentPos[n] = _pointPos[i];
            _sentColor[n++] = _pointColor[i];
        }
        var s = program.Shader;
        if (n > 0)
        {
            if (program.PointPos >= 0) fixed (Vector4* pp = _sentPos) Ray.SetShaderValueV(s, program.PointPos, pp, RL.ShaderUniformDataType.Vec4, n);
            if (program.PointColor >= 0) fixed (Vector3* pc = _sentColor) Ray.SetShaderValueV(s, program.PointColor, pc, RL.ShaderUniformDataType.Vec3, n);
        }
        Set(s, program.PointCount, n, RL.ShaderUniformDataType.Int);
        program.LightMask = mask;
        // Setting a uniform makes its program current: the program drawn with stays current.
        if (_fast) Rlgl.EnableShader(s.Id);
    }

    private static float MaxScale(in Matrix4x4 model) => MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
        MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));

    /// <summary>Makes a lit program current with its samplers on units 0, 1 and 2.</summary>
    private void UseProgram(LitProgram program)
    {
        Rlgl.EnableShader(program.Shader.Id);
        int zero = 0, one = 1, two = 2;
        if (program.Tex0 >= 0) Rlgl.SetUniform(program.Tex0, &zero, (int)RL.ShaderUniformDataType.Int, 1);
        if (program.Tex1 >= 0) Rlgl.SetUniform(program.Tex1, &one, (int)RL.ShaderUniformDataType.Int, 1);
        if (program.Tex2 >= 0) Rlgl.SetUniform(program.Tex2, &two, (int)RL.ShaderUniformDataType.Int, 1);
    }

    /// <summary>Starts a run of direct draws: lit meshes make their program current as they come, the flat shader is made current now.</summary>
    private void BeginPass(RL.Shader? flat = null)
    {
        _program = null;
        if (!_fast) return;
        Rlgl.DrawRenderBatchActive();
        if (flat is { } f) Rlgl.EnableShader(f.Id);
        _boundBase = _boundNormal = _boundEmission = 0;
    }

    private void EndPass()
    {
        if (!_fast) return;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(2); Rlgl.DisableTexture();
        if (_boundEmission != 0) { Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _boundBase = _boundNormal = _boundEmission = 0;
    }

    private void DrawDirect(in RL.Mesh mesh, in Matrix4x4 model, int locMvp, int locModel, int locNormal)
    {
        // Uniforms take the column-vector layout (transposed); the normal matrix (M⁻¹)ᵀ transposed is M⁻¹ itself.
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(model * _viewProjection));
        if (locModel >= 0) Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(model));
        if (locNormal >= 0)
        {
            Matrix4x4.Invert(model, out var inverse);
            Rlgl.SetUniformMatrix(locNormal, inverse);
        }
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        GlNative.DrawTriangles(mesh.TriangleCount * 3);
    }

    /// <summary>
    /// Ground shadows: the baked shadows of the static scenery as they lie, then each moving caster flattened onto
    /// the ground along the sun — a mesh of a few triangles as it is, a larger one as its bounding box.
    /// </summary>
    private void DrawGroundShadows(RenderSystem scene, Light? sun, Vector3 camPos)
    {
        var l = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.transform.forward);
        bool cast = sun is not null && l.Y <= -0.15f;
        if (!cast && _bakedShadows.Count == 0) return;
        float h = scene.ShadowPlaneHeight + 0.015f;
        float kx = -l.X / l.Y, kz = -l.Z / l.Y;
        // Flattens a world point onto the plane y = h along the light: p' = p + l (h − p.y) / l.y.
        var flatten = new Matrix4x4(
            1, 0, 0, 0,
            kx, 0, kz, 0,
            0, 0, 1, 0,
            -kx * h, h, -kz * h, 1);
        float reach = scene.Quality.ShadowQuality >= 2 ? 80f * 80f : 30f * 30f;
        var shade = new Vector4(0.02f, 0.03f, 0.06f, 0.38f);
        Set(_flat, _locShadowUvScale, Vector2.One, RL.ShaderUniformDataType.Vec2);
        Rlgl.DisableBackfaceCulling();
        // Strict depth compare: the first shadow fragment on a pixel wins, so overlaps do not darken twice.
        DepthFunc(GlNative.Less);
        BeginPass(_flat);
        Set(_flat, _locShadowColor, shade, RL.ShaderUniformDataType.Vec4);
        for (int i = 0; i < _bakedShadows.Count; i++)
        {
            var r = _bakedShadows[i];
            if (GpuMesh.Sync(r.CurrentMesh!, out var handle)) DrawShadow(handle, r.transform.localToWorldMatrix);
        }
        int casters = cast ? GatherCasters(scene.Renderers, camPos, reach, h) : 0;
        // The moving casters' shadows are a few triangles each: flattened here and drawn together in one batch,
        // where a draw each cost more than their pixels (two cars: 34 draws).
        int before = ShadowTriangles;
        if (_fast)
        {
            EndPass();
            Rlgl.Begin(RL.DrawMode.Triangles);
            Rlgl.Color4f(shade.X, shade.Y, shade.Z, shade.W);
        }
        for (int i = 0; i < casters; i++)
        {
            if (InsideBox(i, casters)) continue;
            if (_fast) FlatShadow(_casters[i].Mesh!, _casters[i].Model * flatten);
            else if (GpuMesh.Sync(_casters[i].Mesh!, out var handle)) DrawShadow(handle, _casters[i].Model * flatten);
        }
        if (_fast)
        {
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            if (ShadowTriangles > before) DrawCalls++;
        }
        else EndPass();
        Array.Clear(_casters, 0, casters);
        DepthFunc(GlNative.LessEqual);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Casters with more triangles than this cast the shadow of their bounding box.</summary>
    private const int ShadowProxyTriangles = 48;

    /// <summary>
    /// One of the frame's shadow casters: the mesh drawn flat (the unit box for one shadowed by its bounding box) and its
    /// model matrix; for a box, the matrix taking world points into the unit box as well.
    /// </summary>
    private struct Caster
    {
        public Mesh? Mesh;
        public Matrix4x4 Model, Inverse;
        public bool Box;
    }

    private Caster[] _casters = new Caster[128];

    private int GatherCasters(List<MeshRenderer> renderers, Vector3 camPos, float reach, float h)
    {
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows) continue;
            var mesh = r.CurrentMesh;
            var mat = r.sharedMaterial;
            if (mesh is null || mat is null || mat.IsTransparent || mat.IsBakedShadow || mat.GetFloat("_Unlit") > 0.5f) continue;
            var model = r.transform.localToWorldMatrix;
            if (Vector3.DistanceSquared(model.Translation, camPos) > reach) continue;
            var bounds = mesh.bounds;
            if (model.Translation.Y + bounds.max.Y < h) continue;
            if (n == _casters.Length) Array.Resize(ref _casters, n * 2);
            ref var c = ref _casters[n++];
            if (mesh.triangles.Length > ShadowProxyTriangles * 3)
            {
                mesh = _proxyBox;
                model = Matrix4x4.CreateScale(bounds.size) * Matrix4x4.CreateTranslation(bounds.center) * model;
                c.Box = Matrix4x4.Invert(model, out c.Inverse);
            }
            else c.Box = false;
            c.Mesh = mesh;
            c.Model = model;
        }
        return n;
    }

    /// <summary>
    /// True when caster <paramref name="i"/> lies wholly inside another caster's box: flattened along the sun, its
    /// shadow falls inside the box's, which darkens each pixel once, so drawing it changes nothing (a car's lamps,
    /// mirrors and rims inside its body or wheels).
    /// </summary>
    private bool InsideBox(int i, int count)
    {
        for (int j = 0; j < count; j++)
        {
            if (j == i || !_casters[j].Box || !Inside(i, j)) continue;
            // Two casters inside each other (the same box): the first one draws.
            if (j < i || !_casters[i].Box || !Inside(j, i)) return true;
        }
        return false;
    }

    private bool Inside(int i, int box) => InsideUnitBox(_casters[i].Mesh!.bounds, _casters[i].Model * _casters[box].Inverse);

    /// <summary>True when every corner of <paramref name="b"/>, taken by <paramref name="toBox"/>, lies in the unit box about the origin.</summary>
    internal static bool InsideUnitBox(in Bounds b, in Matrix4x4 toBox)
    {
        var min = b.min;
        var max = b.max;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, toBox);
            if (MathF.Abs(p.X) > 0.5f + BoxSlack || MathF.Abs(p.Y) > 0.5f + BoxSlack || MathF.Abs(p.Z) > 0.5f + BoxSlack) return false;
        }
        return true;
    }

    /// <summary>How far past a box's faces (in box units) a corner may stand and still count as inside it.</summary>
    private const float BoxSlack = 1e-3f;

    /// <summary>Adds a caster's triangles, taken by <paramref name="model"/> (flattened onto the ground), to the batch begun.</summary>
    private void FlatShadow(Mesh mesh, in Matrix4x4 model)
    {
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        for (int t = 0; t < triangles.Length; t++) V(Vector3.Transform(vertices[triangles[t]], model));
        Triangles += triangles.Length / 3;
        ShadowTriangles += triangles.Length / 3;
    }

    private void DrawShadow(in RL.Mesh handle, in Matrix4x4 model)
    {
        if (_fast) DrawDirect(handle, model, _locFlatMvp, _locFlatModel, _locFlatNormal);
        else Ray.DrawMesh(handle, _shadowMaterial, Matrix4x4.Transpose(model));
        DrawCalls++;
        Triangles += handle.TriangleCount;
        ShadowTriangles += handle.TriangleCount;
    }

    private void DrawBlended()
    {
        int n = _blended.Count;
        for (int i = 0; i < n; i++) _order[i] = i;
        // Back to front; insertion sort keeps this allocation-free and is quick for the few blended surfaces.
        for (int i = 1; i < n; i++)
        {
            int k = _order[i];
            float d = _blendedDepth[k];
            int j = i - 1;
            while (j >= 0 && _blendedDepth[_order[j]] < d) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = k;
        }
        // Blended surfaces (glass, decals, skid marks) show from both sides.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginPass();
        _passKind = BlendedPass;
        for (int i = 0; i < n; i++)
        {
            var r = _blended[_order[i]];
            DrawMesh(r.CurrentMesh!, r.sharedMaterial!, r.transform.localToWorldMatrix);
        }
        _passKind = OpaquePass;
        EndPass();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(RenderSystem scene, Transform cam)
    {
        var systems = scene.Particles;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = cam.right;
        var up = cam.up;
        // Blended quads cost their pixels: when the frame's particles would cover more than the fill budget,
        // every quad shrinks to fit it and grows as much more opaque, so the smoke keeps its density.
        float cover = 0f;
        for (int s = 0; s < systems.Count; s++)
            if (systems[s].particleCount > 0) cover += ScreenCover(systems[s], cam.position, cam.forward);
        _particleShrink = cover > ParticleFillBudget ? MathF.Sqrt(ParticleFillBudget / cover) : 1f;
        bool disc = false;
        for (int pass = 0; pass < 2; pass++)
        {
            var mode = pass == 0 ? ParticleBlendMode.Alpha : ParticleBlendMode.Additive;
            bool begun = false;
            for (int s = 0; s < systems.Count; s++)
            {
                var ps = systems[s];
                if (ps.blendMode != mode || ps.particleCount == 0) continue;
                if (!begun)
                {
                    Ray.BeginBlendMode(mode == ParticleBlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                    begun = true;
                }
                // The default disc is worked out per pixel rather than sampled; a system's own texture is sampled.
                bool analytic = ps.texture is null && _hasDisc;
                if (analytic != disc)
                {
                    if (analytic) Ray.BeginShaderMode(_disc);
                    else Ray.EndShaderMode();
                    disc = analytic;
                }
                var tex = GpuTexture.Get(ps.texture ?? _puff);
                DrawParticleQuads(ps, tex.Id, cam.position, cam.forward, right, up);
            }
            // The quads are batched: draw them before the blend, program, cull and depth state change back.
            Rlgl.DrawRenderBatchActive();
            if (disc) Ray.EndShaderMode();
            disc = false;
            if (begun) Ray.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Most screens' worth of particle quads drawn in a frame.</summary>
    private const float ParticleFillBudget = 0.7f;
    private float _particleShrink = 1f;

    /// <summary>Half size of a particle as drawn: grown over its life, capped to a share of the view at its distance.</summary>
    private float DrawnHalf(ParticleSystem ps, in ParticleSystem.Particle p, float distance)
    {
        float t = p.Age / p.Lifetime;
        float half = 0.5f * p.Size * (1f + (ps.sizeOverLifetime - 1f) * t);
        return MathF.Min(half, distance * Math.Clamp(ps.maxParticleSize, 0.01f, 4f) * _tanY);
    }

    /// <summary>The share of the screen a system's quads cover (overlaps counted each time).</summary>
    private float ScreenCover(ParticleSystem ps, Vector3 eye, Vector3 forward)
    {
        var live = ps.Live;
        float cover = 0f, perArea = 1f / (_tanX * _tanY);
        for (int i = 0; i < live.Length; i++)
        {
            float distance = Vector3.Dot(live[i].Position - eye, forward);
            if (distance <= _near) continue;
            float half = DrawnHalf(ps, live[i], distance) / distance;
            cover += half * half * perArea;
        }
        return cover;
    }

    private void DrawParticleQuads(ParticleSystem ps, uint texture, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up)
    {
        var live = ps.Live;
        bool fade = ps.fadeOverLifetime;
        Rlgl.SetTexture(texture);
        for (int start = 0; start < live.Length; start += 512)
        {
            int end = Math.Min(live.Length, start + 512);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin(RlQuads);
            for (int i = start; i < end; i++)
            {
                ref readonly var p = ref live[i];
                float t = p.Age / p.Lifetime;
                float distance = Vector3.Dot(p.Position - eye, forward);
                if (distance <= _near) continue;
                float half = DrawnHalf(ps, p, distance) * _particleShrink;
                float cs = MathF.Cos(p.Rotation) * half, sn = MathF.Sin(p.Rotation) * half;
                var ax = right * cs + up * sn;
                var ay = up * cs - right * sn;
                float alpha = MathF.Min(1f, p.Color.a * (fade ? 1f - t : 1f) / (_particleShrink * _particleShrink));
                Rlgl.Color4f(p.Color.r, p.Color.g, p.Color.b, alpha);
                var c = p.Position;
                Rlgl.TexCoord2f(0, 0); V(c - ax + ay);
                Rlgl.TexCoord2f(0, 1); V(c - ax - ay);
                Rlgl.TexCoord2f(1, 1); V(c + ax - ay);
                Rlgl.TexCoord2f(1, 0); V(c + ax + ay);
            }
            Rlgl.End();
            DrawCalls++;
        }
        Rlgl.SetTexture(0);
    }

    private static void V(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public void Line(Vector3 a, Vector3 b, Color color) => Ray.DrawLine3D(a, b, ToRl(color));

    public void Point(Vector3 p, float size, Color color)
    {
        var c = ToRl(color);
        Ray.DrawLine3D(p - new Vector3(size, 0, 0), p + new Vector3(size, 0, 0), c);
        Ray.DrawLine3D(p - new Vector3(0, size, 0), p + new Vector3(0, size, 0), c);
        Ray.DrawLine3D(p - new Vector3(0, 0, size), p + new Vector3(0, 0, size), c);
    }

    internal static RL.Color ToRl(Color c)
    {
        Color32 b = c;
        return new RL.Color(b.r, b.g, b.b, b.a);
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        if (_hasTarget) Ray.UnloadRenderTexture(_target);
        _hasTarget = false;
        _puff.ReleaseGpu();
        if (Ray.IsShaderValid(_fxaa)) Ray.UnloadShader(_fxaa);
        if (_hasDisc) Ray.UnloadShader(_disc);
    }
}
