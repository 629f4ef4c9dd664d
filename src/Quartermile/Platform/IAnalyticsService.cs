namespace Quartermile.Platform;

/// <summary>The analytics service: one log-event operation.</summary>
public interface IAnalyticsService
{
    /// <summary>Records an event with one integer parameter.</summary>
    void LogEvent(string eventName, string parameterName, int value);
}
