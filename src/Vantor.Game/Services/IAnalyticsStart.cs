namespace Vantor.Game;

/// <summary>The analytics service's start-up.</summary>
public interface IAnalyticsStart
{
    /// <summary>Checks the service's dependencies and answers with a status; <see cref="Available"/> means ready.</summary>
    void CheckDependencies(Action<string> onStatus);

    /// <summary>Takes the default instance and switches data collection on.</summary>
    void EnableDataCollection();

    public const string Available = "available";
}

/// <summary>Stands in until the analytics service is installed: never ready.</summary>
public sealed class MissingAnalytics : IAnalyticsStart
{
    public void CheckDependencies(Action<string> onStatus) => onStatus("no analytics service installed");
    public void EnableDataCollection() { }
}
