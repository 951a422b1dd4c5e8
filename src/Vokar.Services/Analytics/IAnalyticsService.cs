namespace Vokar.Services.Analytics;

/// <summary>The remote analytics service: an event with one named parameter and one value.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, string parameter, string value);
    void LogEvent(string name, string parameter, long value);
    void LogEvent(string name, string parameter, double value);
}
