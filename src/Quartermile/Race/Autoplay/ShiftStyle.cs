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

/// <summary>How the scripted driver works the throttle on the line.</summary>
public enum LaunchStyle
{
    /// <summary>Feathers the throttle to hold the engine in the launch band until the green.</summary>
    Band,
    /// <summary>Off the throttle until the green, then floors it (a bog).</summary>
    OnGreen,
    /// <summary>Floors it through the countdown (the limiter: wheelspin).</summary>
    Floored,
}

/// <summary>When the scripted driver holds the nitrous button.</summary>
public enum NitrousHabit
{
    /// <summary>Never.</summary>
    None,
    /// <summary>From second gear on.</summary>
    FromSecondGear,
    /// <summary>From the eighth mile on.</summary>
    EighthMile,
    /// <summary>In top gear.</summary>
    TopGear,
}
