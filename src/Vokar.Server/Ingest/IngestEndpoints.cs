using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vokar.Server.Auth;

namespace Vokar.Server.Ingest;

/// <summary>
/// Analytics and app-event ingest: POST /v1/analytics and /v1/app-events take one event object or an
/// array of them; each is appended as one JSON line with the sender's user id and the server's time.
/// </summary>
public static class IngestEndpoints
{
    public const int MaxEventsPerRequest = 100;

    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/analytics", (HttpContext http, JsonNode? body, IngestFiles files, TimeProvider clock) => Take(http, body, files.analytics, clock))
            .AddEndpointFilter<RequireGuest>();
        app.MapPost("/v1/app-events", (HttpContext http, JsonNode? body, IngestFiles files, TimeProvider clock) => Take(http, body, files.appEvents, clock))
            .AddEndpointFilter<RequireGuest>();
    }

    private static IResult Take(HttpContext http, JsonNode? body, JsonLinesWriter file, TimeProvider clock)
    {
        var events = body switch
        {
            JsonObject o => [o],
            JsonArray a when a.Count <= MaxEventsPerRequest && a.All(e => e is JsonObject) => a.Select(e => (JsonObject)e!).ToList(),
            _ => null,
        };
        if (events == null || events.Any(e => e["name"] is not JsonValue name || name.GetValueKind() != JsonValueKind.String))
            return Results.BadRequest(new { error = $"an event is an object with a string \"name\"; at most {MaxEventsPerRequest} per request" });
        var user = RequireGuest.UserId(http);
        var now = clock.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture);
        var lines = events.Select(e =>
        {
            var line = e.DeepClone().AsObject();
            // The sender and the time are the server's word, not the client's.
            line["user"] = user;
            line["received"] = now;
            return line.ToJsonString();
        }).ToList();
        file.Append(lines);
        return Results.Json(new { accepted = lines.Count });
    }
}
