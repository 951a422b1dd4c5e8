/*
 * Keeps analytics calls in memory as plain strings, so that tests can compare whole event lists.
 */
using Vokar.Services.Analytics;

namespace Vokar.Game.Tests.Screens;

/// <summary>Analytics that keeps every event in order, as "name parameter=value".</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> events { get; } = new();

    public void LogEvent(string name, string parameter, string value) => events.Add($"{name} {parameter}={value}");

    public void LogEvent(string name, string parameter, long value) => events.Add($"{name} {parameter}={value}");

    /// <summary>
    /// Two decimals in the invariant culture, so 1.5 is kept as "1.50" on any machine.
    /// </summary>
    public void LogEvent(string name, string parameter, double value) =>
        events.Add(FormattableString.Invariant($"{name} {parameter}={value:F2}"));
}
