using Vokar.Engine;
using Vokar.Rooms;
using Vokar.Services.Rooms;

namespace Vokar.Services.Tests.Rooms;

public sealed class EmbeddedRoomServiceTests : RoomServiceContract
{
    private readonly ManualClock serverClock = new();
    private readonly EmbeddedRoomServer server;

    public EmbeddedRoomServiceTests() => server = new EmbeddedRoomServer(() => (long)Math.Round(serverClock.Now * 1000));

    protected override IRoomService CreateService(HeadlessHost host) => new EmbeddedRoomService(server, host.runtime);

    protected override void AfterFrame(float frameSeconds) => serverClock.Advance(frameSeconds);

    [Fact]
    public void ServerTimeIsTheServersClockAndEmptyRoomsGoAway()
    {
        var (a, b) = InOneRoom();
        var before = a.service.serverTimestamp;
        Step(60);
        Assert.Equal(before + 1000, a.service.serverTimestamp);

        Assert.Equal(1, server.Inspect(core => core.roomCount));
        a.service.LeaveRoom();
        (b.service as IDisposable)!.Dispose(); // a runtime that goes away takes its session along
        RunUntil(() => a.service.isConnectedAndReady, what: "left");
        Assert.Equal(0, server.Inspect(core => core.roomCount));
        Assert.Equal(1, server.Inspect(core => core.sessionCount));
    }

    [Fact]
    public void ARefusedConnectionIsReportedAsADisconnect()
    {
        var host = new HeadlessHost();
        using var service = new EmbeddedRoomService(server, host.runtime);
        var log = new RoomCallbackLog();
        service.AddCallbackTarget(log);
        Assert.True(service.Connect("u", new string('n', RoomLimits.MaxNickNameLength + 1)));
        Assert.False(service.Connect("u", "again")); // already connecting
        host.Step();
        Assert.Equal(new[] { "disconnected" }, log.lines);
        Assert.False(service.isConnected);
        Assert.Equal(0, server.Inspect(core => core.sessionCount));
        host.Dispose();
    }
}
