namespace Quartermile.Race;

/// <summary>What the finish scripts tell the race controller on the object tagged "Finish".</summary>
public interface IRaceOutcome
{
    /// <summary>The player's car reached the finish first.</summary>
    void _gameComplete();

    /// <summary>The opponent's car reached the finish first.</summary>
    void _gameOver();
}
