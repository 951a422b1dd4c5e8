/*
 * Creates missing tables on construction, then opens a pooled connection for each operation, which
 * the caller disposes. SignInGuest claims and checks accounts; the static helpers run
 * parameterised SQL on whatever connection and transaction they are handed, and SocialStore builds
 * its queries on them. No connection is held between calls, so the connection string is the only
 * state kept here.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Vokar.Server.Storage;

/// <summary>
/// The server's lasting records (accounts, names, countries, scores, chat) in one SQLite file of the data
/// folder. Every change is one transaction in write-ahead-log mode with full sync, so an answered
/// request survives a killed process.
/// </summary>
public sealed class ServerDatabase
{
    private readonly string connectionString;

    public ServerDatabase(ServerPaths paths)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = paths.database, Pooling = true }.ToString();
        using var db = Open();
        // IF NOT EXISTS lets this run at every start without touching stored rows, but it also
        // leaves an existing table's columns as they are. The journal mode is remembered by the
        // file, so setting it here is enough.
        Execute(db, null, """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS accounts (
                user_id TEXT PRIMARY KEY,
                key_hash TEXT NOT NULL,
                display_name TEXT NOT NULL DEFAULT '',
                avatar_url TEXT NOT NULL DEFAULT '',
                country_code TEXT NOT NULL DEFAULT '',
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (
                board_id TEXT NOT NULL,
                user_id TEXT NOT NULL,
                score INTEGER NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (board_id, user_id));
            CREATE INDEX IF NOT EXISTS scores_rank ON scores (board_id, score DESC, updated_at);
            CREATE TABLE IF NOT EXISTS chat (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                channel TEXT NOT NULL,
                user_id TEXT NOT NULL,
                text TEXT NOT NULL,
                sent_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS chat_channel ON chat (channel, id);
            """);
    }

    /// <summary>Outcome of a guest sign-in.</summary>
    public enum SignInResult { Created, SignedIn, WrongKey }

    /// <summary>
    /// Signs a device in under a user id: the first device to use an id claims it, later sign-ins must
    /// present the same device key.
    /// </summary>
    public SignInResult SignInGuest(string userId, string deviceKey, long now)
    {
        var hash = Hash(deviceKey);
        using var db = Open();
        // The transaction takes SQLite's write lock at once, so lookup and insert act as one step:
        // of two devices claiming the same new id, the second waits and then finds the first one's
        // hash.
        using var tx = db.BeginTransaction();
        var stored = Scalar(db, tx, "SELECT key_hash FROM accounts WHERE user_id = $id", ("$id", userId)) as string;
        // key_hash is NOT NULL, so null means the id is unclaimed. Returning here rolls the
        // transaction back, which loses nothing because this path only read.
        if (stored is not null)
            return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(hash)) ? SignInResult.SignedIn : SignInResult.WrongKey;
        Execute(db, tx, "INSERT INTO accounts (user_id, key_hash, created_at) VALUES ($id, $hash, $now)", ("$id", userId), ("$hash", hash), ("$now", now));
        tx.Commit();
        return SignInResult.Created;
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(connectionString);
        db.Open();
        using var pragma = db.CreateCommand();
        // These settings belong to the connection and not to the file, so they are applied at
        // every open. A connection that meets another's lock retries for up to 5000 ms before it
        // fails.
        pragma.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return db;
    }

    internal static int Execute(SqliteConnection db, SqliteTransaction? tx, string sql, params (string name, object? value)[] parameters)
    {
        using var command = Command(db, tx, sql, parameters);
        return command.ExecuteNonQuery();
    }

    internal static object? Scalar(SqliteConnection db, SqliteTransaction? tx, string sql, params (string name, object? value)[] parameters)
    {
        using var command = Command(db, tx, sql, parameters);
        var value = command.ExecuteScalar();
        // No row (null) and a NULL column (DBNull) both reach the caller as null.
        return value is DBNull ? null : value;
    }

    internal static SqliteCommand Command(SqliteConnection db, SqliteTransaction? tx, string sql, params (string name, object? value)[] parameters)
    {
        var command = db.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        // A parameter whose value is a plain null is refused on execution, so it is bound as SQL
        // NULL; UpdatePlayer relies on this.
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    internal SqliteConnection OpenConnection() => Open();

    private static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
