using System.Numerics;

namespace Quartermile.Vehicle;

/// <summary>
/// The chase camera's sense of speed, over plain figures: a field-of-view kick and a short shake when the car launches
/// from standstill and when the nitrous opens, a steady rumble while it burns, and a view that widens a little with
/// speed. The shake is a sum of sines of its own clock, so it never draws on the engine's random source.
/// </summary>
public sealed class CameraSpeedCues
{
    /// <summary>Degrees added at the peak of a launch kick and of a nitrous kick; degrees added at <see cref="topSpeed"/>.</summary>
    public float launchKick = 7f, nitrousKick = 9f, speedWiden = 6f;
    /// <summary>Speed (km/h) at which the speed widening is full.</summary>
    public float topSpeed = 320f;
    /// <summary>Pull (km/h per second) from standstill that counts as a launch.</summary>
    public float launchPull = 12f;
    /// <summary>Seconds a kick takes to die away.</summary>
    public float kickSeconds = 0.9f;
    /// <summary>Shake amplitude in metres at a kick's peak, and while the nitrous burns.</summary>
    public float kickShake = 0.07f, nitrousShake = 0.03f;

    private float _lastSpeed, _kick, _kickSize, _fov, _clock;
    private bool _started, _rolling, _wasNitrous;

    /// <summary>Degrees to add to the camera's own field of view.</summary>
    public float FieldOfViewOffset => _fov;

    /// <summary>Offset of the camera in its own frame (x right, y up), metres.</summary>
    public Vector3 Shake { get; private set; }

    /// <summary>Advances the cues by <paramref name="dt"/> seconds with the car's speed (km/h) and whether its nitrous burns.</summary>
    public void Step(float dt, float speedKmh, bool nitrous)
    {
        if (dt <= 0f) return;
        if (!_started)
        {
            // The first figures only set the scene: a car already moving did not just launch.
            _started = true;
            _lastSpeed = speedKmh;
            _rolling = speedKmh >= 2f;
            _wasNitrous = nitrous;
        }
        float pull = (speedKmh - _lastSpeed) / dt;
        if (speedKmh < 2f && _lastSpeed < 2f) _rolling = false;
        if (!_rolling && pull > launchPull) { _rolling = true; Kick(launchKick); }
        if (nitrous && !_wasNitrous) Kick(nitrousKick);
        _wasNitrous = nitrous;
        _lastSpeed = speedKmh;
        _clock += dt;
        _kick = MathF.Max(0f, _kick - dt / MathF.Max(0.05f, kickSeconds));

        // The kick rises at once and eases out; speed and a burning nitrous hold the view a little wider.
        float eased = _kick * _kick * (3f - 2f * _kick);
        float target = speedWiden * Math.Clamp(speedKmh / MathF.Max(1f, topSpeed), 0f, 1f) + _kickSize * eased + (nitrous ? nitrousKick * 0.35f : 0f);
        _fov += (target - _fov) * (1f - MathF.Exp(-14f * dt));

        float amplitude = kickShake * eased + (nitrous ? nitrousShake : 0f);
        float t = _clock;
        Shake = amplitude == 0f ? Vector3.Zero : new Vector3(
            (MathF.Sin(t * 37f) + 0.5f * MathF.Sin(t * 61f + 1.3f)) / 1.5f * amplitude,
            (MathF.Sin(t * 43f + 0.7f) + 0.5f * MathF.Sin(t * 71f + 2.1f)) / 1.5f * amplitude,
            0f);
    }

    private void Kick(float size)
    {
        _kick = 1f;
        _kickSize = size;
    }
}
