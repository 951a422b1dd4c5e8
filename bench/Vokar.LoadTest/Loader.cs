using Vokar.Rooms;
using Vokar.Server.Auth;

namespace Vokar.LoadTest;

/// <summary>
/// One loader process: opens its share of the sockets (tokens minted with the server's secret, as sign-in
/// would), seats its rooms, says "connected", then on "go" plays: every room runs codes 11 to 15 at a
/// player's pace while the other sockets only keep alive. Prints its counts and relay times.
/// </summary>
public static class Loader
{
    public static async Task<int> RunAsync(string[] args)
    {
        // --loader URL SECRET PART CLIENTS ROOMS SECONDS
        var server = new Uri(args[1]);
        var signer = new TokenSigner(args[2], TimeSpan.FromHours(2), TimeProvider.System);
        var part = int.Parse(args[3]);
        var (clientCount, roomCount, seconds) = (int.Parse(args[4]), int.Parse(args[5]), int.Parse(args[6]));
        var socketAddress = new UriBuilder(server) { Scheme = "ws", Path = "/v1/rooms" }.Uri;
        var relay = new Histogram();
        var clients = Enumerable.Range(0, clientCount).Select(i => new LoadClient($"load-{part}-{i}", relay)).ToArray();

        using (var gate = new SemaphoreSlim(128))
        {
            await Task.WhenAll(clients.Select(async c =>
            {
                await gate.WaitAsync();
                try
                {
                    await c.ConnectAsync(socketAddress, signer.Issue(c.userId));
                }
                finally
                {
                    gate.Release();
                }
            }));
        }
        await Task.WhenAll(Enumerable.Range(0, roomCount).Select(async r =>
        {
            var name = $"load-{part}-room-{r}";
            await clients[2 * r].JoinAsync(new CreateRoomCommand(name, new RoomSettings(isVisible: false, maxPlayers: 2)));
            await clients[2 * r + 1].JoinAsync(new JoinRoomCommand(name));
        }));
        Console.WriteLine("connected");
        if (Console.ReadLine() != "go") return 1;

        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var keepAlive = Task.Run(async () =>
        {
            // Every socket pings every 3 s: a thirtieth of them each 100 ms.
            var next = 0;
            var perTick = Math.Max(1, clients.Length / 30);
            while (!stop.IsCancellationRequested)
            {
                for (var i = 0; i < perTick; i++, next = (next + 1) % clients.Length)
                    _ = clients[next].SendAsync(new Vokar.Rooms.Wire.PingCommand(Environment.TickCount64));
                try
                {
                    await Task.Delay(100, stop.Token);
                }
                catch (OperationCanceledException) { }
            }
        });
        var games = Enumerable.Range(0, roomCount).Select(r => PlayingAsync(clients[2 * r], clients[2 * r + 1], r, stop.Token)).ToArray();
        await Task.WhenAll(games);
        await keepAlive;
        await Task.Delay(500);
        Console.WriteLine($"done {clients.Sum(c => c.sent)} {clients.Sum(c => c.received)} {clients.Sum(c => c.errors)} {relay.Save()}");
        await Task.WhenAll(clients.Select(c => c.CloseAsync()));
        return 0;
    }

    /// <summary>One game: the letter to all, both ready to all, then a pick each 1 to 2 s per player, and the finish.</summary>
    private static async Task PlayingAsync(LoadClient master, LoadClient guest, int seed, CancellationToken stop)
    {
        var random = new Random(seed);
        try
        {
            await Task.Delay(random.Next(2000), stop);
            await master.SendAsync(new RaiseEventCommand(11, random.Next(26), EventReceivers.All));
            await master.SendAsync(new RaiseEventCommand(12, null, EventReceivers.All));
            await guest.SendAsync(new RaiseEventCommand(12, null, EventReceivers.All));
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(500 + random.Next(500), stop);
                await (random.Next(2) == 0 ? master : guest).SendPickAsync(random.Next(5));
            }
        }
        catch (OperationCanceledException) { }
        await master.SendAsync(new RaiseEventCommand(15, null, EventReceivers.Others));
    }
}
