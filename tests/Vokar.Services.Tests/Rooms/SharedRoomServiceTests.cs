using System.Diagnostics;
using Vokar.Engine;
using Vokar.Server.Rooms;
using Vokar.Services.Online;
using Vokar.Services.Rooms;
using Vokar.Tests.Server;

namespace Vokar.Services.Tests.Rooms;

/// <summary>
/// The room contract over two server nodes on one redis-server, the clients taking turns between the
/// nodes, so every rule is kept when the members of a room sit on different nodes. Between frames the
/// test waits until every frame sent, every question to the room directory and every frame between the
/// nodes has been answered or read on the far side.
/// </summary>
public sealed class SharedRoomServiceTests : RoomServiceContract, IAsyncLifetime
{
    private TestRedis redis = null!;
    private readonly List<TestServer> nodes = new();
    private readonly List<RemoteRoomService> services = new();

    public async Task InitializeAsync()
    {
        redis = await TestRedis.StartAsync();
        foreach (var id in new[] { "a", "b" }) nodes.Add(await TestServer.StartAsync($"Redis={redis.address}", $"NodeId={id}"));
    }

    public async Task DisposeAsync()
    {
        foreach (var n in nodes) await n.DisposeAsync();
        await redis.DisposeAsync();
    }

    protected override IRoomService CreateService(HeadlessHost host)
    {
        var node = nodes[services.Count % nodes.Count];
        var session = host.runtime.AddSystem(ServerSession.ForProfile(host.runtime, node.address, TimeSpan.FromSeconds(5)));
        var service = new RemoteRoomService(host.runtime, session);
        services.Add(service);
        return service;
    }

    // Two clients read the server clock through their own round trips, from two nodes sharing the wall clock.
    protected override int timestampTolerance => 50;

    protected override void AfterFrame(float frameSeconds)
    {
        var hubs = nodes.Select(n => (RoomHub)n.app.Services.GetService(typeof(RoomHub))!).ToList();
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 500)
        {
            var traffic = services.Select(s => s.traffic).ToList();
            if (traffic.All(t => t.settled) && traffic.Count(t => t.open) == hubs.Sum(h => h.connectionCount)
                && hubs.All(h => h.sharedRooms!.commandsInFlight == 0)
                && hubs.Sum(h => h.sharedRooms!.relayFramesSent) == hubs.Sum(h => h.sharedRooms!.relayFramesHandled)
                && traffic.Sum(t => t.sent) == hubs.Sum(h => h.framesReceived) && traffic.Sum(t => t.received) == hubs.Sum(h => h.framesQueued)) return;
            Thread.Sleep(1);
        }
    }
}
