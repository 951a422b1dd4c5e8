/*
 * Serves one JSON file of flat values over HTTP and lets an operator replace it. Both handlers run
 * the text through Check, so the same rules hold for an uploaded body and for a file edited on
 * disk. GET reads the file afresh on each request and keeps no copy, so an edit shows at the next
 * request.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vokar.Server.Auth;
using Vokar.Server.Storage;

namespace Vokar.Server.Config;

/// <summary>
/// Remote configuration: GET /v1/config answers the operator's values file (an object of key to number,
/// boolean or string); PUT /v1/config with the operator token replaces it.
/// </summary>
public static class ConfigEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/config", (ServerPaths paths, ILoggerFactory logs) =>
        {
            // A missing file counts as "no values set" and answers {} with success; only a file
            // that exists but fails gets the 503 below.
            if (!File.Exists(paths.remoteConfig)) return Results.Json(new JsonObject());
            try
            {
                var text = File.ReadAllText(paths.remoteConfig);
                var why = Check(text);
                if (why == null) return Results.Text(text, "application/json");
                logs.CreateLogger("Vokar.Config").LogError("The values file {File} is not usable ({Error}); serving no values", paths.remoteConfig, why);
            }
            catch (IOException e)
            {
                logs.CreateLogger("Vokar.Config").LogError("The values file {File} cannot be read ({Error})", paths.remoteConfig, e.Message);
            }
            // Reached from both a failed check and a read error; the cause goes to the log, and
            // the client gets only this general text.
            return Results.Json(new { error = "the values file is not usable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }).AddEndpointFilter<RequireGuest>();

        app.MapPut("/v1/config", async (HttpRequest request, ServerPaths paths, ILoggerFactory logs) =>
        {
            var text = await new StreamReader(request.Body).ReadToEndAsync();
            var why = Check(text);
            if (why != null) return Results.BadRequest(new { error = why });
            // Written only after the check passes, so a refused body leaves the previous values in
            // place. The fan-out follows the write and is skipped when no such service is
            // registered.
            AtomicFile.Write(paths.remoteConfig, text);
            request.HttpContext.RequestServices.GetService<Cluster.ChangeFanOut>()?.ConfigReplaced(text);
            logs.CreateLogger("Vokar.Config").LogInformation("Values file replaced by the operator ({Bytes} bytes)", text.Length);
            return Results.NoContent();
        }).AddEndpointFilter<RequireOperator>();
    }

    /// <summary>Null when the text is an object of numbers, booleans and strings; otherwise why not.</summary>
    public static string? Check(string text)
    {
        try
        {
            // The text "null" parses to a null node, so it fails this test just as "[1]" does.
            if (JsonNode.Parse(text) is not JsonObject values) return "the values must be one JSON object";
            foreach (var (key, value) in values)
            {
                // A JSON null arrives as a null node and is refused, as is nesting: {"a":1}
                // passes, {"a":null} and {"a":{"b":1}} do not.
                if (value is not JsonValue v || v.GetValueKind() is not (JsonValueKind.Number or JsonValueKind.String or JsonValueKind.True or JsonValueKind.False))
                    return $"value '{key}' is not a number, boolean or string";
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
    }
}
