namespace Vantor.Game;

/// <summary>One named value an analytics event carries.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value);

/// <summary>The analytics service: its start-up and the events sent to it.</summary>
public interface IAnalyticsStart
{
    /// <summary>Checks the service's dependencies and answers with a status; <see cref="Available"/> means ready.</summary>
    void CheckDependencies(Action<string> onStatus);

    /// <summary>Takes the default instance and switches data collection on.</summary>
    void EnableDataCollection();

    /// <summary>Records one event with its parameters in order.</summary>
    void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters);

    public const string Available = "available";
}
