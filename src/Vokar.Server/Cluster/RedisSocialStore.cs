/*
 * Each call becomes Redis commands on keys built by the helpers at the end of the class. Sign-in
 * and score reports run as Lua scripts because they write depending on what they read, and Redis
 * lets no other command in between. An account hash comes into being at sign-in, and the other
 * methods only read it or change its profile fields. Leaderboards look names up at read time,
 * while a chat message keeps the name its sender had when it was posted.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using StackExchange.Redis;
using Vokar.Server.Storage;
using static Vokar.Server.Storage.ISocialStore;

namespace Vokar.Server.Cluster;

/// <summary>
/// Accounts, leaderboards and chat in Redis, so every node sees the same players and boards. An account
/// is a hash; a board is a sorted set of best scores with a hash of when each was reached (earlier
/// first among equals); a chat channel is a capped list. Redis runs with its append-only file, so a
/// restart keeps all of it.
/// </summary>
public sealed class RedisSocialStore(RedisLink link) : ISocialStore
{
    private const string P = RedisLink.Prefix;
    private const int ChatKept = 1000;

    // A board keeps each player's best; the answer is the player's rank (ties: the earlier report ranks first).
    private const string ReportScript = """
        local old = redis.call('ZSCORE', KEYS[1], ARGV[1])
        if (not old) or tonumber(old) < tonumber(ARGV[2]) then
          redis.call('ZADD', KEYS[1], ARGV[2], ARGV[1])
          redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        end
        local mine = redis.call('ZSCORE', KEYS[1], ARGV[1])
        local when = tonumber(redis.call('HGET', KEYS[2], ARGV[1]))
        local rank = 1 + redis.call('ZCOUNT', KEYS[1], '(' .. mine, '+inf')
        for _, u in ipairs(redis.call('ZRANGEBYSCORE', KEYS[1], mine, mine)) do
          if u ~= ARGV[1] and tonumber(redis.call('HGET', KEYS[2], u)) < when then rank = rank + 1 end
        end
        return rank
        """;

    /// <summary>
    /// HSETNX lets one caller create an account even when two sign in at once. The reply type tells
    /// the outcomes apart: integer 0 for a new account, a string holding the stored hash for an
    /// existing one.
    /// </summary>
    private const string SignInScript = """
        if redis.call('HSETNX', KEYS[1], 'key_hash', ARGV[1]) == 1 then
          redis.call('HSET', KEYS[1], 'display_name', '', 'avatar_url', '', 'country_code', '', 'created_at', ARGV[2])
          return 0
        end
        return redis.call('HGET', KEYS[1], 'key_hash')
        """;

    private IDatabase db => link.db;

    public async Task<ServerDatabase.SignInResult> SignInGuest(string userId, string deviceKey, long now)
    {
        // Stored hashes are uppercase hex, so a change of algorithm or casing here would turn
        // existing accounts into WrongKey.
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(deviceKey)));
        var r = await db.ScriptEvaluateAsync(SignInScript, [Account(userId)], [hash, now]);
        if (r.Resp2Type == ResultType.Integer) return ServerDatabase.SignInResult.Created;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes((string)r!), Encoding.ASCII.GetBytes(hash))
            ? ServerDatabase.SignInResult.SignedIn
            : ServerDatabase.SignInResult.WrongKey;
    }

    public async Task<Player?> GetPlayer(string userId)
    {
        // key_hash is fetched only to tell a missing account from one whose profile fields are
        // still empty.
        var v = await db.HashGetAsync(Account(userId), ["key_hash", "display_name", "avatar_url", "country_code"]);
        return v[0].IsNull ? null : new Player(userId, (string?)v[1] ?? "", (string?)v[2] ?? "", (string?)v[3] ?? "");
    }

    public async Task UpdatePlayer(string userId, string? displayName, string? avatarUrl, string? countryCode)
    {
        var key = Account(userId);
        // HSET would create a missing hash, leaving profile fields with no key_hash.
        if (!await db.KeyExistsAsync(key)) return;
        var fields = new List<HashEntry>();
        // Null leaves a field as it is; an empty string clears it.
        if (displayName != null) fields.Add(new HashEntry("display_name", displayName));
        if (avatarUrl != null) fields.Add(new HashEntry("avatar_url", avatarUrl));
        if (countryCode != null) fields.Add(new HashEntry("country_code", countryCode));
        if (fields.Count > 0) await db.HashSetAsync(key, fields.ToArray());
    }

    /// <summary>
    /// The rank belongs to the player's best, not to this score: after 50 at time 20, a report of
    /// 40 changes nothing, and a rival's 50 at time 10 still puts the player second.
    /// </summary>
    public async Task<long> ReportScore(string boardId, string userId, long score, long now) =>
        (long)await db.ScriptEvaluateAsync(ReportScript, [Board(boardId), BoardTimes(boardId)], [userId, score, now]);

    public async Task<List<Ranked>> Leaderboard(string boardId, int limit)
    {
        var top = (await db.SortedSetRangeByRankWithScoresAsync(Board(boardId), 0, limit - 1, Order.Descending)).ToList();
        if (top.Count == 0) return [];
        // Equal scores at the cut are ordered by time, so the whole tied group is read before cutting.
        var last = top[^1].Score;
        // With limit 2, A at 90, C at 70 (time 30) and B at 70 (time 10), the first read may
        // return A and C; this one adds B, which then outranks C.
        foreach (var e in await db.SortedSetRangeByScoreWithScoresAsync(Board(boardId), last, last))
        {
            if (!top.Any(t => t.Element == e.Element)) top.Add(e);
        }
        // Values come back in the order of the fields asked for, so times[i] belongs to top[i].
        var times = await db.HashGetAsync(BoardTimes(boardId), top.Select(t => t.Element).ToArray());
        var rows = top.Select((t, i) => (user: (string)t.Element!, score: (long)t.Score, when: (long?)times[i] ?? 0))
            .OrderByDescending(r => r.score).ThenBy(r => r.when).Take(limit).ToList();
        var batch = db.CreateBatch();
        var players = rows.Select(r => batch.HashGetAsync(Account(r.user), ["display_name", "avatar_url", "country_code"])).ToList();
        // Queued reads are sent only here, so awaiting one earlier would never finish.
        batch.Execute();
        var list = new List<Ranked>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var v = await players[i];
            var player = new Player(rows[i].user, (string?)v[0] ?? "", (string?)v[1] ?? "", (string?)v[2] ?? "");
            list.Add(new Ranked(i + 1, player, rows[i].score, rows[i].when));
        }
        return list;
    }

    public async Task<Message> PostMessage(string channel, string userId, string text, long now)
    {
        // The counter has its own key, so ids keep rising when old messages are trimmed.
        var id = await db.StringIncrementAsync(Chat(channel) + ":seq");
        var name = (string?)await db.HashGetAsync(Account(userId), "display_name") ?? "";
        var message = new Message(id, channel, userId, name, text, now);
        var tx = db.CreateTransaction();
        // This task completes only once the transaction executes, so it is awaited after that.
        var push = tx.ListRightPushAsync(Chat(channel), JsonSerializer.Serialize(message));
        var trim = tx.ListTrimAsync(Chat(channel), -ChatKept, -1);
        await tx.ExecuteAsync();
        await Task.WhenAll(push, trim);
        return message;
    }

    public async Task<List<Message>> Messages(string channel, long afterId, int limit)
    {
        var all = await db.ListRangeAsync(Chat(channel));
        var list = new List<Message>();
        foreach (var item in all)
        {
            var m = JsonSerializer.Deserialize<Message>((string)item!);
            if (m != null && m.id > afterId) list.Add(m);
        }
        // Ids are taken before the push, so two posters can land in the list as 7, 6.
        list.Sort((a, b) => a.id.CompareTo(b.id));
        // The newest are kept: 80 matches with limit 50 lose the oldest 30.
        return list.Count > limit ? list[^limit..] : list;
    }

    private static string Account(string userId) => P + "account:" + userId;
    private static string Board(string boardId) => P + "board:" + boardId;
    private static string BoardTimes(string boardId) => P + "board-times:" + boardId;
    private static string Chat(string channel) => P + "chat:" + channel;
}
