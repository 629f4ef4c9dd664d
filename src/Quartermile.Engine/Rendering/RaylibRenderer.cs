using System.Numerics;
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

    private readonly RL.Shader _lit;
    private readonly RL.Shader _flat;
    private RL.Material _material;
    private RL.Material _shadowMaterial;
    private readonly RL.Texture2D _white;
    private readonly RL.Texture2D _flatNormal;
    private readonly Texture2D _puff;
    private RL.RenderTexture2D _target;
    private bool _hasTarget;
    private float _scale = 1f;
    private bool _smoothEdges;
    private readonly bool _fast;
    private readonly RL.Shader _fxaa;
    private readonly int _locFxaaTexel;
    private Material? _lastMaterial;
    private uint _boundBase, _boundNormal;
    private Matrix4x4 _viewProjection;
    private readonly int _locMvp, _locModel, _locNormalMatrix, _locTex0, _locTex2;
    private readonly int _locFlatMvp, _locFlatModel, _locFlatNormal;

    private readonly int _locBaseColor, _locEmission, _locGloss, _locMetallic, _locFresnel, _locBump, _locUnlit, _locHasNormal;
    private readonly int _locUvScale, _locUvOffset, _locCamPos, _locSunDir, _locSunColor, _locAmbient;
    private readonly int _locPointPos, _locPointColor, _locPointCount, _locFogColor, _locFogRange;
    private readonly int _locShadowColor, _locShadowUvScale;

    private readonly Vector4[] _pointPos = new Vector4[4];
    private readonly Vector3[] _pointColor = new Vector3[4];
    private readonly float[] _pointDist = new float[4];
    private readonly List<MeshRenderer> _blended = new(64);
    private readonly List<float> _blendedDepth = new(64);
    private readonly int[] _order = new int[4096];
    private float[] _opaqueDepth = new float[256];
    private int[] _opaqueIndex = new int[256];

    private Matrix4x4 _viewLh;
    private float _tanY, _tanX, _near, _far;

    public RaylibRenderer(bool safeDraw = false)
    {
        _lit = Ray.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Ray.IsShaderValid(_lit))
        {
            Debug.LogError("the lit shader did not compile; drawing unlit");
            _lit = new RL.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        _flat = Ray.LoadShaderFromMemory(LitShader.Vertex, LitShader.ShadowFragment);
        if (!Ray.IsShaderValid(_flat)) _flat = _lit;
        _material = Ray.LoadMaterialDefault();
        _material.Shader = _lit;
        _shadowMaterial = Ray.LoadMaterialDefault();
        _shadowMaterial.Shader = _flat;

        _locBaseColor = Loc(_lit, "baseColor"); _locEmission = Loc(_lit, "emission"); _locGloss = Loc(_lit, "glossiness");
        _locMetallic = Loc(_lit, "metallic"); _locFresnel = Loc(_lit, "fresnel"); _locBump = Loc(_lit, "bumpScale");
        _locUnlit = Loc(_lit, "unlit"); _locHasNormal = Loc(_lit, "hasNormalMap"); _locUvScale = Loc(_lit, "uvScale");
        _locUvOffset = Loc(_lit, "uvOffset"); _locCamPos = Loc(_lit, "camPos"); _locSunDir = Loc(_lit, "sunDir");
        _locSunColor = Loc(_lit, "sunColor"); _locAmbient = Loc(_lit, "ambient"); _locPointPos = Loc(_lit, "pointPos");
        _locPointColor = Loc(_lit, "pointColor"); _locPointCount = Loc(_lit, "pointCount"); _locFogColor = Loc(_lit, "fogColor");
        _locFogRange = Loc(_lit, "fogRange");
        _locShadowColor = Loc(_flat, "shadowColor"); _locShadowUvScale = Loc(_flat, "uvScale");
        _locMvp = Loc(_lit, "mvp"); _locModel = Loc(_lit, "matModel"); _locNormalMatrix = Loc(_lit, "matNormal");
        _locTex0 = Loc(_lit, "texture0"); _locTex2 = Loc(_lit, "texture2");
        _locFlatMvp = Loc(_flat, "mvp"); _locFlatModel = Loc(_flat, "matModel"); _locFlatNormal = Loc(_flat, "matNormal");
        _fxaa = Ray.LoadShaderFromMemory(null, LitShader.EdgeSmoothing);
        _locFxaaTexel = Ray.IsShaderValid(_fxaa) ? Loc(_fxaa, "texel") : -1;
        // Drawing meshes straight from their vertex arrays avoids re-binding the program, textures and buffers per mesh.
        _fast = !safeDraw && GlNative.Probe();

        var whiteImg = Ray.GenImageColor(1, 1, RL.Color.White);
        _white = Ray.LoadTextureFromImage(whiteImg);
        Ray.UnloadImage(whiteImg);
        var flatImg = Ray.GenImageColor(1, 1, new RL.Color(128, 128, 255, 255));
        _flatNormal = Ray.LoadTextureFromImage(flatImg);
        Ray.UnloadImage(flatImg);
        _puff = ProceduralTextures.SoftDisc(64);
    }

    private static int Loc(RL.Shader s, string name) => Ray.GetShaderLocation(s, name);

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

    private bool _glMissing;

    private void DepthFunc(uint func)
    {
        if (!_glMissing && OperatingSystem.IsLinux()) _glMissing = !GlNative.TryDepthFunc(func);
    }

    /// <summary>Draws the physics debug overlay when the scene has no drawer of its own (the host sets it).</summary>
    public Action<EngineRuntime, IDebugDraw>? DefaultPhysicsDebugDraw { get; set; }

    public void QualityChanged(QualityPreset preset, int antiAliasing)
    {
        _scale = Math.Clamp(preset.ResolutionScale, 0.25f, 1f);
        GpuTexture.MaxAnisotropy = preset.Anisotropy;
        _smoothEdges = antiAliasing > 0 && Ray.IsShaderValid(_fxaa);
    }

    public void DrawFrame(RenderSystem scene)
    {
        DrawCalls = 0;
        Triangles = 0;
        ShadowTriangles = 0;
        _lastMaterial = null;
        int w = Math.Max(1, Ray.GetRenderWidth()), h = Math.Max(1, Ray.GetRenderHeight());
        Ray.BeginDrawing();
        var cam = scene.MainCamera;
        bool scaled = cam is not null && (_scale < 0.999f || _smoothEdges);
        int vw = w, vh = h;
        if (scaled)
        {
            vw = Math.Max(16, (int)(w * _scale));
            vh = Math.Max(16, (int)(h * _scale));
            EnsureTarget(vw, vh);
            Ray.BeginTextureMode(_target);
        }
        var clear = cam?.backgroundColor ?? Color.black;
        if (cam is null || cam.clearFlags == CameraClearFlags.SolidColor) Ray.ClearBackground(ToRl(clear));
        if (cam is not null) DrawScene(scene, cam, vw, vh);
        if (scaled)
        {
            Ray.EndTextureMode();
            if (_smoothEdges)
            {
                Set(_fxaa, _locFxaaTexel, new Vector2(1f / vw, 1f / vh), RL.ShaderUniformDataType.Vec2);
                Ray.BeginShaderMode(_fxaa);
            }
            Ray.DrawTexturePro(_target.Texture, new RL.Rectangle(0, 0, vw, -vh), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);
            if (_smoothEdges) Ray.EndShaderMode();
            DrawCalls++;
        }
        ScreenPass?.Invoke();
        Rlgl.DrawRenderBatchActive();
        BeforePresent?.Invoke();
        Ray.EndDrawing();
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
        BeginPass(_lit);
        // Opaque surfaces need no blending; skipping the read of the colour buffer saves fill.
        Rlgl.DisableColorBlend();
        var renderers = scene.Renderers;
        if (_opaqueDepth.Length < renderers.Count)
        {
            _opaqueDepth = new float[renderers.Count * 2];
            _opaqueIndex = new int[renderers.Count * 2];
        }
        int opaque = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.CurrentMesh;
            var mat = r.sharedMaterial;
            if (mesh is null || mat is null) continue;
            var model = r.transform.localToWorldMatrix;
            if (!Visible(mesh, model, out float depth)) continue;
            if (mat.IsTransparent)
            {
                if (_blended.Count < _order.Length) { _blended.Add(r); _blendedDepth.Add(depth); }
                continue;
            }
            _opaqueDepth[opaque] = depth;
            _opaqueIndex[opaque++] = i;
        }
        // Near to far: hidden fragments then fail the depth test before they are shaded, which software GL rewards.
        Array.Sort(_opaqueDepth, _opaqueIndex, 0, opaque);
        for (int k = 0; k < opaque; k++)
        {
            var r = renderers[_opaqueIndex[k]];
            DrawMesh(r.CurrentMesh!, r.sharedMaterial!, r.transform.localToWorldMatrix);
        }
        var terrains = scene.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (!t.isActiveAndEnabled || !t.GetDrawable(out var mesh, out var mat)) continue;
            DrawMesh(mesh, mat, Matrix4x4.CreateTranslation(t.transform.position));
        }

        EndPass();
        Rlgl.EnableColorBlend();
        if (sun is not null && scene.Quality.ShadowQuality > 0) DrawGroundShadows(scene, sun, camPos);

        if (_blended.Count > 0) DrawBlended();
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
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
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

    private bool Visible(Mesh mesh, in Matrix4x4 model, out float depth)
    {
        var b = mesh.bounds;
        var centre = Vector3.Transform(b.center, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float r = b.extents.Length() * scale;
        var p = Vector3.Transform(centre, _viewLh);
        // Surfaces around the camera (a sky dome) sort behind everything else, so nearer surfaces hide them early.
        depth = p.LengthSquared() < r * r ? float.MaxValue : p.Z;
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
        var sunDir = sun is null ? -Vector3.UnitY : sun.transform.forward;
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        Set(_lit, _locCamPos, camPos, RL.ShaderUniformDataType.Vec3);
        Set(_lit, _locSunDir, Vector3.Normalize(sunDir), RL.ShaderUniformDataType.Vec3);
        Set(_lit, _locSunColor, sunColor, RL.ShaderUniformDataType.Vec3);
        Set(_lit, _locAmbient, Rgb(scene.AmbientLight), RL.ShaderUniformDataType.Vec3);
        fixed (Vector4* pp = _pointPos) Ray.SetShaderValueV(_lit, _locPointPos, pp, RL.ShaderUniformDataType.Vec4, 4);
        fixed (Vector3* pc = _pointColor) Ray.SetShaderValueV(_lit, _locPointColor, pc, RL.ShaderUniformDataType.Vec3, 4);
        Set(_lit, _locPointCount, points, RL.ShaderUniformDataType.Int);
        Set(_lit, _locFogColor, Rgb(scene.FogColor), RL.ShaderUniformDataType.Vec3);
        Set(_lit, _locFogRange, scene.Fog ? new Vector2(scene.FogStart, scene.FogEnd) : Vector2.Zero, RL.ShaderUniformDataType.Vec2);
        return sun;
    }

    private static void Set<T>(RL.Shader s, int loc, T value, RL.ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Ray.SetShaderValue(s, loc, value, type);
    }

    private void DrawMesh(Mesh mesh, Material mat, in Matrix4x4 model)
    {
        if (!GpuMesh.Sync(mesh, out var handle)) return;
        if (!ReferenceEquals(mat, _lastMaterial))
        {
            _lastMaterial = mat;
            var c = mat.BaseColor;
            Set(_lit, _locBaseColor, new Vector4(c.r, c.g, c.b, c.a), RL.ShaderUniformDataType.Vec4);
            Set(_lit, _locEmission, Rgb(mat.Emission), RL.ShaderUniformDataType.Vec3);
            Set(_lit, _locGloss, Math.Clamp(mat.GetFloat("_Glossiness"), 0f, 1f), RL.ShaderUniformDataType.Float);
            Set(_lit, _locMetallic, Math.Clamp(mat.GetFloat("_Metallic"), 0f, 1f), RL.ShaderUniformDataType.Float);
            Set(_lit, _locFresnel, mat.GetFloat("_Fresnel"), RL.ShaderUniformDataType.Float);
            Set(_lit, _locBump, mat.GetFloat("_BumpScale"), RL.ShaderUniformDataType.Float);
            Set(_lit, _locUnlit, mat.GetFloat("_Unlit"), RL.ShaderUniformDataType.Float);
            Set(_lit, _locUvScale, mat.mainTextureScale, RL.ShaderUniformDataType.Vec2);
            Set(_lit, _locUvOffset, mat.mainTextureOffset, RL.ShaderUniformDataType.Vec2);
            var normal = mat.NormalMap;
            Set(_lit, _locHasNormal, normal is null ? 0 : 1, RL.ShaderUniformDataType.Int);
            var baseTex = mat.BaseTexture;
            _material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = baseTex is null ? _white : GpuTexture.Get(baseTex);
            _material.Maps[(int)RL.MaterialMapIndex.Normal].Texture = normal is null ? _flatNormal : GpuTexture.Get(normal);
        }
        if (_fast)
        {
            var baseId = _material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture.Id;
            var normalId = _material.Maps[(int)RL.MaterialMapIndex.Normal].Texture.Id;
            if (baseId != _boundBase) { Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(baseId); _boundBase = baseId; }
            if (normalId != _boundNormal) { Rlgl.ActiveTextureSlot(2); Rlgl.EnableTexture(normalId); Rlgl.ActiveTextureSlot(0); _boundNormal = normalId; }
            DrawDirect(handle, model, _locMvp, _locModel, _locNormalMatrix);
        }
        else Ray.DrawMesh(handle, _material, Matrix4x4.Transpose(model));
        DrawCalls++;
        Triangles += handle.TriangleCount;
    }

    /// <summary>Makes a shader current for a run of direct draws.</summary>
    private void BeginPass(RL.Shader shader)
    {
        if (!_fast) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        int zero = 0, two = 2;
        if (shader.Id == _lit.Id)
        {
            if (_locTex0 >= 0) Rlgl.SetUniform(_locTex0, &zero, (int)RL.ShaderUniformDataType.Int, 1);
            if (_locTex2 >= 0) Rlgl.SetUniform(_locTex2, &two, (int)RL.ShaderUniformDataType.Int, 1);
        }
        _boundBase = _boundNormal = 0;
        _lastMaterial = null;
    }

    private void EndPass()
    {
        if (!_fast) return;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(2); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _boundBase = _boundNormal = 0;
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

    private void DrawGroundShadows(RenderSystem scene, Light sun, Vector3 camPos)
    {
        var l = Vector3.Normalize(sun.transform.forward);
        if (l.Y > -0.15f) return;
        float h = scene.ShadowPlaneHeight + 0.015f;
        float kx = -l.X / l.Y, kz = -l.Z / l.Y;
        // Flattens a world point onto the plane y = h along the light: p' = p + l (h − p.y) / l.y.
        var flatten = new Matrix4x4(
            1, 0, 0, 0,
            kx, 0, kz, 0,
            0, 0, 1, 0,
            -kx * h, h, -kz * h, 1);
        float reach = scene.Quality.ShadowQuality >= 2 ? 80f * 80f : 30f * 30f;
        Set(_flat, _locShadowColor, new Vector4(0.02f, 0.03f, 0.06f, 0.38f), RL.ShaderUniformDataType.Vec4);
        Set(_flat, _locShadowUvScale, Vector2.One, RL.ShaderUniformDataType.Vec2);
        Rlgl.DisableBackfaceCulling();
        // Strict depth compare: the first shadow fragment on a pixel wins, so overlaps do not darken twice.
        DepthFunc(GlNative.Less);
        BeginPass(_flat);
        Set(_flat, _locShadowColor, new Vector4(0.02f, 0.03f, 0.06f, 0.38f), RL.ShaderUniformDataType.Vec4);
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows) continue;
            var mesh = r.CurrentMesh;
            var mat = r.sharedMaterial;
            if (mesh is null || mat is null || mat.IsTransparent || mat.GetFloat("_Unlit") > 0.5f) continue;
            var model = r.transform.localToWorldMatrix;
            if (Vector3.DistanceSquared(model.Translation, camPos) > reach) continue;
            if (model.Translation.Y + mesh.bounds.max.Y < h) continue;
            if (!GpuMesh.Sync(mesh, out var handle)) continue;
            if (_fast) DrawDirect(handle, model * flatten, _locFlatMvp, _locFlatModel, _locFlatNormal);
            else Ray.DrawMesh(handle, _shadowMaterial, Matrix4x4.Transpose(model * flatten));
            DrawCalls++;
            Triangles += handle.TriangleCount;
            ShadowTriangles += handle.TriangleCount;
        }
        EndPass();
        DepthFunc(GlNative.LessEqual);
        Rlgl.EnableBackfaceCulling();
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
        BeginPass(_lit);
        for (int i = 0; i < n; i++)
        {
            var r = _blended[_order[i]];
            DrawMesh(r.CurrentMesh!, r.sharedMaterial!, r.transform.localToWorldMatrix);
        }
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
                var tex = GpuTexture.Get(ps.texture ?? _puff);
                DrawParticleQuads(ps, tex.Id, cam.position, cam.forward, right, up);
            }
            // The quads are batched: draw them before the blend, cull and depth state change back.
            Rlgl.DrawRenderBatchActive();
            if (begun) Ray.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticleQuads(ParticleSystem ps, uint texture, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up)
    {
        var live = ps.Live;
        // Largest half size per metre of distance: a share of the view height (bounds the fill of big, near puffs).
        float maxHalfPerMetre = Math.Clamp(ps.maxParticleSize, 0.01f, 4f) * _tanY;
        float grow = ps.sizeOverLifetime;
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
                float half = 0.5f * p.Size * (1f + (grow - 1f) * t);
                float distance = Vector3.Dot(p.Position - eye, forward);
                if (distance <= _near) continue;
                half = MathF.Min(half, distance * maxHalfPerMetre);
                float cs = MathF.Cos(p.Rotation) * half, sn = MathF.Sin(p.Rotation) * half;
                var ax = right * cs + up * sn;
                var ay = up * cs - right * sn;
                float alpha = p.Color.a * (fade ? 1f - t : 1f);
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
    }
}
