namespace Quartermile.Platform;

/// <summary>The analytics log-event operation, as the game's scripts call it.</summary>
public static class Analytics
{
    /// <summary>Records an event; the game always passes the parameter "Mode" and the value 0.</summary>
    public static void LogEvent(string eventName, string parameterName, int value) =>
        PlatformSystem.Current.Analytics.LogEvent(eventName, parameterName, value);
}
