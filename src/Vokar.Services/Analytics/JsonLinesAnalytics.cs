using System.Globalization;
using System.Text.Json.Nodes;

namespace Vokar.Services.Analytics;

/// <summary>
/// Analytics kept on this machine: each event is one line {"time","name","parameter","value"} in a JSON-lines
/// file of the profile, the time in ISO 8601 UTC. A value that is not a finite number is written as text.
/// </summary>
public sealed class JsonLinesAnalytics(JsonLinesFile file, Func<DateTime>? utcNow = null) : IAnalyticsService
{
    private readonly Func<DateTime> now = utcNow ?? (() => DateTime.UtcNow);

    public JsonLinesFile file { get; } = file;

    public void LogEvent(string name, string parameter, string value) => Write(name, parameter, JsonValue.Create(value ?? ""));
    public void LogEvent(string name, string parameter, long value) => Write(name, parameter, JsonValue.Create(value));

    public void LogEvent(string name, string parameter, double value) =>
        Write(name, parameter, double.IsFinite(value) ? JsonValue.Create(value) : JsonValue.Create(value.ToString(CultureInfo.InvariantCulture)));

    private void Write(string name, string parameter, JsonNode value) => file.Append(new JsonObject
    {
        ["time"] = now().ToString("o", CultureInfo.InvariantCulture),
        ["name"] = name ?? "",
        ["parameter"] = parameter ?? "",
        ["value"] = value,
    });
}
