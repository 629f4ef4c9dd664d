namespace Quartermile.Race.Replay;

/// <summary>
/// Everything that decides one race: the strip, the seed, both cars as they raced and the player's
/// inputs at every physics step from the scene's first step to the decision, with the result the run
/// gave. Replaying the inputs on the same set-up gives the same run.
/// </summary>
public sealed class RunTape
{
    /// <summary>Build index of the strip.</summary>
    public int Strip { get; init; }
    /// <summary>Seed of the engine's random source when the race ran.</summary>
    public int Seed { get; init; }
    /// <summary>Physics step length, seconds.</summary>
    public float StepSeconds { get; init; } = 0.02f;
    /// <summary>Frames per second of a headless host (0 when the frames followed a real clock).</summary>
    public int FramesPerSecond { get; init; }
    /// <summary>The player's car.</summary>
    public CarSetup Car { get; init; }
    /// <summary>The opponent drawn.</summary>
    public OpponentSetup Opponent { get; init; }
    /// <summary>Throttle at each step, as the car read it.</summary>
    public float[] Gas { get; init; } = [];
    /// <summary>Brake at each step.</summary>
    public float[] Brake { get; init; } = [];
    /// <summary>Nitrous request at each step (1 none .. 2.5 full).</summary>
    public float[] Boost { get; init; } = [];
    /// <summary>Held state and gear presses at each step.</summary>
    public StepFlags[] Flags { get; init; } = [];
    /// <summary>The result: won or lost (undecided when the tape ends before the finish).</summary>
    public RaceOutcome Result { get; init; }
    /// <summary>Elapsed time at the quarter mile in milliseconds, −1 when the player did not finish.</summary>
    public int EtMillis { get; init; } = -1;

    /// <summary>Steps recorded.</summary>
    public int StepCount => Flags.Length;

    /// <summary>The elapsed time in seconds, NaN when the player did not finish.</summary>
    public float Et => EtMillis < 0 ? float.NaN : EtMillis / 1000f;

    /// <summary>The first step at which the cars were free (the green), −1 when they never were.</summary>
    public int GreenStep
    {
        get
        {
            for (int i = 0; i < Flags.Length; i++) if ((Flags[i] & StepFlags.Held) == 0) return i;
            return -1;
        }
    }

    /// <summary>A copy with the result a run gave.</summary>
    public RunTape WithResult(RaceOutcome result, int etMillis) => new()
    {
        Strip = Strip, Seed = Seed, StepSeconds = StepSeconds, FramesPerSecond = FramesPerSecond, Car = Car, Opponent = Opponent,
        Gas = Gas, Brake = Brake, Boost = Boost, Flags = Flags, Result = result, EtMillis = etMillis,
    };

    /// <summary>Milliseconds of an elapsed time, −1 for NaN.</summary>
    public static int Millis(float seconds) => float.IsFinite(seconds) && seconds >= 0 ? (int)MathF.Round(seconds * 1000f) : -1;
}
