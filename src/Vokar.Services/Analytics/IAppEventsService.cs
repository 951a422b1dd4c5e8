namespace Vokar.Services.Analytics;

/// <summary>The social network's app events: an event with a parameter map and an optional value to sum.</summary>
public interface IAppEventsService
{
    bool isInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="done"/> runs on the main thread once it is initialized.</summary>
    void Initialize(Action? done = null);

    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object> parameters);
}
