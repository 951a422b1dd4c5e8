/*
 * Times picks from sender to receiver while many sockets are held by several loader processes.
 * RunAsync starts Redis, the nodes and the loaders; LoaderAsync is the code inside each loader.
 * They talk in lines over the standard streams: the loader prints "connected", the parent answers
 * "go", and the loader prints "done" with its figures. The parent waits for each "connected"
 * before the first "go", so play does not overlap with seating. Histograms travel as text through
 * Save and Load, and the run sets no pass mark: it returns 0 unless something throws.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Vokar.Rooms;
using Vokar.Rooms.Wire;

namespace Vokar.LoadTest.Cluster;

/// <summary>
/// Many sockets over two nodes with games in progress: half the rooms have both players on one node,
/// half have one on each. Loader processes hold the sockets (one process may hold at most 20,000 open
/// files here); each times the picks it relays, apart for same-node and cross-node rooms.
/// </summary>
public static class RelayRun
{
    public static async Task<int> RunAsync(int clients, int rooms, int seconds, int loaderCount)
    {
        await using var rig = new ClusterRig();
        await rig.StartRedisAsync();
        var nodes = new[] { await rig.StartNodeAsync("a"), await rig.StartNodeAsync("b") };
        Console.WriteLine($"{clients} sockets over 2 nodes, {rooms} rooms of two (half across the nodes), {seconds} s of play, {loaderCount} loader processes; load average {MatchRun.LoadAverage()}");
        var watch = Stopwatch.StartNew();
        var loaders = new List<Process>();
        for (var part = 0; part < loaderCount; part++)
        {
            // The remainder goes to the first loaders: 20000 sockets over 3 loaders give 6667,
            // 6667 and 6666. The rooms are shared out the same way.
            var share = clients / loaderCount + (part < clients % loaderCount ? 1 : 0);
            var roomShare = rooms / loaderCount + (part < rooms % loaderCount ? 1 : 0);
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true };
            // The order is a contract with LoaderAsync, which reads these by position, with
            // "--cluster-loader" as its args[0].
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vokar.LoadTest.dll"), "--cluster-loader", nodes[0].socket.ToString(), nodes[1].socket.ToString(), rig.secret, part.ToString(), share.ToString(), roomShare.ToString(), seconds.ToString() })
                info.ArgumentList.Add(a);
            loaders.Add(Process.Start(info)!);
        }
        foreach (var l in loaders)
        {
            var line = await l.StandardOutput.ReadLineAsync();
            // A loader that died gives a null line here, and its error output then goes into the
            // exception.
            if (line != "connected") throw new InvalidOperationException($"a loader failed: {line} {await l.StandardError.ReadToEndAsync()}");
        }
        var setup = watch.Elapsed.TotalSeconds;
        using var http = new HttpClient();
        var counts = new List<string>();
        foreach (var n in nodes)
        {
            var health = await http.GetFromJsonAsync<JsonObject>(new Uri(n.address, "/health"));
            counts.Add($"{n.id}: {health!["connections"]} sockets, {health["rooms"]} rooms");
        }
        Console.WriteLine($"seated in {setup:0.0} s ({string.Join("; ", counts)}); load average {MatchRun.LoadAverage()}");
        // Read after seating, so the processor time spent on connecting is not charged to play.
        var cpu = nodes.Select(n => CpuSeconds(n.process.Id)).ToArray();
        watch.Restart();
        foreach (var l in loaders) await l.StandardInput.WriteLineAsync("go");
        var same = new Histogram();
        var cross = new Histogram();
        long sent = 0, errors = 0;
        foreach (var l in loaders)
        {
            // The fields are split at spaces, so the saved histograms must contain none. A closed
            // stream becomes an empty string and fails the check below.
            var parts = (await l.StandardOutput.ReadLineAsync() ?? "").Split(' ');
            if (parts[0] != "done") throw new InvalidOperationException($"a loader failed: {string.Join(' ', parts)} {await l.StandardError.ReadToEndAsync()}");
            sent += long.Parse(parts[1]);
            errors += long.Parse(parts[2]);
            same.Load(parts[3]);
            cross.Load(parts[4]);
        }
        // Ends at the last "done", so it includes the half second each loader waits for late
        // picks.
        var play = watch.Elapsed.TotalSeconds;
        // Percent of one core, so it can pass 100: 30 s of processor time in 20 s of play gives
        // 150.
        var cpuShare = nodes.Select((n, i) => (CpuSeconds(n.process.Id) - cpu[i]) / play * 100).ToArray();
        Console.WriteLine();
        Console.WriteLine("| rooms | picks timed | p50 | p99 | p99.9 |");
        Console.WriteLine("|---|---|---|---|---|");
        Console.WriteLine($"| same node | {same.count} | {same.Percentile(0.5):0.00} ms | {same.Percentile(0.99):0.00} ms | {same.Percentile(0.999):0.00} ms |");
        Console.WriteLine($"| across the nodes | {cross.count} | {cross.Percentile(0.5):0.00} ms | {cross.Percentile(0.99):0.00} ms | {cross.Percentile(0.999):0.00} ms |");
        Console.WriteLine();
        Console.WriteLine($"frames sent {sent}, errors {errors}, play {play:0.0} s; node CPU a {cpuShare[0]:0}% b {cpuShare[1]:0}% of one core; load average {MatchRun.LoadAverage()}");
        foreach (var l in loaders) await l.WaitForExitAsync();
        return 0;
    }

    /// <summary>One loader: --cluster-loader SOCKET_A SOCKET_B SECRET PART CLIENTS ROOMS SECONDS.</summary>
    public static async Task<int> LoaderAsync(string[] args)
    {
        var sockets = new[] { new Uri(args[1]), new Uri(args[2]) };
        // The loader issues its own tokens with the secret it was given, so no sign-in requests
        // are needed.
        var signer = new Vokar.Server.Auth.TokenSigner(args[3], TimeSpan.FromHours(2), TimeProvider.System);
        var part = int.Parse(args[4]);
        var (count, rooms, seconds) = (int.Parse(args[5]), int.Parse(args[6]), int.Parse(args[7]));
        var same = new Histogram();
        var cross = new Histogram();
        // Room r: its master on node r % 2, its guest on the same node when (r / 2) is even, else on the other.
        int NodeOf(int i)
        {
            // Sockets beyond the two per room stay without a game and alternate between the nodes.
            if (i >= 2 * rooms) return i % 2;
            var r = i / 2;
            // Rooms 0 to 3 get master/guest nodes a/a, b/b, a/b, b/a, and the pattern repeats, so
            // same-node and cross-node rooms stay balanced on both nodes.
            return i % 2 == 0 || r / 2 % 2 == 0 ? r % 2 : 1 - r % 2;
        }
        var clients = Enumerable.Range(0, count).Select(i => new ClusterClient($"l{part}-{i}", NodeOf(i))).ToArray();
        for (var r = 0; r < rooms; r++)
        {
            // Needs at least two clients per room, or the index runs past the array. Declared
            // inside the loop so that each room's handlers capture their own histogram.
            var histogram = clients[2 * r].node == clients[2 * r + 1].node ? same : cross;
            foreach (var c in new[] { clients[2 * r], clients[2 * r + 1] }) c.heard = m => Time(m, histogram);
        }
        using (var gate = new SemaphoreSlim(128))
        {
            await Task.WhenAll(clients.Select(async c =>
            {
                await gate.WaitAsync();
                try
                {
                    await c.ConnectAsync(sockets[c.node], signer.Issue(c.userId));
                }
                finally
                {
                    gate.Release();
                }
            }));
        }
        await Task.WhenAll(Enumerable.Range(0, rooms).Select(async r =>
        {
            var name = $"relay-{part}-{r}";
            await clients[2 * r].SendAsync(new CreateRoomCommand(name, new RoomSettings(isVisible: false, maxPlayers: 2)));
            // Throwing here ends the loader before it prints "connected", which is how the parent
            // learns that seating failed.
            if (await clients[2 * r].ExpectAsync<JoinedRoomMessage>(TimeSpan.FromSeconds(60)) == null) throw new InvalidOperationException("no room " + name);
            await clients[2 * r + 1].SendAsync(new JoinRoomCommand(name));
            if (await clients[2 * r + 1].ExpectAsync<JoinedRoomMessage>(TimeSpan.FromSeconds(60)) == null) throw new InvalidOperationException("not in " + name);
        }));
        // Seating was the last step that waits for particular messages; from here on the heard
        // handlers do the work.
        foreach (var c in clients) c.queue = false;
        Console.WriteLine("connected");
        // Also returns when the parent has closed the stream, as ReadLine then gives null.
        if (Console.ReadLine() != "go") return 1;

        long sent = 0;
        // The clock starts here, after "go", so waiting for the other loaders does not eat into
        // the play time.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var keepAlive = Task.Run(async () =>
        {
            var next = 0;
            // About a thirtieth of the sockets per 100 ms: with 10000 clients 333 are pinged per
            // tick, and a full round takes some 3 seconds. This keeps traffic on sockets without a
            // game too.
            var perTick = Math.Max(1, clients.Length / 30);
            while (!stop.IsCancellationRequested)
            {
                // Not awaited, so one slow socket does not hold up the pings of the others.
                for (var i = 0; i < perTick; i++, next = (next + 1) % clients.Length) _ = clients[next].SendAsync(new PingCommand(Environment.TickCount64));
                try
                {
                    await Task.Delay(100, stop.Token);
                }
                catch (OperationCanceledException) { }
            }
        });
        await Task.WhenAll(Enumerable.Range(0, rooms).Select(async r =>
        {
            var random = new Random(r);
            try
            {
                // Spreads the rooms over the first second, so that they do not send in step.
                await Task.Delay(random.Next(1000), stop.Token);
                while (!stop.IsCancellationRequested)
                {
                    await Task.Delay(500 + random.Next(500), stop.Token);
                    // Either player may send, and the third element is the send time. Sender and
                    // receiver live in this same process, so both stamps come from one clock and
                    // their difference is meaningful.
                    await clients[2 * r + random.Next(2)].SendAsync(new RaiseEventCommand(13, new object?[] { random.Next(5), true, Stopwatch.GetTimestamp().ToString(), "Tulip", "2_Tulip" }, EventReceivers.Others));
                    Interlocked.Increment(ref sent);
                }
            }
            catch (OperationCanceledException) { }
        }));
        await keepAlive;
        // Gives picks still on their way time to arrive and be counted before the histograms are
        // saved.
        await Task.Delay(500);
        // The parent reads these fields by position; lost sockets are what it sums up as errors.
        Console.WriteLine($"done {sent} {clients.Count(c => c.lost)} {same.Save()} {cross.Save()}");
        await Task.WhenAll(clients.Select(c => c.CloseAsync()));
        return 0;

        // Runs for each message heard. Anything but a five-element pick of code 13 with a readable
        // stamp is passed over, so room traffic does not get into the figures.
        static void Time(RoomMessage m, Histogram h)
        {
            if (m is EventMessage { code: 13, content: object?[] { Length: 5 } pick } && pick[2] is string stamp && long.TryParse(stamp, out var then))
                h.Add(Stopwatch.GetElapsedTime(then).TotalMicroseconds);
        }
    }

    private static double CpuSeconds(int pid)
    {
        // The process name stands in brackets and may hold spaces, so counting starts after the
        // closing bracket. There, 11 and 12 are user and system time in clock ticks, taken as 100
        // a second: 250 + 50 ticks give 3.0 s.
        var fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }
}
