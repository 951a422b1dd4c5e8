/*
 * Puts matchmaking on two nodes under load and judges it by what the clients were told. Players
 * connect first, so connecting stays out of the timings; each then waits its offset and goes
 * through SearchingAsync, which records into the shared members, outcome and timeToMatch. When the
 * last search has ended these are tallied, and the exit code is 0 only if nobody is stuck, no room
 * had more than two players and none mixed languages. Pct and LoadAverage serve the other cluster
 * runs as well.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Vokar.Rooms;

namespace Vokar.LoadTest.Cluster;

/// <summary>
/// Many players search at once across two nodes, as the menu does: join at random by language; when no
/// room matches, make one and wait the matchmaking time for an opponent; with none, leave and be told
/// none was found. The searches start within <c>spreadMs</c> of each other (0: all in one instant, when
/// every random join fails and everyone makes a room). Afterwards every room seen is checked for size
/// and language.
/// </summary>
public static class MatchRun
{
    public static async Task<int> RunAsync(int clients, double waitSeconds, int spreadMs)
    {
        await using var rig = new ClusterRig();
        await rig.StartRedisAsync();
        var nodes = new[] { await rig.StartNodeAsync("a"), await rig.StartNodeAsync("b") };
        // The number in the name also fixes the node, and the cross-node count below reads it back
        // from the name, so the two must stay in step.
        var players = Enumerable.Range(0, clients).Select(i => new ClusterClient($"m{i}", i % 2)).ToArray();
        using (var gate = new SemaphoreSlim(64))
        {
            await Task.WhenAll(players.Select(async p =>
            {
                await gate.WaitAsync();
                try
                {
                    await p.ConnectAsync(nodes[p.node].socket, rig.Token(p.userId));
                }
                finally
                {
                    gate.Release();
                }
            }));
        }
        Console.WriteLine($"{clients} players connected, half on each of 2 nodes; matchmaking time {waitSeconds:0.#} s; searches start within {spreadMs} ms; load average {LoadAverage()}");

        // Room name to user to language. Entries are not removed when a player leaves, so the size
        // check counts everyone who was ever in a room, not just those present together.
        var members = new ConcurrentDictionary<string, ConcurrentDictionary<string, string>>();
        var outcome = new ConcurrentDictionary<string, string>();
        var timeToMatch = new ConcurrentBag<double>();
        var wait = TimeSpan.FromSeconds(waitSeconds);
        var clock = Stopwatch.StartNew();
        var random = new Random(1);
        // Drawn before the searches start, with a fixed seed, so each run with the same options
        // has the same spread and no Random is shared between tasks.
        var offsets = players.Select(_ => spreadMs > 0 ? random.Next(spreadMs) : 0).ToArray();
        await Task.WhenAll(players.Select(async (p, i) =>
        {
            if (offsets[i] > 0) await Task.Delay(offsets[i]);
            // Players 3, 7, 11 and so on search for "ar", a quarter of them. Those numbers are
            // odd, so they sit on node b, and any room across the nodes is an "en" room unless
            // languages were mixed.
            await SearchingAsync(p, i % 4 == 3 ? "ar" : "en");
        }));
        var total = clock.Elapsed.TotalSeconds;

        var matched = outcome.Values.Count(v => v == "matched");
        var none = outcome.Values.Count(v => v == "none found");
        // Whoever has no outcome is stuck: neither the join nor the new room was answered with
        // JoinedRoomMessage, or leaving was not confirmed.
        var stuck = clients - matched - none;
        var over = members.Values.Count(m => m.Count > 2);
        var mixed = members.Values.Count(m => m.Values.Distinct().Count() > 1);
        // "m17" becomes 17 and so node 1; a room counts as across the nodes when its members give
        // both 0 and 1.
        var crossNode = members.Values.Count(m => m.Keys.Select(u => int.Parse(u[1..]) % 2).Distinct().Count() > 1);
        var times = timeToMatch.Order().ToArray();
        Console.WriteLine();
        Console.WriteLine("| what | count |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| players searching | {clients} |");
        Console.WriteLine($"| matched | {matched} |");
        Console.WriteLine($"| told none found | {none} |");
        Console.WriteLine($"| stuck after the matchmaking time | {stuck} |");
        Console.WriteLine($"| rooms | {members.Count} ({crossNode} across the nodes) |");
        Console.WriteLine($"| rooms over 2 players | {over} |");
        Console.WriteLine($"| rooms mixing languages | {mixed} |");
        Console.WriteLine($"| time to a match p50 / p99 / max | {Pct(times, 0.5):0} / {Pct(times, 0.99):0} / {(times.Length > 0 ? times[^1] : 0):0} ms |");
        Console.WriteLine($"| whole run | {total:0.0} s |");
        foreach (var p in players) await p.CloseAsync();
        return stuck == 0 && over == 0 && mixed == 0 ? 0 : 1;

        async Task SearchingAsync(ClusterClient p, string language)
        {
            var started = Stopwatch.GetTimestamp();
            var expected = new Dictionary<string, object?> { ["local"] = language };
            await p.SendAsync(new JoinRandomRoomCommand(expected, 2));
            var answer = await Answer(p);
            if (answer is not JoinedRoomMessage)
            {
                // A failed join and no answer at all are treated alike. The new room carries the
                // same properties the search asked for, so later searchers for that language can
                // find it.
                await p.SendAsync(new CreateRoomCommand(null, new RoomSettings(true, true, 2, expected, ["local"])));
                answer = await Answer(p);
            }
            if (answer is not JoinedRoomMessage joined) return;
            var room = members.GetOrAdd(joined.room.name, _ => new());
            room[p.userId] = language;
            // Two players on arrival means someone was already waiting. The maker of a room
            // normally finds itself alone and goes on to wait.
            if (joined.room.players.Count >= 2)
            {
                outcome[p.userId] = "matched";
                // Counted from the first join attempt, so it includes a failed join, making the
                // room and the wait for an opponent.
                timeToMatch.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                return;
            }
            var entered = await p.ExpectAsync<PlayerEnteredMessage>(wait);
            if (entered != null)
            {
                outcome[p.userId] = "matched";
                timeToMatch.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                return;
            }
            // Nobody came in time: the made-up opponent takes over, as the menu does.
            await p.SendAsync(new LeaveRoomCommand());
            if (await p.ExpectAsync<LeftRoomMessage>(TimeSpan.FromSeconds(10)) != null) outcome[p.userId] = "none found";
        }

        static async Task<RoomMessage?> Answer(ClusterClient p)
        {
            while (true)
            {
                // The ten seconds start again with each message, so they limit the silence between
                // messages and not the whole wait. Other kinds of message are dropped.
                var m = await p.NextAsync(TimeSpan.FromSeconds(10));
                if (m is null or JoinedRoomMessage or OperationFailedMessage) return m;
            }
        }
    }

    /// <summary>
    /// Nearest rank on ascending values, with a share above 0: for ten values 0.5 gives index 4 and
    /// 0.99 gives index 9. An empty array gives 0.
    /// </summary>
    public static double Pct(double[] sorted, double share) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * share) - 1)];

    /// <summary>
    /// The first field is the one-minute average; the path exists on Linux only.
    /// </summary>
    public static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}
