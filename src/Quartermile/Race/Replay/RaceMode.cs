namespace Quartermile.Race.Replay;

/// <summary>How a race scene is driven.</summary>
public enum RaceMode
{
    /// <summary>The player races; the run is recorded.</summary>
    Play,
    /// <summary>The player races a shared run's ghost with the car set-up it carries; no prize, nothing kept.</summary>
    Challenge,
    /// <summary>A recorded race plays back, opponent and all.</summary>
    Replay,
    /// <summary>A recorded race runs alone, without the opponent, for the coach and the ghost.</summary>
    Simulate,
}
