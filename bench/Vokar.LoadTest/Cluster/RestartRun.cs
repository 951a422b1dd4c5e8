/*
 * Checks that acknowledged scores and accounts outlive a Redis kill, and that the nodes work
 * together again afterwards. Players sign in, then report rising scores in parallel while the main
 * path restarts Redis three seconds in. When reporting has ended, the board is compared with
 * acknowledged, and accounts are tried on the node that did not sign them in. Last, two fresh
 * clients on different nodes meet and pass an event. A single failure in any of these gives exit
 * code 1.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using StackExchange.Redis;
using Vokar.Rooms;

namespace Vokar.LoadTest.Cluster;

/// <summary>
/// Players on two nodes report rising scores without pause while Redis is killed (kill -9) and started
/// again on its append-only file. Afterwards every score a node acknowledged must be there, every account
/// must still belong to its device, and two nodes must meet in a room again.
/// </summary>
public static class RestartRun
{
    public static async Task<int> RunAsync(int players, int seconds)
    {
        await using var rig = new ClusterRig();
        await rig.StartRedisAsync();
        var nodes = new[] { await rig.StartNodeAsync("a"), await rig.StartNodeAsync("b") };
        // A request hanging on the missing Redis is given up after 5 seconds and counted as
        // failed, so its player goes on to the next score.
        var http = nodes.Select(n => new HttpClient { BaseAddress = n.address, Timeout = TimeSpan.FromSeconds(5) }).ToArray();
        var tokens = new ConcurrentDictionary<string, string>();
        using (var gate = new SemaphoreSlim(32))
        {
            await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    using var r = await http[i % 2].PostAsJsonAsync("/v1/auth/guest", new { userId = $"r{i}", deviceKey = Key(i) });
                    r.EnsureSuccessStatusCode();
                    tokens[$"r{i}"] = (await r.Content.ReadFromJsonAsync<SignIn>())!.token;
                }
                finally
                {
                    gate.Release();
                }
            }));
        }
        Console.WriteLine($"{players} players signed in on 2 nodes; reporting scores for {seconds} s, Redis killed after 3 s; load average {MatchRun.LoadAverage()}");

        // The last acknowledged score per player, which is also the highest, since a player has
        // one report under way at a time and its scores only rise.
        var acknowledged = new ConcurrentDictionary<string, long>();
        // Both totals cover the whole reporting time, before, during and after the restart.
        long ok = 0, failed = 0;
        // The time starts now and the kill comes after 3 seconds, so seconds must be above 3 for
        // reporting to overlap it.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var reporting = Enumerable.Range(0, players).Select(async i =>
        {
            var user = $"r{i}";
            // The score goes up after a failure too, so gaps are normal: 5 acknowledged, 6
            // refused, 7 acknowledged.
            for (long score = 1; !stop.IsCancellationRequested; score++)
            {
                try
                {
                    using var report = new HttpRequestMessage(HttpMethod.Post, "/v1/scores/total") { Content = JsonContent.Create(new { score }) };
                    report.Headers.Authorization = new("Bearer", tokens[user]);
                    using var answer = await http[i % 2].SendAsync(report);
                    if (answer.IsSuccessStatusCode)
                    {
                        acknowledged[user] = score;
                        Interlocked.Increment(ref ok);
                    }
                    else Interlocked.Increment(ref failed);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // Refused connections and timeouts are expected while Redis is away. Any other
                    // exception ends that player's loop and surfaces when reporting is awaited.
                    Interlocked.Increment(ref failed);
                }
                // Without the token, so a loop ends by its own check, at most one request and 100
                // ms after the stop.
                await Task.Delay(100);
            }
        }).ToArray();
        await Task.Delay(3000);
        var down = Stopwatch.StartNew();
        await rig.RestartRedisAsync();
        var restartMs = down.Elapsed.TotalMilliseconds;
        // Must come before the check: a report still under way could change acknowledged while it
        // is being compared.
        await Task.WhenAll(reporting);

        var redis = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{rig.redisPort}");
        var db = redis.GetDatabase();
        var lost = 0;
        foreach (var (user, score) in acknowledged)
        {
            // Lower counts as lost, higher does not, because a report that timed out may still
            // have been stored: with 40 acknowledged, 41 on the board is fine and 39 is a loss. A
            // missing entry becomes 0, below the first score of 1.
            if (((long?)await db.SortedSetScoreAsync("vokar:board:total", user) ?? 0) < score) lost++;
        }
        var accountsKept = 0;
        for (var i = 0; i < players; i++)
        {
            // Asked of the other node, so the answer cannot rest on what the first node remembers
            // from the sign-in.
            using var same = await http[(i + 1) % 2].PostAsJsonAsync("/v1/auth/guest", new { userId = $"r{i}", deviceKey = Key(i) });
            using var other = await http[(i + 1) % 2].PostAsJsonAsync("/v1/auth/guest", new { userId = $"r{i}", deviceKey = "another-device-0000000" });
            // The wrong key must be answered with exactly 403; a server error would not show that
            // the account is still bound to its device.
            if (same.IsSuccessStatusCode && (int)other.StatusCode == 403) accountsKept++;
        }

        // Two nodes meet in a room again (the relay subscriptions came back with the connection).
        var x = new ClusterClient("x", 0);
        var y = new ClusterClient("y", 1);
        await x.ConnectAsync(nodes[0].socket, rig.Token("x"));
        await y.ConnectAsync(nodes[1].socket, rig.Token("y"));
        var lang = new Dictionary<string, object?> { ["local"] = "en" };
        // x must be seated before y searches, or y's random join would find no room.
        await x.SendAsync(new CreateRoomCommand(null, new RoomSettings(true, true, 2, lang, ["local"])));
        await x.ExpectAsync<JoinedRoomMessage>(TimeSpan.FromSeconds(10));
        await y.SendAsync(new JoinRandomRoomCommand(lang, 2));
        // x is asked only when y got in, so a failed join does not cost another ten seconds.
        var met = await y.ExpectAsync<JoinedRoomMessage>(TimeSpan.FromSeconds(10)) != null && await x.ExpectAsync<PlayerEnteredMessage>(TimeSpan.FromSeconds(10)) != null;
        // Sent from node b to a player on node a, so its arrival shows that events cross the nodes
        // again, not just joins.
        await y.SendAsync(new RaiseEventCommand(13, new object?[] { 1, true, "u", "t", "k" }, EventReceivers.Others));
        var relayed = await x.ExpectAsync<EventMessage>(TimeSpan.FromSeconds(10)) != null;

        Console.WriteLine();
        Console.WriteLine("| what | figure |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| Redis down (kill -9 to listening again) | {restartMs:0} ms |");
        Console.WriteLine($"| score reports acknowledged / refused while Redis was away | {ok} / {failed} |");
        Console.WriteLine($"| players with an acknowledged score | {acknowledged.Count} |");
        Console.WriteLine($"| acknowledged scores lost | {lost} |");
        Console.WriteLine($"| accounts kept (same key signs in on the other node, another key refused) | {accountsKept} of {players} |");
        Console.WriteLine($"| cross-node match and event after the restart | {(met && relayed ? "yes" : "no")} |");
        await x.CloseAsync();
        await y.CloseAsync();
        return lost == 0 && accountsKept == players && met && relayed ? 0 : 1;
    }

    /// <summary>
    /// Built from the number alone, so the later sign-in can present the same key. Padding makes
    /// keys unique only together with the user: 7 and 70 both give "device-key-of-r70000".
    /// </summary>
    private static string Key(int i) => $"device-key-of-r{i}".PadRight(20, '0');

    private sealed record SignIn(string userId, string token);
}
