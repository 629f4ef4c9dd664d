namespace Quartermile.Race;

/// <summary>
/// Records one car's run from the green: reaction time, the timeslip splits, trap speed, a sampled
/// speed and engine-speed trace and the shifts. Fed every physics step; allocates nothing after
/// construction.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Seconds between two chart samples.</summary>
    public const float SampleInterval = 0.05f;

    /// <summary>Chart samples kept (longer runs keep the first ones).</summary>
    public const int Capacity = 1200;

    private const int ShiftCapacity = 16;

    private readonly float[] _sampleTime = new float[Capacity];
    private readonly float[] _sampleSpeed = new float[Capacity];
    private readonly float[] _sampleRpm = new float[Capacity];
    private readonly ShiftRecord[] _shifts = new ShiftRecord[ShiftCapacity];
    private readonly float[] _markTime = new float[Timeslip.MarkCount];
    private readonly float[] _markSpeed = new float[Timeslip.MarkCount];
    // Read here so the marks' table is made when the recorder is, not in the racing frame a car first leaves the line.
    private readonly float _trapStart = Timeslip.Marks[^1] - Timeslip.TrapLength + Timeslip.RolloutDistance;
    private float _green = float.NaN, _launch = float.NaN, _trapEntry = float.NaN;
    private float _lastTime, _lastDistance, _lastSpeed, _lastRpm, _nextSample;
    private int _lastGear = -1, _samples, _shiftCount, _nextMark;
    private bool _hasLast;
    private ShiftJudgement _pendingJudgement;
    private float _pendingRpm = float.NaN;

    /// <summary>Creates an empty recorder.</summary>
    public RunRecorder() => Reset();

    /// <summary>True once the green has been given.</summary>
    public bool Started => !float.IsNaN(_green);

    /// <summary>Seconds from the green to leaving the line; NaN until the car moves.</summary>
    public float ReactionTime => _launch - _green;

    /// <summary>Elapsed time at a mark (seconds from leaving the line), NaN when not reached.</summary>
    public float SplitTime(int mark) => _markTime[mark];

    /// <summary>Speed at a mark in km/h, NaN when not reached.</summary>
    public float SplitSpeed(int mark) => _markSpeed[mark];

    /// <summary>Seconds from the green to the quarter mile, NaN when not reached.</summary>
    public float FinishSinceGreen => float.IsNaN(_markTime[^1]) ? float.NaN : _markTime[^1] + ReactionTime;

    /// <summary>Average speed over the last 66 ft, km/h; NaN when the car did not get through the trap.</summary>
    public float TrapSpeedKmh => float.IsNaN(_trapEntry) || float.IsNaN(_markTime[^1])
        ? float.NaN
        : Timeslip.TrapLength / (_markTime[^1] + _launch - _trapEntry) * 3.6f;

    /// <summary>Chart samples taken.</summary>
    public int SampleCount => _samples;

    /// <summary>Seconds since the green of a chart sample.</summary>
    public float SampleTime(int i) => _sampleTime[i];

    /// <summary>Speed of a chart sample, km/h.</summary>
    public float SampleSpeed(int i) => _sampleSpeed[i];

    /// <summary>Engine speed of a chart sample, rpm.</summary>
    public float SampleRpm(int i) => _sampleRpm[i];

    /// <summary>Distance from the staging position at the last sample, metres (0 before the first).</summary>
    public float Distance => _hasLast ? _lastDistance : 0f;

    /// <summary>Shifts recorded.</summary>
    public int ShiftCount => _shiftCount;

    /// <summary>A recorded shift.</summary>
    public ShiftRecord Shift(int i) => _shifts[i];

    /// <summary>Forgets everything.</summary>
    public void Reset()
    {
        _green = _launch = _trapEntry = float.NaN;
        Array.Fill(_markTime, float.NaN);
        Array.Fill(_markSpeed, float.NaN);
        _samples = _shiftCount = _nextMark = 0;
        _hasLast = false;
        _lastDistance = 0f;
        _lastGear = -1;
        _pendingJudgement = ShiftJudgement.None;
        _pendingRpm = float.NaN;
    }

    /// <summary>The green: the cars are released at game time <paramref name="time"/>.</summary>
    public void Green(float time)
    {
        if (Started) return;
        _green = time;
        _nextSample = 0f;
    }

    /// <summary>The controls judged a gear-up press; the next gear change carries this judgement.</summary>
    public void Judged(ShiftJudgement judgement, float rpm)
    {
        _pendingJudgement = judgement;
        _pendingRpm = rpm;
    }

    /// <summary>
    /// One physics step's state: game time, distance travelled from the staging position (metres),
    /// speed (km/h), engine speed (rpm) and engaged gear (0 = first).
    /// </summary>
    public void Sample(float time, float distance, float speedKmh, float rpm, int gear)
    {
        if (!Started || time < _green) return;
        float since = time - _green;
        if (_hasLast)
        {
            if (gear > _lastGear && _lastGear >= 0) RecordShift(since, gear, _lastRpm);
            TrackMarks(time, distance, speedKmh);
        }
        else if (distance > Timeslip.RolloutDistance)
        {
            // Already past the beam on the first sample (a car released mid-step): the launch is now.
            _launch = time;
        }
        if (since >= _nextSample && _samples < Capacity)
        {
            _sampleTime[_samples] = since;
            _sampleSpeed[_samples] = speedKmh;
            _sampleRpm[_samples] = rpm;
            _samples++;
            _nextSample += SampleInterval;
        }
        _lastTime = time;
        _lastDistance = distance;
        _lastSpeed = speedKmh;
        _lastRpm = rpm;
        _lastGear = gear;
        _hasLast = true;
    }

    private void TrackMarks(float time, float distance, float speedKmh)
    {
        if (float.IsNaN(_launch))
        {
            if (distance <= Timeslip.RolloutDistance) return;
            _launch = Crossing(Timeslip.RolloutDistance, time, distance);
        }
        if (float.IsNaN(_trapEntry) && distance >= _trapStart) _trapEntry = Crossing(_trapStart, time, distance);
        while (_nextMark < Timeslip.MarkCount && distance >= Timeslip.Marks[_nextMark] + Timeslip.RolloutDistance)
        {
            float at = Crossing(Timeslip.Marks[_nextMark] + Timeslip.RolloutDistance, time, distance);
            float f = time > _lastTime ? (at - _lastTime) / (time - _lastTime) : 1f;
            _markTime[_nextMark] = at - _launch;
            _markSpeed[_nextMark] = _lastSpeed + (speedKmh - _lastSpeed) * f;
            _nextMark++;
        }
    }

    // Time at which the straight line between the last and this sample passes a distance.
    private float Crossing(float mark, float time, float distance)
    {
        float span = distance - _lastDistance;
        if (span <= 1e-6f) return time;
        float f = Math.Clamp((mark - _lastDistance) / span, 0f, 1f);
        return _lastTime + (time - _lastTime) * f;
    }

    private void RecordShift(float since, int gear, float rpmBefore)
    {
        if (_shiftCount >= ShiftCapacity) return;
        float rpm = float.IsNaN(_pendingRpm) ? rpmBefore : _pendingRpm;
        _shifts[_shiftCount++] = new ShiftRecord(since, gear + 1, rpm, _pendingJudgement);
        _pendingJudgement = ShiftJudgement.None;
        _pendingRpm = float.NaN;
    }
}
