/*
 * Maps the /v1 routes for player info, scores, leaderboards and chat onto ISocialStore, which is
 * backed by the node's own database or by Redis. A request passes the group's guest filter, then
 * its handler refuses bad input with a 400 and a reason before calling the store. Results are
 * shaped into snake_case JSON on the way out. No state is kept here, and timestamps come from the
 * server's clock, not from the client.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vokar.Server.Auth;
using Vokar.Server.Storage;

namespace Vokar.Server.Social;

/// <summary>
/// The social service: the signed-in player's public info, score reports, leaderboard answers (an object
/// whose "records" lists rank, id, display_name, score, update_time, custom_data, avatar_url) and chat
/// channels. Every request acts as the user of its token.
/// </summary>
public static class SocialEndpoints
{
    public sealed record PlayerUpdate(string? display_name, string? avatar_url, string? country_code);
    public sealed record ScoreReport(long score);
    public sealed record ChatPost(string? text);

    public static void Map(WebApplication app)
    {
        // The filter covers the routes mapped on this group, including reads that never look at
        // the user; a route mapped on app directly would not get it.
        var group = app.MapGroup("/v1").AddEndpointFilter<RequireGuest>();

        group.MapGet("/players/me", async (HttpContext http, ISocialStore store) =>
        {
            var player = await store.GetPlayer(RequireGuest.UserId(http));
            return player == null ? Results.NotFound() : Results.Json(PublicInfo(player));
        });

        group.MapPut("/players/me", async (PlayerUpdate body, HttpContext http, ISocialStore store, ServerOptions options) =>
        {
            // The first failed check supplies the message, and null fields pass because null means
            // "leave as it is". For the country code, "" and "de" pass while "d1" and "deu" are
            // refused.
            var why = Check(body.display_name, options.MaxDisplayNameLength, "display_name")
                      ?? Check(body.avatar_url, 512, "avatar_url")
                      ?? (body.country_code is { } cc && !(cc.Length is 0 or 2 && cc.All(char.IsAsciiLetter)) ? "country_code is a two-letter code" : null);
            if (why != null) return Results.BadRequest(new { error = why });
            // An empty avatar_url skips this test, so a player can blank it; a relative address or
            // another scheme such as ftp is refused.
            if (body.avatar_url is { Length: > 0 } url && !(Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https"))
                return Results.BadRequest(new { error = "avatar_url is an http or https address" });
            var user = RequireGuest.UserId(http);
            // The name's length was checked before trimming, so outer spaces count towards the
            // limit. The country code is stored in upper case because FlagEmoji returns "" for
            // lower-case letters.
            await store.UpdatePlayer(user, body.display_name?.Trim(), body.avatar_url, body.country_code?.ToUpperInvariant());
            // Read back from the store, so the answer also shows the fields this request left out.
            return Results.Json(PublicInfo((await store.GetPlayer(user))!));
        });

        group.MapPost("/scores/{boardId}", async (string boardId, ScoreReport body, HttpContext http, ISocialStore store, TimeProvider clock) =>
        {
            if (!IsName(boardId)) return Results.BadRequest(new { error = "a leaderboard id is 1-64 letters, digits, '-', '_' or '.'" });
            if (body.score < 0) return Results.BadRequest(new { error = "a score is not negative" });
            // The board keeps a player's best, so the rank returned need not belong to the score
            // just sent.
            var rank = await store.ReportScore(boardId, RequireGuest.UserId(http), body.score, clock.GetUtcNow().ToUnixTimeMilliseconds());
            return Results.Json(new { rank });
        });

        group.MapGet("/leaderboards/{boardId}", async (string boardId, int? limit, ISocialStore store) =>
        {
            if (!IsName(boardId)) return Results.BadRequest(new { error = "a leaderboard id is 1-64 letters, digits, '-', '_' or '.'" });
            var records = new JsonArray();
            // A missing limit gives 100 rows, 0 or a negative one gives 1, and 500 is cut to 100.
            foreach (var r in await store.Leaderboard(boardId, Math.Clamp(limit ?? 100, 1, 100)))
            {
                // custom_data carries the flag percent-encoded as UTF-8: "DE" becomes two regional
                // indicator letters and then %F0%9F%87%A9%F0%9F%87%AA. A code that is not two
                // upper-case letters gives an empty string.
                records.Add(new JsonObject
                {
                    ["rank"] = r.rank,
                    ["id"] = r.player.id,
                    ["display_name"] = r.player.displayName,
                    ["score"] = r.score,
                    ["update_time"] = DateTimeOffset.FromUnixTimeMilliseconds(r.updatedAt).UtcDateTime.ToString("o", CultureInfo.InvariantCulture),
                    ["custom_data"] = Uri.EscapeDataString(FlagEmoji(r.player.countryCode)),
                    ["avatar_url"] = r.player.avatarUrl,
                    ["country_code"] = r.player.countryCode,
                });
            }
            return Results.Json(new JsonObject { ["records"] = records });
        });

        group.MapPost("/chat/{channel}", async (string channel, ChatPost body, HttpContext http, ISocialStore store, ServerOptions options, TimeProvider clock) =>
        {
            if (!IsName(channel)) return Results.BadRequest(new { error = "a channel id is 1-64 letters, digits, '-', '_' or '.'" });
            // Text of nothing but white space is refused, but accepted text is passed on
            // untrimmed. Length counts UTF-16 units, so an emoji outside the basic plane takes at
            // least two.
            if (string.IsNullOrWhiteSpace(body.text) || body.text.Length > options.MaxChatLength)
                return Results.BadRequest(new { error = $"a message is 1-{options.MaxChatLength} characters" });
            var m = await store.PostMessage(channel, RequireGuest.UserId(http), body.text, clock.GetUtcNow().ToUnixTimeMilliseconds());
            return Results.Json(Show(m));
        });

        group.MapGet("/chat/{channel}", async (string channel, long? after, ISocialStore store) =>
        {
            if (!IsName(channel)) return Results.BadRequest(new { error = "a channel id is 1-64 letters, digits, '-', '_' or '.'" });
            var messages = new JsonArray();
            // A client polls by passing the last id it has seen. At most the latest 100 messages
            // come back, so one that is further behind misses the older ones.
            foreach (var m in await store.Messages(channel, after ?? 0, 100)) messages.Add(Show(m));
            return Results.Json(new JsonObject { ["messages"] = messages });
        });
    }

    private static JsonObject PublicInfo(ISocialStore.Player p) => new()
    {
        ["id"] = p.id,
        ["display_name"] = p.displayName,
        ["avatar_url"] = p.avatarUrl,
        ["country_code"] = p.countryCode,
    };

    private static JsonObject Show(ISocialStore.Message m) => new()
    {
        ["id"] = m.id,
        ["sender_id"] = m.senderId,
        ["sender_name"] = m.senderName,
        ["text"] = m.text,
        ["time"] = DateTimeOffset.FromUnixTimeMilliseconds(m.sentAt).UtcDateTime.ToString("o", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Returns null when the text is acceptable, which lets callers chain checks with ??. Null and
    /// empty text both pass.
    /// </summary>
    private static string? Check(string? text, int max, string what) =>
        text != null && (text.Length > max || text.Any(char.IsControl)) ? $"{what} is at most {max} characters, without control characters" : null;

    /// <summary>
    /// Board and channel names share the user id rule, so changing that rule changes which boards
    /// and channels can be reached.
    /// </summary>
    private static bool IsName(string id) => AuthEndpoints.IsUserId(id);

    /// <summary>The flag emoji of a two-letter country code (regional indicator letters), or "".</summary>
    public static string FlagEmoji(string countryCode) =>
        countryCode is { Length: 2 } && countryCode.All(char.IsAsciiLetterUpper)
            ? char.ConvertFromUtf32(0x1F1E6 + countryCode[0] - 'A') + char.ConvertFromUtf32(0x1F1E6 + countryCode[1] - 'A')
            : "";
}
