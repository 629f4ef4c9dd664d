namespace Quartermile.Race.Replay;

/// <summary>Runs tapes on engines of their own, away from the game's engine and its thread.</summary>
public interface IRunSimulator
{
    /// <summary>Runs that go on at once.</summary>
    int Workers { get; }

    /// <summary>Queues a run; cancelled before it starts, it is answered as cancelled and never run.</summary>
    Task<SimulatedRun> Run(RunTape tape, TapePlan? plan, CancellationToken cancel = default);

    /// <summary>Gets every worker's engine ready for a strip in the background (once), so the runs asked for later start warm.</summary>
    void Prepare(int strip);
}

/// <summary>One engine that runs tapes, one after the other, on one thread.</summary>
public interface IRunWorker : IDisposable
{
    /// <summary>Runs a tape (changed by a plan) alone on the strip until the player's quarter mile.</summary>
    SimulatedRun Run(RunTape tape, TapePlan? plan);

    /// <summary>Builds the engine and the strip's content ahead of the first run.</summary>
    void Prepare(int strip);
}

/// <summary>What a simulated run gave.</summary>
/// <param name="Et">Elapsed time at the quarter mile, seconds (NaN when the car never got there).</param>
/// <param name="StepSeconds">Physics step length, seconds.</param>
/// <param name="Trace">Distance from the staging position at each step since the green, metres.</param>
/// <param name="Presses">The gear-up presses made, in order.</param>
/// <param name="ReactionTime">Seconds from the green to leaving the line.</param>
/// <param name="RedLine">The car's red line, rpm.</param>
public sealed record SimulatedRun(float Et, float StepSeconds, float[] Trace, TapePlayer.PressRecord[] Presses, float ReactionTime, float RedLine)
{
    /// <summary>Seconds since the green at which the run reached a distance (by the trace; NaN past its end).</summary>
    public float TimeAt(float distance)
    {
        var t = Trace;
        if (t.Length == 0 || distance > t[^1]) return float.NaN;
        int lo = 0, hi = t.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] < distance) lo = mid + 1; else hi = mid;
        }
        if (lo == 0) return 0f;
        float a = t[lo - 1], b = t[lo];
        float f = b > a ? (distance - a) / (b - a) : 0f;
        return (lo - 1 + f) * StepSeconds;
    }

    /// <summary>Distance at a time since the green (by the trace, held at its end).</summary>
    public float DistanceAt(float seconds)
    {
        var t = Trace;
        if (t.Length == 0) return 0f;
        float s = MathF.Max(0f, seconds / StepSeconds);
        int i = (int)s;
        if (i >= t.Length - 1) return t[^1];
        return t[i] + (t[i + 1] - t[i]) * (s - i);
    }
}
