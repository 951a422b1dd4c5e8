using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Analytics;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Sends the game's analytics events (one parameter each) to the remote analytics service. Without a
/// service the event is dropped with a debug line.
/// </summary>
public static class Analytics
{
    public static void LogEvent(string name, string parameter, string value) => Service(name)?.LogEvent(name, parameter, value);
    public static void LogEvent(string name, string parameter, int value) => Service(name)?.LogEvent(name, parameter, (long)value);
    public static void LogEvent(string name, string parameter, long value) => Service(name)?.LogEvent(name, parameter, value);
    public static void LogEvent(string name, string parameter, float value) => Service(name)?.LogEvent(name, parameter, (double)value);
    public static void LogEvent(string name, string parameter, double value) => Service(name)?.LogEvent(name, parameter, value);

    /// <summary>A monetization moment: the analytics event "monetization" ("type") and the app event of the same type.</summary>
    public static void LogMonetization(string type)
    {
        LogEvent("monetization", "type", type);
        AppEventsManager.Instance?.LogMonetizationEvent(type);
    }

    private static IAnalyticsService? Service(string name)
    {
        var service = ServiceHub.Current?.analytics;
        if (service == null) Log.Debug($"Analytics: no service; event '{name}' dropped.");
        return service;
    }
}
