namespace Quartermile.Race;

/// <summary>How the race has ended so far.</summary>
public enum RaceOutcome
{
    /// <summary>Still running (or not yet started).</summary>
    Undecided,
    /// <summary>The player reached the finish first.</summary>
    Won,
    /// <summary>The opponent reached the finish first.</summary>
    Lost,
}
