using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>Turns the social service's leaderboard answer (an object whose "records" lists the entries) into records.</summary>
internal static class LeaderboardAnswer
{
    /// <summary>The records in answer order, or null (logged) when the text is not a JSON object.</summary>
    public static List<SocialManager.LeaderboardRecord>? Parse(string? json)
    {
        var node = EngineJson.Parse(json, out var error);
        if (node is not JsonObject root)
        {
            Log.Warning($"SocialManager: the leaderboard answer is not a JSON object ({error ?? "other JSON"}).");
            return null;
        }
        var list = new List<SocialManager.LeaderboardRecord>();
        if (root["records"] is not JsonArray records) return list;
        foreach (var item in records)
        {
            if (item is not JsonObject o)
            {
                Log.Warning("SocialManager: a leaderboard record is not an object and is skipped.");
                continue;
            }
            var r = new SocialManager.LeaderboardRecord();
            if (Whole(o["rank"]) is long rank) r.rank = rank;
            if (Text(o["id"]) is string id) r.playerId = id;
            if (Text(o["display_name"]) is string name) r.playerName = name;
            if (Whole(o["score"]) is long score) r.score = score;
            if (Text(o["update_time"]) is string time && ParseTime(time) is DateTime when) r.updateTime = when;
            if (Text(o["custom_data"]) is string custom) r.customData = Unescape(custom);
            if (Text(o["avatar_url"]) is string avatar) r.avatarUrl = avatar;
            list.Add(r);
        }
        return list;
    }

    /// <summary>Percent-decoding; text with a broken escape is kept as it is.</summary>
    internal static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }

    // Services answer in the round-trip form, which parses without the culture's date tokens; other forms
    // still go through the general parser.
    private static DateTime? ParseTime(string text) =>
        DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact) ? exact
        : DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var general) ? general
        : null;

    private static string? Text(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static long? Whole(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                var e = v.GetValue<JsonElement>();
                if (e.TryGetInt64(out var n)) return n;
                return e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) < 9.2e18 ? (long)d : null;
            case JsonValueKind.String:
                return long.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : null;
            default:
                return null;
        }
    }
}
