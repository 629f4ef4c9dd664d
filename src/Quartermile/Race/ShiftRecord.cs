namespace Quartermile.Race;

/// <summary>One gear change of a run: the gear engaged, the engine speed at the press and its judgement.</summary>
/// <param name="Time">Seconds since the green.</param>
/// <param name="Gear">The gear engaged, counted from 1.</param>
/// <param name="Rpm">Engine speed when the shift was asked for.</param>
/// <param name="Judgement">The feedback the controls gave.</param>
public readonly record struct ShiftRecord(float Time, int Gear, float Rpm, ShiftJudgement Judgement);
