using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vokar.Engine;

namespace Vokar.Services.Social;

/// <summary>
/// Leaderboards kept on this machine: the seeded other players plus every score this profile reported,
/// stored in a JSON file in the profile folder. The social service reads it, the game services write it.
/// Each player keeps the highest score reported. Safe to use from any thread. The file is written by a
/// worker (the newest content, one write at a time), so a reported score costs the frame no disk write;
/// <see cref="Flush"/> and disposal wait for it.
/// </summary>
public sealed class EmbeddedLeaderboard : IDisposable
{
    private readonly object gate = new();
    // The newest content to write and whether a worker is writing; guarded by writeGate.
    private readonly object writeGate = new();
    private string? pending;
    private Task writing = Task.CompletedTask;
    private readonly string? path;
    private readonly Logger? log;
    private readonly Dictionary<string, Dictionary<string, LeaderboardEntry>> reported = new(StringComparer.Ordinal);
    private readonly List<LeaderboardEntry> seeded;

    /// <summary>A leaderboard over a file (null: memory only) with the seeded players or the given ones.</summary>
    public EmbeddedLeaderboard(string? path, Logger? log = null, IEnumerable<LeaderboardEntry>? seed = null)
    {
        this.path = path;
        this.log = log;
        seeded = seed?.ToList() ?? SeededPlayers.Create();
        Load();
    }

    /// <summary>Records a score for a player on a board; a lower score than the stored one only refreshes the name.</summary>
    public void Submit(string boardId, string playerId, string displayName, long score, DateTime timeUtc, string countryCode = "", string avatarUrl = "")
    {
        lock (gate)
        {
            if (!reported.TryGetValue(boardId, out var board)) reported[boardId] = board = new Dictionary<string, LeaderboardEntry>(StringComparer.Ordinal);
            if (!board.TryGetValue(playerId, out var entry))
            {
                board[playerId] = entry = new LeaderboardEntry { id = playerId, score = long.MinValue };
            }
            entry.displayName = displayName;
            if (!string.IsNullOrEmpty(countryCode)) entry.countryCode = countryCode;
            if (!string.IsNullOrEmpty(avatarUrl)) entry.avatarUrl = avatarUrl;
            if (score > entry.score)
            {
                entry.score = score;
                entry.updateTime = timeUtc;
            }
            Save();
        }
    }

    /// <summary>Renames a player on every board (after a rename of the account).</summary>
    public void Rename(string playerId, string displayName)
    {
        lock (gate)
        {
            var changed = false;
            foreach (var board in reported.Values)
            {
                if (board.TryGetValue(playerId, out var e) && e.displayName != displayName)
                {
                    e.displayName = displayName;
                    changed = true;
                }
            }
            if (changed) Save();
        }
    }

    /// <summary>The entries of a board, highest score first (ties: earlier update first), with their ranks from 1.</summary>
    public List<(long rank, LeaderboardEntry entry)> Ranked(string boardId)
    {
        List<LeaderboardEntry> all;
        lock (gate)
        {
            all = seeded.Select(Copy).ToList();
            if (reported.TryGetValue(boardId, out var board)) all.AddRange(board.Values.Select(Copy));
        }
        all.Sort((a, b) => b.score != a.score ? b.score.CompareTo(a.score) : a.updateTime.CompareTo(b.updateTime));
        var list = new List<(long, LeaderboardEntry)>(all.Count);
        for (var i = 0; i < all.Count; i++) list.Add((i + 1, all[i]));
        return list;
    }

    /// <summary>The leaderboard answer of the social service: {"records":[{rank,id,display_name,score,update_time,custom_data,avatar_url}]}.</summary>
    public string ToAnswerJson(string boardId)
    {
        var records = new JsonArray();
        foreach (var (rank, e) in Ranked(boardId))
        {
            records.Add(new JsonObject
            {
                ["rank"] = rank,
                ["id"] = e.id,
                ["display_name"] = e.displayName,
                ["score"] = e.score,
                ["update_time"] = e.updateTime.ToString("o", CultureInfo.InvariantCulture),
                ["custom_data"] = Uri.EscapeDataString(FlagEmoji(e.countryCode)),
                ["avatar_url"] = e.avatarUrl,
            });
        }
        return new JsonObject { ["records"] = records }.ToJsonString();
    }

    /// <summary>The flag emoji of a two-letter code (regional indicator symbols); empty for anything else.</summary>
    public static string FlagEmoji(string? code)
    {
        if (code is not { Length: 2 } || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1])) return "";
        var upper = code.ToUpperInvariant();
        return char.ConvertFromUtf32(upper[0] + 127397) + char.ConvertFromUtf32(upper[1] + 127397);
    }

    private static LeaderboardEntry Copy(LeaderboardEntry e) => new()
    {
        id = e.id, displayName = e.displayName, score = e.score, updateTime = e.updateTime, countryCode = e.countryCode, avatarUrl = e.avatarUrl,
    };

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var boards = EngineJson.FromJson<Dictionary<string, LeaderboardEntry[]>>(File.ReadAllText(path));
            foreach (var (id, entries) in boards)
            {
                var board = new Dictionary<string, LeaderboardEntry>(StringComparer.Ordinal);
                foreach (var e in entries ?? Array.Empty<LeaderboardEntry>())
                {
                    if (e != null && !string.IsNullOrEmpty(e.id)) board[e.id] = e;
                }
                reported[id] = board;
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            // The seeded players still make a table; the profile's own scores come back with its next report.
            log?.Warning($"Leaderboard file {path} could not be read ({e.Message}); starting without this profile's scores.");
        }
    }

    /// <summary>Waits until what was reported so far is in the file (or the timeout passes); true when it is.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task current;
        lock (writeGate) current = writing;
        return current.Wait(timeout);
    }

    public void Dispose() => Flush(TimeSpan.FromSeconds(5));

    // Under gate: the content is taken now, the disk write happens on a worker.
    private void Save()
    {
        if (path == null) return;
        var data = reported.ToDictionary(b => b.Key, b => b.Value.Values.ToArray(), StringComparer.Ordinal);
        var text = EngineJson.ToJson(data);
        lock (writeGate)
        {
            var idle = pending == null;
            pending = text;
            if (idle) writing = writing.ContinueWith(_ => WritePending(), TaskScheduler.Default);
        }
    }

    private void WritePending()
    {
        while (true)
        {
            string text;
            lock (writeGate)
            {
                if (pending == null) return;
                text = pending;
            }
            Write(text);
            lock (writeGate)
            {
                // A newer content that came while writing is written next; this one is done.
                if (ReferenceEquals(pending, text)) pending = null;
            }
        }
    }

    private void Write(string text)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path!))!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, path!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Leaderboard file {path} could not be written: {e.Message}");
        }
    }
}
