namespace Quartermile.Race.Autoplay;

/// <summary>When the scripted driver shifts up.</summary>
public enum ShiftStyle
{
    /// <summary>Inside the perfect-shift window.</summary>
    Perfect,
    /// <summary>Inside the early window.</summary>
    Early,
    /// <summary>Past the window, in the late band.</summary>
    Late,
    /// <summary>A fresh random engine speed for every shift.</summary>
    Random,
    /// <summary>Touches nothing.</summary>
    Idle,
}
