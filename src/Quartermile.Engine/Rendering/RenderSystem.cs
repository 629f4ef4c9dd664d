using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>The scene's cameras, lights, renderers and effects; simulates particles and strips every frame and hands drawing to the window's backend.</summary>
public sealed class RenderSystem : EngineSystem
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<MeshRenderer> Renderers = new(256);
    internal readonly List<ParticleSystem> Particles = new();
    internal readonly List<Terrain> Terrains = new();
    internal readonly List<StripMesh> Strips = new();

    /// <summary>Draws the frame; null without a window.</summary>
    internal IRenderBackend? Backend { get; set; }

    /// <summary>True when frames are drawn (a window's backend is attached); a headless engine draws nothing.</summary>
    public bool Draws => Backend is not null;

    /// <inheritdoc />
    public override int Order => 100;

    internal Color AmbientLight = new(0.30f, 0.32f, 0.38f);
    internal bool Fog = true;
    internal Color FogColor = new(0.64f, 0.72f, 0.82f);
    internal float FogStart = 60f;
    internal float FogEnd = 500f;

    /// <summary>Height of the ground plane that receives the sun's shadows, metres.</summary>
    public float ShadowPlaneHeight { get; set; }

    /// <summary>The quality level in force.</summary>
    public int QualityLevel { get; private set; } = 3;

    /// <summary>The preset of the level in force.</summary>
    public QualityPreset Quality => QualitySettings.Presets[QualityLevel];

    /// <summary>Lets the window lower the 3D view's resolution below the quality level's to hold 60 fps (the interface stays sharp).</summary>
    public bool DynamicResolution { get; set; } = true;

    /// <summary>The 3D view's resolution scale of the last drawn frame: the quality level's times the governor's.</summary>
    public float ViewScale { get; internal set; } = 1f;

    /// <summary>Edge smoothing in force (changes only with expensive changes applied).</summary>
    public int AntiAliasing { get; private set; }

    /// <summary>Live particles across every system this frame.</summary>
    public int LiveParticles { get; private set; }

    /// <summary>Set by the physics to draw its debug data (wheel rays and contacts) when the F4 overlay is on; called inside the 3D pass.</summary>
    public Action<IDebugDraw>? PhysicsDebugDraw { get; set; }

    /// <summary>The camera that draws: enabled, highest depth (ties: the earliest enabled).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (!c.isActiveAndEnabled) continue;
                if (best is null || c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    internal void SetQualityLevel(int level, bool applyExpensive)
    {
        QualityLevel = Math.Clamp(level, 0, QualitySettings.Presets.Length - 1);
        if (applyExpensive) AntiAliasing = Quality.AntiAliasing;
        Backend?.QualityChanged(Quality, AntiAliasing);
    }

    /// <inheritdoc />
    protected internal override void AfterLateUpdate(float dt)
    {
        int budget = Quality.ParticleBudget;
        int live = 0;
        for (int i = 0; i < Particles.Count; i++) live += Particles[i].particleCount;
        for (int i = 0; i < Particles.Count; i++)
        {
            var p = Particles[i];
            int before = p.particleCount;
            p.Simulate(dt, Math.Max(0, budget - live + before));
            live += p.particleCount - before;
        }
        LiveParticles = live;
        for (int i = 0; i < Strips.Count; i++) Strips[i].Tick(dt);
    }

    /// <inheritdoc />
    protected internal override void Render() => Backend?.DrawFrame(this);

    /// <inheritdoc />
    protected internal override void SceneLoaded()
    {
        // The old scene's objects were collected at the switch: the GPU copies of the meshes and textures it made go too.
        if (Backend is not null) Runtime.Services.Find<GpuResources>()?.Sweep();
    }

    /// <inheritdoc />
    protected internal override void Shutdown()
    {
        Backend?.Dispose();
        Backend = null;
    }
}
