/*
 * Answers the asynchronous ISocialStore calls by running synchronous methods, each on its own
 * connection from ServerDatabase. Writes do their follow-up reads (rank, message id, author name)
 * inside the same transaction, so the answer matches what was just stored. Names and avatars live
 * only in accounts and are joined in on reading, so a renamed player appears under the new name on
 * old scores and messages too.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vokar.Server.Storage;

using static Vokar.Server.Storage.ISocialStore;

/// <summary>Accounts' public info, leaderboards and chat in the server's database; each write is one transaction.</summary>
public sealed class SocialStore(ServerDatabase db) : ISocialStore
{
    // The database is local and quick: its calls finish before the task is handed back.
    Task<ServerDatabase.SignInResult> ISocialStore.SignInGuest(string userId, string deviceKey, long now) => Task.FromResult(db.SignInGuest(userId, deviceKey, now));
    /// <summary>
    /// The query runs while the argument is evaluated, so a database error is thrown by the call
    /// itself and does not arrive as a faulted task.
    /// </summary>
    Task<Player?> ISocialStore.GetPlayer(string userId) => Task.FromResult(GetPlayer(userId));
    Task ISocialStore.UpdatePlayer(string userId, string? displayName, string? avatarUrl, string? countryCode)
    {
        UpdatePlayer(userId, displayName, avatarUrl, countryCode);
        return Task.CompletedTask;
    }
    Task<long> ISocialStore.ReportScore(string boardId, string userId, long score, long now) => Task.FromResult(ReportScore(boardId, userId, score, now));
    Task<List<Ranked>> ISocialStore.Leaderboard(string boardId, int limit) => Task.FromResult(Leaderboard(boardId, limit));
    Task<Message> ISocialStore.PostMessage(string channel, string userId, string text, long now) => Task.FromResult(PostMessage(channel, userId, text, now));
    Task<List<Message>> ISocialStore.Messages(string channel, long afterId, int limit) => Task.FromResult(Messages(channel, afterId, limit));

    public Player? GetPlayer(string userId)
    {
        using var c = db.OpenConnection();
        using var q = ServerDatabase.Command(c, null, "SELECT display_name, avatar_url, country_code FROM accounts WHERE user_id = $id", ("$id", userId));
        using var r = q.ExecuteReader();
        return r.Read() ? new Player(userId, r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    public void UpdatePlayer(string userId, string? displayName, string? avatarUrl, string? countryCode)
    {
        using var c = db.OpenConnection();
        using var tx = c.BeginTransaction();
        // A null argument keeps the stored value through COALESCE, while an empty string
        // overwrites it. An unknown user id matches no row and changes nothing, without an error.
        ServerDatabase.Execute(c, tx, """
            UPDATE accounts SET display_name = COALESCE($name, display_name), avatar_url = COALESCE($avatar, avatar_url),
                country_code = COALESCE($country, country_code) WHERE user_id = $id
            """, ("$id", userId), ("$name", displayName), ("$avatar", avatarUrl), ("$country", countryCode));
        tx.Commit();
    }

    public long ReportScore(string boardId, string userId, long score, long now)
    {
        using var c = db.OpenConnection();
        using var tx = c.BeginTransaction();
        // Keeps one best score per player and board. An equal or lower score fails the WHERE and
        // leaves the row alone, including updated_at, so repeating a score does not cost the
        // player their place among ties.
        ServerDatabase.Execute(c, tx, """
            INSERT INTO scores (board_id, user_id, score, updated_at) VALUES ($board, $id, $score, $now)
            ON CONFLICT (board_id, user_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at
            WHERE excluded.score > scores.score
            """, ("$board", boardId), ("$id", userId), ("$score", score), ("$now", now));
        // Ranks the stored best, which may be higher than the score just reported. The upsert
        // guarantees that the "mine" row exists, and the count takes the rows ahead of it: higher
        // scores, or equal ones reached earlier. With 500 at time 10, 300 at time 20 and mine 300
        // at time 30, two rows are ahead and the rank is 3.
        var rank = Convert.ToInt64(ServerDatabase.Scalar(c, tx, """
            SELECT 1 + COUNT(*) FROM scores s, scores mine
            WHERE mine.board_id = $board AND mine.user_id = $id AND s.board_id = $board
              AND (s.score > mine.score OR (s.score = mine.score AND s.updated_at < mine.updated_at))
            """, ("$board", boardId), ("$id", userId)), CultureInfo.InvariantCulture);
        tx.Commit();
        return rank;
    }

    public List<Ranked> Leaderboard(string boardId, int limit)
    {
        using var c = db.OpenConnection();
        // The order follows the scores_rank index: highest first, then the earliest to reach the
        // score. The inner join drops scores without an account, and places are numbered from 1
        // over the rows that remain. SQLite reads a negative limit as no limit.
        using var q = ServerDatabase.Command(c, null, """
            SELECT s.user_id, a.display_name, a.avatar_url, a.country_code, s.score, s.updated_at
            FROM scores s JOIN accounts a ON a.user_id = s.user_id
            WHERE s.board_id = $board ORDER BY s.score DESC, s.updated_at ASC LIMIT $limit
            """, ("$board", boardId), ("$limit", limit));
        using var r = q.ExecuteReader();
        var list = new List<Ranked>();
        while (r.Read()) list.Add(new Ranked(list.Count + 1, new Player(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), r.GetInt64(4), r.GetInt64(5)));
        return list;
    }

    public Message PostMessage(string channel, string userId, string text, long now)
    {
        using var c = db.OpenConnection();
        using var tx = c.BeginTransaction();
        ServerDatabase.Execute(c, tx, "INSERT INTO chat (channel, user_id, text, sent_at) VALUES ($channel, $id, $text, $now)",
            ("$channel", channel), ("$id", userId), ("$text", text), ("$now", now));
        // last_insert_rowid() is kept per connection, so it must be asked on the connection that
        // did the insert; other connections' posts cannot change it.
        var id = (long)ServerDatabase.Scalar(c, tx, "SELECT last_insert_rowid()")!;
        // An author without an account gets an empty name, as in Messages.
        var name = ServerDatabase.Scalar(c, tx, "SELECT display_name FROM accounts WHERE user_id = $id", ("$id", userId)) as string ?? "";
        tx.Commit();
        return new Message(id, channel, userId, name, text, now);
    }

    public List<Message> Messages(string channel, long afterId, int limit)
    {
        using var c = db.OpenConnection();
        // The inner query takes the newest rows after the given id and the outer one puts them
        // back in ascending order. With ids 1 to 10, afterId 4 and limit 3, the result is 8, 9,
        // 10, and 5 to 7 are left out. The LEFT JOIN keeps messages whose author has no account,
        // and COALESCE spares GetString a NULL.
        using var q = ServerDatabase.Command(c, null, """
            SELECT * FROM (SELECT m.id, m.user_id, COALESCE(a.display_name, ''), m.text, m.sent_at FROM chat m
                LEFT JOIN accounts a ON a.user_id = m.user_id
                WHERE m.channel = $channel AND m.id > $after ORDER BY m.id DESC LIMIT $limit) ORDER BY 1
            """, ("$channel", channel), ("$after", afterId), ("$limit", limit));
        using SqliteDataReader r = q.ExecuteReader();
        var list = new List<Message>();
        while (r.Read()) list.Add(new Message(r.GetInt64(0), channel, r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4)));
        return list;
    }
}
