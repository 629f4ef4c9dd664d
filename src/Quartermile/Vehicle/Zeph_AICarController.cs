using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Vehicle;

/// <summary>
/// The drag-racing driver of the opponent's car: holds the car at rest until the race releases it,
/// then launches at full throttle and keeps to the lane it started in. Writes the car's pedals and
/// steering every physics step.
/// </summary>
public sealed class Zeph_AICarController : Script
{
    /// <summary>Lateral correction per metre off the lane line.</summary>
    public float laneGain = 0.35f;
    /// <summary>Correction per degree of heading off the lane.</summary>
    public float headingGain = 0.08f;
    /// <summary>Throttle held while the car is held at the line (a light rev).</summary>
    public float stagingThrottle;

    private CarControllerBase? _car;
    private Rigidbody? _body;
    private float _laneX;
    private float _laneHeading;
    private bool _laneKnown;

    /// <summary>True once the car has been released.</summary>
    public bool Launched { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _car = GetComponent<CarControllerBase>();
        _body = GetComponent<Rigidbody>();
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_car is null) return;
        if (!_laneKnown)
        {
            _laneX = transform.position.X;
            _laneHeading = transform.eulerAngles.Y;
            _laneKnown = true;
        }

        bool held = _body is not null && (_body.constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition;
        if (held)
        {
            _car.gasInput = stagingThrottle;
            _car.brakeInput = 0f;
            _car.steerInput = 0f;
            return;
        }

        Launched = true;
        _car.gasInput = 1f;
        _car.brakeInput = 0f;

        float off = _laneX - transform.position.X;
        float heading = Mathf.Repeat(transform.eulerAngles.Y - _laneHeading + 180f, 360f) - 180f;
        _car.steerInput = Mathf.Clamp(off * laneGain - heading * headingGain, -1f, 1f);
    }

    /// <summary>Takes the car's current line as its lane (after the car is placed on the grid).</summary>
    public void ResetLane() => _laneKnown = false;
}
