using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using Vokar.Rooms;
using Vokar.Rooms.Wire;
using Vokar.Server.Cluster;

namespace Vokar.Server.Rooms;

/// <summary>
/// The server's one room core and the open connections. The core is single-threaded, so every call into
/// it holds one lock; what the core delivers is only queued on a connection, never written under it.
/// A sweep twice a second drops connections that fell silent and lets kept seats whose time ran out go.
/// With a Redis link the hub is one node of many: rooms are found and seated through <see cref="SharedRooms"/>.
/// </summary>
public sealed class RoomHub : IDisposable
{
    private readonly object gate = new();
    private readonly RoomCore core;
    private readonly ConcurrentDictionary<int, RoomConnection> connections = new();
    private readonly Dictionary<RoomConnection, int> sessions = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly ILogger<RoomHub> log;
    private readonly CancellationTokenSource stop = new();
    private readonly SharedRooms? shared;
    private int nextConnection;
    private long framesIn;
    private long framesOut;

    public RoomHub(ILogger<RoomHub> log, RedisLink? link = null)
    {
        this.log = log;
        core = new RoomCore(() => serverTime);
        if (link != null) shared = new SharedRooms(this, link, log);
        _ = SweepingAsync();
    }

    /// <summary>
    /// Milliseconds on the server's clock, the same for every room member. Nodes sharing rooms use the
    /// wall clock, which they share; one node alone counts from its start.
    /// </summary>
    public long serverTime => shared != null ? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() : clock.ElapsedMilliseconds;

    /// <summary>The shared-room side of this node, or null when it runs alone.</summary>
    public SharedRooms? sharedRooms => shared;

    public int connectionCount => connections.Count;

    /// <summary>Frames read and fully handled, and frames queued for clients, since the start.</summary>
    public long framesReceived => Interlocked.Read(ref framesIn);
    public long framesQueued => Interlocked.Read(ref framesOut);

    internal void CountIn() => Interlocked.Increment(ref framesIn);
    internal void CountOut() => Interlocked.Increment(ref framesOut);
    internal void UncountOut() => Interlocked.Decrement(ref framesOut);

    public int roomCount
    {
        get
        {
            lock (gate) return core.roomCount;
        }
    }

    public int NextConnectionId() => Interlocked.Increment(ref nextConnection);

    public void Register(RoomConnection connection) => connections[connection.id] = connection;

    /// <summary>Opens the core session of a greeted connection, connected under its token's user id.</summary>
    public void Connect(RoomConnection connection, string nickName, IReadOnlyDictionary<string, object?>? properties)
    {
        if (shared != null)
        {
            shared.Connect(connection, nickName, properties);
            return;
        }
        lock (gate)
        {
            if (sessions.ContainsKey(connection)) return;
            var session = core.Open(connection.Send);
            sessions[connection] = session;
            core.Handle(session, new ConnectCommand(connection.userId, nickName, properties));
        }
    }

    /// <summary>Hands one checked command of a greeted connection to the core; the connection awaits the task before its next frame.</summary>
    public Task Handle(RoomConnection connection, RoomCommand command)
    {
        if (shared != null) return shared.HandleAsync(connection, command);
        lock (gate)
        {
            if (sessions.TryGetValue(connection, out var session)) core.Handle(session, command);
        }
        return Task.CompletedTask;
    }

    /// <summary>Runs an action on the core under the hub's lock (the shared rooms reach the core only this way).</summary>
    internal void WithCore(Action<RoomCore> action)
    {
        lock (gate) action(core);
    }

    /// <summary>
    /// The connection is gone: it leaves its room (the others hear of it) and is forgotten. It stays counted
    /// until its leave is queued for the others or relayed to its room's node, so a count that matches the
    /// clients' open sockets means every leave is on its way; calls for one connection (its close, a fault,
    /// the idle sweep) take turns so none forgets it while another is still telling its room.
    /// </summary>
    public void Detach(RoomConnection connection)
    {
        lock (connection)
        {
            if (shared != null) shared.Detach(connection);
            else
            {
                lock (gate)
                {
                    if (sessions.Remove(connection, out var session)) core.Close(session);
                }
            }
            connections.TryRemove(connection.id, out _);
        }
    }

    /// <summary>The rooms as the core holds them (diagnostics and tests).</summary>
    public IReadOnlyList<RoomState> ListRooms()
    {
        lock (gate) return core.ListRooms();
    }

    /// <summary>Closes every socket with a reason, so a stopping server does not wait out its clients.</summary>
    public void CloseAll()
    {
        foreach (var connection in connections.Values) connection.Close(WebSocketCloseStatus.EndpointUnavailable, "server shutting down");
    }

    public void Dispose()
    {
        stop.Cancel();
        CloseAll();
        shared?.Dispose();
    }

    private async Task SweepingAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token))
            {
                foreach (var connection in connections.Values) connection.CheckIdle();
                // Kept seats whose time ran out leave their rooms even when nobody sends anything.
                lock (gate) core.Tick();
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            log.LogError(e, "The idle sweep stopped");
        }
    }
}
