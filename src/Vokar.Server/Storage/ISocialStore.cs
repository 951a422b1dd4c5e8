namespace Vokar.Server.Storage;

/// <summary>
/// Accounts, their public info, leaderboards and chat: in the node's own database when it runs alone,
/// in Redis when nodes share it. Asynchronous, so a node waiting on Redis holds no thread.
/// </summary>
public interface ISocialStore
{
    public sealed record Player(string id, string displayName, string avatarUrl, string countryCode);

    public sealed record Ranked(long rank, Player player, long score, long updatedAt);

    public sealed record Message(long id, string channel, string senderId, string senderName, string text, long sentAt);

    /// <summary>
    /// Signs a device in under a user id: the first device to use an id claims it, later sign-ins must
    /// present the same device key.
    /// </summary>
    Task<ServerDatabase.SignInResult> SignInGuest(string userId, string deviceKey, long now);

    Task<Player?> GetPlayer(string userId);

    /// <summary>Sets the given public fields (null keeps a field as it is).</summary>
    Task UpdatePlayer(string userId, string? displayName, string? avatarUrl, string? countryCode);

    /// <summary>Records a score; a board keeps each player's best. Returns the player's rank on the board.</summary>
    Task<long> ReportScore(string boardId, string userId, long score, long now);

    /// <summary>The best scores of a board, highest first (earlier reports first among equals).</summary>
    Task<List<Ranked>> Leaderboard(string boardId, int limit);

    Task<Message> PostMessage(string channel, string userId, string text, long now);

    /// <summary>Messages of a channel after an id, oldest first, at most <paramref name="limit"/> (the latest ones).</summary>
    Task<List<Message>> Messages(string channel, long afterId, int limit);
}
