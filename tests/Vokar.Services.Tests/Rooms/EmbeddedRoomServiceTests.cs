/*
 * Runs the shared room service contract against the in-process server and adds tests specific to
 * it. The base class drives the hosts and calls back here to create services and, after a frame,
 * to move the server's clock on by the same time. All services in a test talk to one server
 * object, whose session and room counts are read through Inspect.
 */
using Vokar.Engine;
using Vokar.Rooms;
using Vokar.Services.Rooms;

namespace Vokar.Services.Tests.Rooms;

public sealed class EmbeddedRoomServiceTests : RoomServiceContract
{
    // A day ahead of the runtimes' clocks, so server time cannot pass for a runtime's own.
    private readonly ManualClock serverClock = new() { Now = 86_400 };
    private readonly EmbeddedRoomServer server;

    /// <summary>
    /// The clock counts seconds and the server wants milliseconds, so the starting value is
    /// 86,400,000.
    /// </summary>
    public EmbeddedRoomServiceTests() => server = new EmbeddedRoomServer(() => (long)Math.Round(serverClock.Now * 1000));

    protected override IRoomService CreateService(HeadlessHost host) => new EmbeddedRoomService(server, host.runtime);

    protected override void AfterFrame(float frameSeconds) => serverClock.Advance(frameSeconds);

    [Fact]
    public void ServerTimeIsTheServersClockAndEmptyRoomsGoAway()
    {
        var (a, b) = InOneRoom();
        var before = a.service.serverTimestamp;
        Assert.Equal((int)Math.Round(serverClock.Now * 1000), before);
        Step(60);
        // Sixty frames make one second, which is 1000 ms on the server's clock.
        Assert.Equal(before + 1000, a.service.serverTimestamp);
        Assert.Equal(a.service.serverTimestamp, b.service.serverTimestamp);

        Assert.Equal(1, server.Inspect(core => core.roomCount));
        // Leaving and disposing differ: a gives up the room but keeps its session, while b loses
        // both. That empties the room and leaves one session.
        a.service.LeaveRoom();
        (b.service as IDisposable)!.Dispose(); // a runtime that goes away takes its session along
        RunUntil(() => a.service.isConnectedAndReady, what: "left");
        Assert.Equal(0, server.Inspect(core => core.roomCount));
        Assert.Equal(1, server.Inspect(core => core.sessionCount));
    }

    [Fact]
    public async Task RuntimesSteppingOnTheirOwnThreadsShareTheServerSafelyAndGetEveryEventInOrder()
    {
        const int count = 1000;
        var (a, b) = InOneRoom();
        var pair = new[] { a, b };
        // Each side sends, then keeps stepping until it has heard all of the other's (the other thread may start late).
        var workers = pair.Select(me => Task.Run(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The first 1000 rounds send; after that a side keeps stepping just to receive,
            // because events are delivered during its own frames.
            for (var frame = 0; frame < count || me.log.lines.Count < count; frame++)
            {
                // Sent to the others only, so a log holds the other side's events and not its own.
                if (frame < count) Assert.True(me.service.RaiseEvent(1, frame, ReceiverGroup.Others));
                // Meanwhile other players come and go on the same server.
                var passer = new EmbeddedRoomTransport(server);
                // The visitor makes a room of its own and closes at once, which must remove both
                // session and room. The final counts of 2 and 1 would show anything left behind.
                passer.Open(_ => { }, _ => { });
                passer.Send(new ConnectCommand("", "passer-by"));
                passer.Send(new CreateRoomCommand(null, new RoomSettings(maxPlayers: 2)));
                passer.Close();
                me.host.Step();
                // Stops before the 30-second limit below, so lost events show up as a difference
                // between the lists and not as a timeout.
                if (watch.Elapsed > TimeSpan.FromSeconds(20)) break;
            }
        })).ToArray();
        await Task.WhenAll(workers).WaitAsync(TimeSpan.FromSeconds(30));
        foreach (var c in pair)
        {
            // The two players are numbered 1 and 2 in the room, so a hears from 2 and b from 1.
            var sender = c == a ? 2 : 1;
            Assert.Equal(Enumerable.Range(0, count).Select(i => $"event 1 {i} from #{sender}"), c.log.lines);
        }
        Assert.Equal((2, 1), server.Inspect(core => (core.sessionCount, core.roomCount)));
    }

    [Fact]
    public void ARefusedConnectionIsReportedAsADisconnect()
    {
        var host = new HeadlessHost();
        using var service = new EmbeddedRoomService(server, host.runtime);
        var log = new RoomCallbackLog();
        service.AddCallbackTarget(log);
        // The name is one character over the limit. Connect still returns true, because the
        // refusal comes from the server and is delivered as a callback in the next frame.
        Assert.True(service.Connect("u", new string('n', RoomLimits.MaxNickNameLength + 1)));
        Assert.False(service.Connect("u", "again")); // already connecting
        host.Step();
        Assert.Equal(new[] { "disconnected" }, log.lines);
        Assert.False(service.isConnected);
        // A refused connection must leave no session on the server.
        Assert.Equal(0, server.Inspect(core => core.sessionCount));
        host.Dispose();
    }
}
