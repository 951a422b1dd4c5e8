namespace Vokar.Services.Social;

/// <summary>One player's entry on a leaderboard of the embedded services.</summary>
public sealed class LeaderboardEntry
{
    public string id = "";
    public string displayName = "";
    public long score;
    public DateTime updateTime;

    /// <summary>Country of the player as a two-letter code; sent as the flag emoji in "custom_data".</summary>
    public string countryCode = "";
    public string avatarUrl = "";
}
