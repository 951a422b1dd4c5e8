/*
 * Measures what the sudden death of one node does to games in progress and to scores already
 * acknowledged. Players first sign in, report one score and connect; then the rooms are seated,
 * and from there one PickingAsync task per player keeps events flowing while node a is killed. A
 * watcher per player writes what it saw into seen, from which Row builds the table. The exit code
 * rests on the scores found in Redis alone; what the players saw is printed but not judged.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using StackExchange.Redis;
using Vokar.Rooms;

namespace Vokar.LoadTest.Cluster;

/// <summary>
/// Games in progress on two nodes, a quarter of them on each node alone and half across the nodes; every
/// player has reported a score. Node a is killed (kill -9) mid-game. The run prints what each surviving
/// player saw, and looks every score up in Redis.
/// </summary>
public static class KillRun
{
    public static async Task<int> RunAsync(int games)
    {
        await using var rig = new ClusterRig();
        await rig.StartRedisAsync();
        var nodes = new[] { await rig.StartNodeAsync("a"), await rig.StartNodeAsync("b") };
        var http = nodes.Select(n => new HttpClient { BaseAddress = n.address, Timeout = TimeSpan.FromSeconds(30) }).ToArray();

        // Game g: its master on node g % 2, its guest on node (g / 2) % 2.
        var masters = Enumerable.Range(0, games).Select(g => new ClusterClient($"k{g}m", g % 2)).ToArray();
        // Over g = 0, 1, 2, 3 the master/guest nodes are a/a, b/a, a/b, b/b, and the pattern then
        // repeats. The table rows select games by g % 4, so a change here must be carried over to
        // them.
        var guests = Enumerable.Range(0, games).Select(g => new ClusterClient($"k{g}g", g / 2 % 2)).ToArray();
        var everyone = masters.Concat(guests).ToArray();
        var scores = new ConcurrentDictionary<string, long>();
        var random = new Random(7);
        // Drawn up front on one thread, because Random may not be shared by the parallel sign-ins;
        // the fixed seed gives the same scores on each run.
        var wanted = everyone.ToDictionary(p => p.userId, _ => (long)random.Next(1, 100_000));
        // Lets at most 32 players at a time sign in, report and connect, so that setup does not
        // flood the nodes.
        using (var gate = new SemaphoreSlim(32))
        {
            await Task.WhenAll(everyone.Select(async p =>
            {
                await gate.WaitAsync();
                try
                {
                    var key = "device-key-" + p.userId.PadRight(12, '0');
                    using var signIn = await http[p.node].PostAsJsonAsync("/v1/auth/guest", new { userId = p.userId, deviceKey = key });
                    signIn.EnsureSuccessStatusCode();
                    var token = (await signIn.Content.ReadFromJsonAsync<SignIn>())!.token;
                    using var report = new HttpRequestMessage(HttpMethod.Post, "/v1/scores/total") { Content = JsonContent.Create(new { score = wanted[p.userId] }) };
                    report.Headers.Authorization = new("Bearer", token);
                    using var answer = await http[p.node].SendAsync(report);
                    // A refused report does not stop the run; that player is just left out of the
                    // check in Redis, which covers acknowledged scores alone.
                    if (answer.IsSuccessStatusCode) scores[p.userId] = wanted[p.userId];
                    await p.ConnectAsync(nodes[p.node].socket, token);
                }
                finally
                {
                    gate.Release();
                }
            }));
        }
        // Within a game the order matters: the guest joins by name, so the master's room must
        // exist first. Waiting for PlayerEnteredMessage also takes it off the master's messages
        // before the watch begins.
        await Task.WhenAll(Enumerable.Range(0, games).Select(async g =>
        {
            await masters[g].SendAsync(new CreateRoomCommand($"kill-{g}", new RoomSettings(isVisible: false, maxPlayers: 2)));
            await masters[g].ExpectAsync<JoinedRoomMessage>(TimeSpan.FromSeconds(30));
            await guests[g].SendAsync(new JoinRoomCommand($"kill-{g}"));
            await guests[g].ExpectAsync<JoinedRoomMessage>(TimeSpan.FromSeconds(30));
            await masters[g].ExpectAsync<PlayerEnteredMessage>(TimeSpan.FromSeconds(30));
        }));
        Console.WriteLine($"{games} games seated ({everyone.Length} players, {scores.Count} scores reported); load average {MatchRun.LoadAverage()}");

        using var stop = new CancellationTokenSource();
        // ToArray starts the tasks now; without it the lazy Select would send nothing until
        // WhenAll enumerated it, after the watch.
        var picking = everyone.Select(p => PickingAsync(p, stop.Token)).ToArray();
        await Task.Delay(3000);
        // Taken before the kill, so the times to see the opponent leave include the killing
        // itself.
        var killedAt = Stopwatch.GetTimestamp();
        nodes[0].process.Kill();
        await nodes[0].process.WaitForExitAsync();
        Console.WriteLine("node a killed (kill -9) mid-game");

        var seen = new ConcurrentDictionary<string, (double leftMs, int eventsAfter, bool lost)>();
        await Task.WhenAll(everyone.Select(async p =>
        {
            // -1 stands for "never saw the opponent leave"; Row tells the groups apart by this
            // sign.
            double left = -1;
            var events = 0;
            var until = DateTime.UtcNow.AddSeconds(12);
            while (DateTime.UtcNow < until)
            {
                // Waits just for what is left of the 12 seconds, so a steady stream of messages
                // cannot stretch the watch. A null ends it for this player.
                var m = await p.NextAsync(until - DateTime.UtcNow);
                if (m == null) break;
                if (m is PlayerLeftMessage && left < 0) left = Stopwatch.GetElapsedTime(killedAt).TotalMilliseconds;
                // Events read in the first second are not counted, since picks sent before the
                // kill may still be waiting to be read and would pass for play that went on.
                if (m is EventMessage && Stopwatch.GetElapsedTime(killedAt).TotalSeconds > 1) events++;
            }
            seen[p.userId] = (left, events, p.lost);
        }));
        // Stopped after the watch and not before, as a surviving pair counts as still playing
        // through the picks they send each other.
        stop.Cancel();
        await Task.WhenAll(picking);

        Console.WriteLine();
        Console.WriteLine("| players | count | saw the opponent leave | time to see it p50 / max | kept playing | saw nothing | socket lost |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        Row("on a (killed)", everyone.Where(p => p.node == 0));
        // With 500 games the rows hold 500, 125, 125 and 250 players: g % 4 == 2 has its guest on
        // b, g % 4 == 1 its master on b, and g % 4 == 3 both.
        Row("on b, room on a", Enumerable.Range(0, games).Where(g => g % 4 == 2).Select(g => guests[g]));
        Row("on b, room on b, opponent on a", Enumerable.Range(0, games).Where(g => g % 4 == 1).Select(g => masters[g]));
        Row("on b, both on b", Enumerable.Range(0, games).Where(g => g % 4 == 3).SelectMany(g => new[] { masters[g], guests[g] }));

        var redis = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{rig.redisPort}");
        var missing = 0;
        foreach (var (user, score) in scores)
        {
            // A user absent from the board gives null, which differs from any score and so counts
            // as missing. Exact equality is right here because each player reported once.
            if ((long?)await redis.GetDatabase().SortedSetScoreAsync("vokar:board:total", user) != score) missing++;
        }
        var accounts = 0;
        foreach (var p in everyone)
        {
            if (await redis.GetDatabase().KeyExistsAsync("vokar:account:" + p.userId)) accounts++;
        }
        Console.WriteLine();
        Console.WriteLine($"| scores reported before the kill | found after | accounts found |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine($"| {scores.Count} | {scores.Count - missing} | {accounts} of {everyone.Length} |");
        foreach (var p in everyone) await p.CloseAsync();
        return missing == 0 ? 0 : 1;

        void Row(string group, IEnumerable<ClusterClient> players)
        {
            // The columns can overlap: (-1, 5, true) counts both under "kept playing" and under
            // "socket lost". "Saw nothing" leaves out lost sockets, so it shows players left
            // waiting on an open connection.
            var list = players.Select(p => seen[p.userId]).ToList();
            // Sorted because Pct expects ascending values and the last one is printed as the
            // maximum.
            var times = list.Where(s => s.leftMs >= 0).Select(s => s.leftMs).Order().ToArray();
            Console.WriteLine($"| {group} | {list.Count} | {times.Length} | {MatchRun.Pct(times, 0.5):0} / {(times.Length > 0 ? times[^1] : 0):0} ms | " +
                              $"{list.Count(s => s.leftMs < 0 && s.eventsAfter > 0)} | {list.Count(s => s.leftMs < 0 && s.eventsAfter == 0 && !s.lost)} | {list.Count(s => s.lost)} |");
        }
    }

    /// <summary>
    /// Sends a pick every 300 to 599 ms until stopped. Cancellation during the delay is the normal
    /// way out and is swallowed, so awaiting these tasks does not throw for it. String hash codes
    /// differ between processes, so the rhythm changes from run to run.
    /// </summary>
    private static async Task PickingAsync(ClusterClient p, CancellationToken stop)
    {
        var random = new Random(p.userId.GetHashCode());
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(300 + random.Next(300), stop);
                await p.SendAsync(new RaiseEventCommand(13, new object?[] { random.Next(5), true, "u", "t", "k" }, EventReceivers.Others));
            }
        }
        catch (OperationCanceledException) { }
    }

    private sealed record SignIn(string userId, string token);
}
