namespace Vokar.Services.Analytics;

/// <summary>The remote analytics service: an event with one named parameter and one value.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, string parameter, string value);
    void LogEvent(string name, string parameter, long value);
    void LogEvent(string name, string parameter, double value);
}

/// <summary>The social network's app events: an event with a parameter map and an optional value to sum.</summary>
public interface IAppEventsService
{
    bool isInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="done"/> runs on the main thread once it is initialized.</summary>
    void Initialize(Action? done = null);

    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>A second analytics SDK the game only starts.</summary>
public interface ISecondaryAnalytics
{
    bool isInitialized { get; }
    void Initialize();
}
