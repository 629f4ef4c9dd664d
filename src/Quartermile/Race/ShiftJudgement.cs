namespace Quartermile.Race;

/// <summary>How a gear-up press was judged by the touch controls.</summary>
public enum ShiftJudgement
{
    /// <summary>No feedback was shown (engine speed outside every window, or into top gear).</summary>
    None,
    /// <summary>The early-shift feedback.</summary>
    Early,
    /// <summary>The perfect-shift feedback (with the turbo).</summary>
    Perfect,
    /// <summary>The late-shift feedback.</summary>
    Late,
}
