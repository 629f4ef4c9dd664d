namespace Quartermile.Race.Replay;

/// <summary>One choice of a run weighed by the coach.</summary>
/// <param name="Text">The line in plain words.</param>
/// <param name="Cost">Seconds the choice cost against the best one at that moment (0 when it was the best).</param>
/// <param name="Shift">Index of the gear-up press over the tape, −1 for the launch.</param>
/// <param name="Rpm">Engine speed of the player's shift (NaN for the launch).</param>
/// <param name="BestRpm">Engine speed of the best shift found (NaN for the launch).</param>
public sealed record CoachLine(string Text, float Cost, int Shift, float Rpm, float BestRpm);

/// <summary>The coach's reading of a run.</summary>
/// <param name="Et">The run's elapsed time as the coach's own runs measure it.</param>
/// <param name="BestEt">The elapsed time with every choice at its best.</param>
/// <param name="Lines">The launch and each shift, in order.</param>
public sealed record CoachReport(float Et, float BestEt, CoachLine[] Lines);
