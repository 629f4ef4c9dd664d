using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>Emits particles from the object's position into a cone around its forward axis; drawn as camera-facing quads.</summary>
/// <remarks>Particles live in world space, so a moving emitter leaves a trail. The quality level caps live particles across all systems.</remarks>
public sealed class ParticleSystem : Behaviour
{
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Spin;
        public float Rotation;
        public Color Color;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private bool _playing;
    private bool _emitting = true;
    private uint _rng;
    private int _pendingBurst;

    /// <summary>Emission switch and rate (a handle onto this system).</summary>
    public EmissionModule emission => new(this);

    /// <summary>Start values and limits (a handle onto this system).</summary>
    public MainModule main => new(this);

    internal bool EmissionEnabled = true;
    internal MinMaxCurve RateOverTime = 10f;
    /// <summary>Particles emitted at once on Play.</summary>
    public int burstCount;
    internal MinMaxCurve StartSpeed = 5f;
    internal MinMaxCurve StartSize = 1f;
    internal MinMaxCurve StartLifetime = 5f;
    internal Color StartColorValue = Color.white;
    internal int MaxParticles = 1000;
    internal float Duration = 5f;
    internal bool Loop = true;
    internal float GravityModifier;

    /// <summary>Start playing when the object becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>Half-angle of the emission cone, degrees.</summary>
    public float shapeAngle = 25f;

    /// <summary>Radius of the emitting disc, metres.</summary>
    public float shapeRadius = 0.1f;

    /// <summary>Size at the end of life relative to the start size.</summary>
    public float sizeOverLifetime = 1f;

    /// <summary>Fade alpha to zero over each particle's life.</summary>
    public bool fadeOverLifetime = true;

    /// <summary>Velocity damping per second (0 = none), e.g. for smoke that slows and hangs.</summary>
    public float drag;

    /// <summary>Largest drawn size of a particle as a share of the view height (0.5 = half the screen); keeps near puffs from filling it.</summary>
    public float maxParticleSize = 0.5f;

    /// <summary>Alpha or additive blending.</summary>
    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;

    /// <summary>The particle texture; null uses a soft round puff.</summary>
    public Texture2D? texture;

    /// <summary>True between Play and Stop (or the end of a non-looping run).</summary>
    public bool isPlaying => _playing;

    /// <summary>True while playing with emission on.</summary>
    public bool isEmitting => _playing && _emitting && EmissionEnabled;

    /// <summary>True when stopped and every particle has died.</summary>
    public bool isStopped => !_playing && _count == 0;

    /// <summary>Live particles.</summary>
    public int particleCount => _count;

    /// <summary>Old-style emission switch.</summary>
    public bool enableEmission { get => EmissionEnabled; set => EmissionEnabled = value; }

    /// <summary>Old-style emission rate per second.</summary>
    public float emissionRate { get => RateOverTime.constantMax; set => RateOverTime = value; }

    /// <summary>Old-style start speed.</summary>
    public float startSpeed { get => StartSpeed.constantMax; set => StartSpeed = value; }

    /// <summary>Old-style start size.</summary>
    public float startSize { get => StartSize.constantMax; set => StartSize = value; }

    /// <summary>Old-style start colour.</summary>
    public Color startColor { get => StartColorValue; set => StartColorValue = value; }

    /// <summary>Old-style lifetime.</summary>
    public float startLifetime { get => StartLifetime.constantMax; set => StartLifetime = value; }

    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting (again from the start of the duration).</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _playTime = 0f;
        _pendingBurst += burstCount;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() { _playing = false; _emitting = false; }

    /// <summary>Stops and removes every particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count) => _pendingBurst += Math.Max(0, count);

    /// <inheritdoc />
    protected internal override void OnAttached() => _rng = (uint)(gameObject.GetHashCode() | 1);

    /// <inheritdoc />
    protected internal override void OnActivated()
    {
        Runtime.GetSystem<RenderSystem>().Particles.Add(this);
        if (playOnAwake && !_playing) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDeactivated()
    {
        Runtime.GetSystem<RenderSystem>().Particles.Remove(this);
        _count = 0;
    }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneContext context)
    {
        var s = (ParticleSystem)source;
        context.CopyFields(source, this);
        EmissionEnabled = s.EmissionEnabled; RateOverTime = s.RateOverTime; StartSpeed = s.StartSpeed; StartSize = s.StartSize;
        StartLifetime = s.StartLifetime; StartColorValue = s.StartColorValue; MaxParticles = s.MaxParticles; Duration = s.Duration;
        Loop = s.Loop; GravityModifier = s.GravityModifier;
    }

    private float NextRandom()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Advances the particles by dt seconds, emitting at most up to <paramref name="allowance"/> live particles.</summary>
    internal void Simulate(float dt, int allowance)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        float damping = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;

        int emit = 0;
        if (_playing && _emitting)
        {
            _playTime += dt;
            if (!Loop && _playTime >= Duration)
            {
                _playing = false;
                _emitting = false;
            }
            else if (EmissionEnabled)
            {
                _emitDebt += RateOverTime.Sample(NextRandom()) * dt;
                emit = (int)_emitDebt;
                _emitDebt -= emit;
            }
        }
        emit += _pendingBurst;
        _pendingBurst = 0;
        int limit = Math.Min(MaxParticles, allowance);
        emit = Math.Min(emit, limit - _count);
        if (emit > 0) Spawn(emit);
    }

    private void Spawn(int n)
    {
        if (_count + n > _particles.Length)
            Array.Resize(ref _particles, Math.Max(_count + n, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 1))));
        var t = transform;
        var origin = t.position;
        var rotation = t.rotation;
        float tanCone = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * Mathf.Deg2Rad);
        for (int k = 0; k < n; k++)
        {
            float a = NextRandom() * MathF.Tau;
            float r = MathF.Sqrt(NextRandom());
            var local = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            var dir = Vector3.Normalize(new Vector3(local.X * tanCone, local.Y * tanCone, 1f));
            ref var p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(local * shapeRadius, rotation);
            p.Velocity = Vector3.Transform(dir, rotation) * StartSpeed.Sample(NextRandom());
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, StartLifetime.Sample(NextRandom()));
            p.Size = StartSize.Sample(NextRandom());
            p.Rotation = NextRandom() * MathF.Tau;
            p.Spin = (NextRandom() - 0.5f) * 2f;
            p.Color = StartColorValue;
        }
    }

    /// <summary>Emission settings of a particle system.</summary>
    public readonly struct EmissionModule(ParticleSystem system)
    {
        /// <summary>Whether the system emits over time.</summary>
        public bool enabled { get => system.EmissionEnabled; set => system.EmissionEnabled = value; }

        /// <summary>Particles per second.</summary>
        public MinMaxCurve rateOverTime { get => system.RateOverTime; set => system.RateOverTime = value; }

        /// <summary>Old name of <see cref="rateOverTime"/>.</summary>
        public MinMaxCurve rate { get => system.RateOverTime; set => system.RateOverTime = value; }
    }

    /// <summary>Start values and limits of a particle system.</summary>
    public readonly struct MainModule(ParticleSystem system)
    {
        /// <summary>Start speed, m/s.</summary>
        public MinMaxCurve startSpeed { get => system.StartSpeed; set => system.StartSpeed = value; }

        /// <summary>Start size, metres.</summary>
        public MinMaxCurve startSize { get => system.StartSize; set => system.StartSize = value; }

        /// <summary>Lifetime, seconds.</summary>
        public MinMaxCurve startLifetime { get => system.StartLifetime; set => system.StartLifetime = value; }

        /// <summary>Start colour.</summary>
        public Color startColor { get => system.StartColorValue; set => system.StartColorValue = value; }

        /// <summary>Most live particles of this system.</summary>
        public int maxParticles { get => system.MaxParticles; set => system.MaxParticles = Math.Max(0, value); }

        /// <summary>Length of one emission cycle, seconds.</summary>
        public float duration { get => system.Duration; set => system.Duration = Math.Max(0.01f, value); }

        /// <summary>Whether emission repeats after the duration.</summary>
        public bool loop { get => system.Loop; set => system.Loop = value; }

        /// <summary>Share of gravity acting on the particles.</summary>
        public float gravityModifier { get => system.GravityModifier; set => system.GravityModifier = value; }
    }
}
