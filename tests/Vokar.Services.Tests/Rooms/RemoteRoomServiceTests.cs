using System.Diagnostics;
using Vokar.Engine;
using Vokar.Server.Rooms;
using Vokar.Services.Online;
using Vokar.Services.Rooms;
using Vokar.Tests.Server;

namespace Vokar.Services.Tests.Rooms;

/// <summary>
/// The room contract over the real server on 127.0.0.1: every client signs in, opens its socket and
/// plays through the server's room core. Between frames the test waits until every frame sent has been
/// read on the far side, so a frame of the test is a frame of traffic, as with the embedded service.
/// </summary>
public sealed class RemoteRoomServiceTests : RoomServiceContract, IAsyncLifetime
{
    private TestServer server = null!;
    private readonly List<RemoteRoomService> services = new();
    private (long sent, long received) baseline;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    protected override IRoomService CreateService(HeadlessHost host)
    {
        var session = host.runtime.AddSystem(ServerSession.ForProfile(host.runtime, server.address, TimeSpan.FromSeconds(5)));
        var service = new RemoteRoomService(host.runtime, session);
        services.Add(service);
        return service;
    }

    // Two clients read the server clock through their own round trips.
    protected override int timestampTolerance => 50;

    protected override TimeSpan patience => TimeSpan.FromSeconds(5);

    protected override void AfterFrame(float frameSeconds)
    {
        var hub = (RoomHub)server.app.Services.GetService(typeof(RoomHub))!;
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 500)
        {
            var traffic = services.Select(s => s.traffic).ToList();
            if (traffic.All(t => t.settled) && traffic.Count(t => t.open) == hub.connectionCount
                && traffic.Sum(t => t.sent) - baseline.sent == hub.framesReceived && traffic.Sum(t => t.received) - baseline.received == hub.framesQueued) return;
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void AnUnreachableServerEndsTheConnectInADisconnectAndOneLogLine()
    {
        using var host = new HeadlessHost();
        var port = TestServer.FreePort();
        using var session = new ServerSession(new Uri($"http://127.0.0.1:{port}"), "device-key-0123456789", TimeSpan.FromSeconds(2));
        using var service = new RemoteRoomService(host.runtime, session);
        var log = new RoomCallbackLog();
        service.AddCallbackTarget(log);
        Assert.True(service.Connect("user-x", "nick"));
        for (var i = 0; i < 300 && log.lines.Count == 0; i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(new[] { "disconnected" }, log.lines);
        Assert.False(service.isConnected);
        Assert.Single(host.runtime.log.Recent(), l => l.message.Contains("cannot be reached"));
    }

    [Fact]
    public void AnotherDeviceCannotConnectUnderAnIdItDoesNotOwn()
    {
        var owner = Connected(1)[0];
        using var host = new HeadlessHost();
        using var session = new ServerSession(server.address, "another-device-key-000", TimeSpan.FromSeconds(2));
        using var thief = new RemoteRoomService(host.runtime, session);
        var log = new RoomCallbackLog();
        thief.AddCallbackTarget(log);
        Assert.True(thief.Connect(owner.userId, "me"));
        for (var i = 0; i < 300 && log.lines.Count == 0; i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(new[] { "disconnected" }, log.lines);
        Assert.True(owner.service.isConnectedAndReady);
    }

    [Fact]
    public async Task AfterTheServerRestartsWithANewSecretTheNextConnectSignsInAgain()
    {
        var client = Connected(1)[0];
        client.service.Disconnect();
        RunUntil(() => client.log.Has("disconnected"), what: "disconnected");
        client.log.Take();
        // A new server on the same address with a new secret: every token issued so far is void.
        await server.DisposeAsync();
        server = await TestServer.StartAsync("TokenSecret=another-secret-0123456789", "Port=" + portOf(client));
        baseline = (services.Sum(s => s.traffic.sent), services.Sum(s => s.traffic.received));
        Assert.True(client.service.Connect(client.userId, "nick"));
        RunUntil(() => client.log.lines.Count > 0, maxFrames: 300, what: "first answer");
        if (client.log.Has("disconnected"))
        {
            // The refused socket dropped the old token; the next connect signs in afresh.
            client.log.Take();
            Assert.True(client.service.Connect(client.userId, "nick"));
            RunUntil(() => client.log.lines.Count > 0, maxFrames: 300, what: "second answer");
        }
        Assert.Equal(new[] { "connected" }, client.log.Take());
    }

    private int portOf(Client client) => ((RemoteRoomService)client.service).session.baseAddress.Port;
}
