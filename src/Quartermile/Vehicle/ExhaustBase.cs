/*
 * Drives an exhaust tip's effects from the car controller's state once per frame. Start gets the
 * controller from the subclass, keeps the particle modules and prepares the flame's light and
 * sound source. Step then reads engine state, speed, gas and revs, and sets the smoke first and
 * the flame second. A stopped engine and a frame without a flame both end in FlameOff. flameTime
 * carries over between frames and limits how long an overrun flame lasts.
 */
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

/// <summary>
/// An exhaust tip: smoke that follows the throttle, and a flame with its light and pop sound on overrun
/// or under nitrous. The player's and the opponent's exhausts are thin variants.
/// </summary>
public abstract class ExhaustBase : Script
{
    public CarControllerBase? carController;
    public ParticleSystem? particle;
    public ParticleSystem.EmissionModule emission;
    public MinMaxCurve emissionRate = new(5f);
    public ParticleSystem? flame;
    public ParticleSystem.EmissionModule subEmission;
    public MinMaxCurve subEmissionRate;
    public Light? flameLight;
    /// <summary>Seconds the overrun flame has been burning.</summary>
    public float flameTime;
    public AudioSource? flameSource;
    public Color flameColor = new(1f, 0f, 0f, 1f);
    public Color boostFlameColor = new(0f, 0f, 1f, 1f);

    /// <summary>The controller this exhaust belongs to.</summary>
    protected abstract CarControllerBase? FindController();

    /// <inheritdoc />
    protected override void Start()
    {
        carController = FindController();
        particle = GetComponent<ParticleSystem>();
        if (particle is not null) emission = particle.emission;
        // Without a flame the light and sound set-up below is skipped, so Step and FlameOff test
        // each of these fields for null.
        if (flame is null) return;
        subEmission = flame.emission;
        flameLight = flame.GetComponentInChildren<Light>();
        var clips = Zeph_Settings.Instance.exhaustFlameClips;
        flameSource = Zeph_CreateAudioSource.NewAudioSource(gameObject, "Exhaust Flame AudioSource", 10f, 50f, 10f,
            clips.Length > 0 ? clips[0] : null, false, false, false);
    }

    /// <inheritdoc />
    protected override void Update() => Step(Time.deltaTime);

    /// <summary>Smoke, flame, light and pop for one frame.</summary>
    internal void Step(float dt)
    {
        var car = carController;
        if (car is null || particle is null) return;
        if (!car.engineRunning)
        {
            if (emission.enabled) emission.enabled = false;
            FlameOff();
            return;
        }

        float gas = car._gasInput;
        // Smoke is emitted only below a speed of 150. There, gas above 0.05 picks the dense, fast
        // setting and anything less the thin, slow one.
        if (car.speed < 150f)
        {
            if (!emission.enabled) emission.enabled = true;
            var main = particle.main;
            if (gas > 0.05f)
            {
                emissionRate.constantMax = 50f;
                emission.rateOverTime = emissionRate;
                main.startSpeed = 5f;
                main.startSize = 8f;
            }
            else
            {
                emissionRate.constantMax = 5f;
                emission.rateOverTime = emissionRate;
                main.startSpeed = 0.5f;
                main.startSize = 4f;
            }
        }
        else if (emission.enabled)
        {
            emission.enabled = false;
        }

        // Gas of 0.25 or more rearms the overrun flame. Lifting off then allows about half a
        // second of flame in total: flameTime grows only on frames with a flame, so leaving the
        // rev band and coming back does not restart the count.
        if (gas >= 0.25f) flameTime = 0f;
        bool overrun = car.useExhaustFlame && car.engineRPM >= 5000f && car.engineRPM <= 5500f && gas <= 0.25f && flameTime <= 0.5f;
        // The blue flame shows only while the nitrous burns, not while a pressed button waits for revs or grip.
        bool nitrous = car.NitrousBurning;
        if (!overrun && !nitrous)
        {
            FlameOff();
            return;
        }

        flameTime += dt;
        if (flame is not null)
        {
            subEmission.enabled = true;
            if (!flame.isPlaying) flame.Play();
            var flameMain = flame.main;
            flameMain.startColor = nitrous ? boostFlameColor : flameColor;
        }
        if (flameLight is not null)
        {
            // Drawn again each frame for flicker: at pitch 1 the intensity lies between 0.75 and
            // 3. Without a sound source the pitch counts as 1.
            flameLight.intensity = (flameSource?.pitch ?? 1f) * 3f * Random.Range(0.25f, 1f);
            flameLight.color = flame is not null ? flame.startColor : flameColor;
        }
        // A new pop starts only once the last one has ended, so a long flame gives a row of pops
        // with clips drawn at random.
        if (flameSource is not null && !flameSource.isPlaying)
        {
            var clips = Zeph_Settings.Instance.exhaustFlameClips;
            if (clips.Length > 0) flameSource.clip = clips[Random.Range(0, clips.Length)];
            flameSource.Play();
        }
    }

    private void FlameOff()
    {
        // Only the emission is switched off, not the particle system; Step enables it again for
        // the next flame.
        if (flame is not null) subEmission.enabled = false;
        if (flameLight is not null) flameLight.intensity = 0f;
        if (flameSource is not null && flameSource.isPlaying) flameSource.Stop();
    }
}
