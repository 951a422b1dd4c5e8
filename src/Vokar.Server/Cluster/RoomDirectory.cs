using System.Text.Json;
using StackExchange.Redis;
using Vokar.Rooms;

namespace Vokar.Server.Cluster;

/// <summary>
/// The rooms of every node in Redis: which node hosts a room, its seats taken, and whether random joins
/// may land in it. Every change is one Lua script, so two nodes never both take the last seat of a room
/// or both make a room of one name. A seat is taken (reserved) here before the player joins the room on
/// its host, and given back by the host when the player leaves or the join fails. Rooms whose host's
/// heartbeat expired are dropped when a script meets them.
/// </summary>
public sealed class RoomDirectory(RedisLink link)
{
    private const string P = RedisLink.Prefix;

    // Fields of a room: host, max, count, open, visible, order, and l:KEY for each lobby key (its value as JSON).
    private const string ClaimScript = """
        local rk = ARGV[1] .. 'room:' .. ARGV[2]
        local old = redis.call('HGET', rk, 'host')
        if old then
          if redis.call('EXISTS', ARGV[1] .. 'node:' .. old) == 1 then return 0 end
          redis.call('ZREM', ARGV[1] .. 'rooms:open', ARGV[2])
          redis.call('DEL', rk)
        end
        local order = redis.call('INCR', ARGV[1] .. 'roomseq')
        local max = tonumber(ARGV[4])
        redis.call('HSET', rk, 'host', ARGV[3], 'max', max, 'count', 1, 'open', ARGV[5], 'visible', ARGV[6], 'order', order)
        for i = 7, #ARGV, 2 do redis.call('HSET', rk, 'l:' .. ARGV[i], ARGV[i + 1]) end
        if ARGV[5] == '1' and ARGV[6] == '1' and (max == 0 or max > 1) then redis.call('ZADD', ARGV[1] .. 'rooms:open', order, ARGV[2]) end
        return 1
        """;

    private const string ReserveScript = """
        local rk = ARGV[1] .. 'room:' .. ARGV[2]
        local h = redis.call('HMGET', rk, 'host', 'max', 'count', 'open')
        if not h[1] then return {10, ''} end
        if redis.call('EXISTS', ARGV[1] .. 'node:' .. h[1]) == 0 then
          redis.call('DEL', rk)
          redis.call('ZREM', ARGV[1] .. 'rooms:open', ARGV[2])
          return {10, ''}
        end
        if h[4] ~= '1' then return {12, ''} end
        local max = tonumber(h[2])
        if max > 0 and tonumber(h[3]) >= max then return {11, ''} end
        local count = redis.call('HINCRBY', rk, 'count', 1)
        if max > 0 and count >= max then redis.call('ZREM', ARGV[1] .. 'rooms:open', ARGV[2]) end
        return {0, h[1]}
        """;

    private const string MatchScript = """
        local want = tonumber(ARGV[2])
        local alive = {}
        for _, name in ipairs(redis.call('ZRANGE', ARGV[1] .. 'rooms:open', 0, -1)) do
          local rk = ARGV[1] .. 'room:' .. name
          local h = redis.call('HMGET', rk, 'host', 'max', 'count')
          local host = h[1]
          if host and alive[host] == nil then alive[host] = redis.call('EXISTS', ARGV[1] .. 'node:' .. host) == 1 end
          if not host or not alive[host] then
            redis.call('ZREM', ARGV[1] .. 'rooms:open', name)
            if host then redis.call('DEL', rk) end
          else
            local max = tonumber(h[2])
            local fits = (want == 0 or max == want) and (max == 0 or tonumber(h[3]) < max)
            local i = 3
            while fits and i <= #ARGV do
              if redis.call('HGET', rk, 'l:' .. ARGV[i]) ~= ARGV[i + 1] then fits = false end
              i = i + 2
            end
            if fits then
              local count = redis.call('HINCRBY', rk, 'count', 1)
              if max > 0 and count >= max then redis.call('ZREM', ARGV[1] .. 'rooms:open', name) end
              return {name, host}
            end
          end
        end
        return {}
        """;

    private const string ReleaseScript = """
        local rk = ARGV[1] .. 'room:' .. ARGV[2]
        local h = redis.call('HMGET', rk, 'host', 'max', 'open', 'visible', 'order')
        if h[1] ~= ARGV[3] then return 0 end
        local count = redis.call('HINCRBY', rk, 'count', -1)
        if count <= 0 then
          redis.call('DEL', rk)
          redis.call('ZREM', ARGV[1] .. 'rooms:open', ARGV[2])
          return 1
        end
        local max = tonumber(h[2])
        if h[3] == '1' and h[4] == '1' and (max == 0 or count < max) then redis.call('ZADD', ARGV[1] .. 'rooms:open', h[5], ARGV[2]) end
        return 1
        """;

    /// <summary>Makes a room of this name hosted here with its creator's seat taken; false when a live node has one of that name.</summary>
    public async Task<bool> ClaimAsync(string name, RoomSettings settings)
    {
        var args = new List<RedisValue> { P, name, link.nodeId, settings.maxPlayers, settings.isOpen ? "1" : "0", settings.isVisible ? "1" : "0" };
        foreach (var key in settings.lobbyKeys ?? [])
        {
            args.Add(key);
            args.Add(ValueText(settings.customProperties?.GetValueOrDefault(key)));
        }
        return (int)await link.db.ScriptEvaluateAsync(ClaimScript, values: args.ToArray()) == 1;
    }

    /// <summary>Takes a seat in a room by name: the host's node id, or the return code why not (RoomNotFound, RoomClosed, RoomFull).</summary>
    public async Task<(short code, string host)> ReserveAsync(string name)
    {
        var r = (RedisResult[])(await link.db.ScriptEvaluateAsync(ReserveScript, values: [P, name]))!;
        return ((short)(int)r[0], (string)r[1]!);
    }

    /// <summary>Takes a seat in the oldest open, visible room that matches, as a random join would; null when none does.</summary>
    public async Task<(string name, string host)?> MatchAsync(IReadOnlyDictionary<string, object?>? expected, int expectedMaxPlayers)
    {
        var args = new List<RedisValue> { P, expectedMaxPlayers };
        foreach (var (key, value) in expected ?? new Dictionary<string, object?>())
        {
            args.Add(key);
            args.Add(ValueText(value));
        }
        var r = (RedisResult[])(await link.db.ScriptEvaluateAsync(MatchScript, values: args.ToArray()))!;
        return r.Length == 2 ? ((string)r[0]!, (string)r[1]!) : null;
    }

    /// <summary>Gives back a seat of a room hosted here; the last one out removes the room.</summary>
    public async Task ReleaseAsync(string name)
    {
        await link.db.ScriptEvaluateAsync(ReleaseScript, values: [P, name, link.nodeId]);
    }

    /// <summary>The seats taken in a room (tests and diagnostics); 0 when there is none.</summary>
    public async Task<int> SeatsAsync(string name) => (int?)await link.db.HashGetAsync(P + "room:" + name, "count") ?? 0;

    /// <summary>A room value (null, int, bool, string or an array of those) as the JSON text the scripts compare; "null" for a missing one.</summary>
    private static string ValueText(object? value) => JsonSerializer.Serialize(value);
}
