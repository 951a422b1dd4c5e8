namespace Vokar.Services.GameServices;

/// <summary>One line of the game services' leaderboard window; <paramref name="countryCode"/> is a two-letter code or empty.</summary>
public sealed record LeaderboardScore(long rank, string playerId, string displayName, long score, string countryCode, bool isLocalPlayer);
