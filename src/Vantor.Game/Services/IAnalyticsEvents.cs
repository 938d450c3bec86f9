using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The analytics events the game logs by name.</summary>
public interface IAnalyticsEvents
{
    void LogAnalyticsEvent(string eventName);
}

/// <summary>Stands in until the analytics service is installed: the event goes to the log only.</summary>
public sealed class LoggedAnalyticsEvents : IAnalyticsEvents
{
    public void LogAnalyticsEvent(string eventName) =>
        Log.Info($"[Analytics] {eventName}: no analytics service installed; event not sent.");
}
