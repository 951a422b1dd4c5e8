using System.Globalization;
using Orvandel.Localization;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The alert texts of a topic, looked up with fallback to the default language from the keys
/// "alert_" + topic + "_title", "_subtitle", "_desc" and "_action", and the two composed descriptions.
/// </summary>
public static class AlertTexts
{
    public const string ConnectionError = "connection_error";
    public const string BadPicture = "bad_picture";
    public const string GameJoinFailure = "game_join_failure";
    public const string GameNotMatched = "game_not_matched";
    public const string OpponentLeft = "opponent_left";
    public const string NoPlayersFound = "no_players_found";
    public const string NoCoins = "no_coins";
    public const string NoPowerups = "no_powerups";
    public const string AllEliminated = "all_eliminated";
    public const string NoHint = "no_hint";
    public const string VideoAdUnavailable = "video_ad_unavailable";

    /// <summary>The kind of game whose entry fee could not be paid.</summary>
    public enum Entry { Single, Random, Friend }

    /// <summary>The four texts of a topic (each null when the set has no text for it).</summary>
    public static (string? title, string? subtitle, string? desc, string? action) Of(LocalizedTextDataSet? texts, string topic) => (
        Get(texts, "alert_" + topic + "_title"),
        Get(texts, "alert_" + topic + "_subtitle"),
        Get(texts, "alert_" + topic + "_desc"),
        Get(texts, "alert_" + topic + "_action"));

    /// <summary>"Not enough coins" for a game entry: the start text, the price and the game kind's ending.</summary>
    public static string NoCoinsEntryDesc(LocalizedTextDataSet? texts, int price, Entry entry)
    {
        var ending = entry switch
        {
            Entry.Random => "alert_no_coins_desc_entry_1_random",
            Entry.Friend => "alert_no_coins_desc_entry_1_friend",
            _ => "alert_no_coins_desc_entry_1_single",
        };
        return string.Format("{0} {1} {2}", Get(texts, "alert_no_coins_desc_entry_0"), price.ToString(CultureInfo.InvariantCulture), Get(texts, ending));
    }

    /// <summary>"Not matched" for a friend match, with the localized reason the other player sent.</summary>
    public static string GameNotMatchedDesc(LocalizedTextDataSet? texts, string reasonKey) =>
        string.Format("{0} {1}", Get(texts, "alert_game_not_matched_desc"), Get(texts, reasonKey));

    private static string? Get(LocalizedTextDataSet? texts, string key) => texts?.GetLocalizedText(key, true);
}
