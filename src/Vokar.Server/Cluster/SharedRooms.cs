using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using StackExchange.Redis;
using Vokar.Rooms;
using Vokar.Rooms.Wire;
using Vokar.Server.Rooms;

namespace Vokar.Server.Cluster;

/// <summary>
/// The rooms of many nodes on one Redis. Every room lives in the core of the node that made it (its
/// host); the directory in Redis says which node that is and hands out seats. A player whose socket is
/// on another node plays through a relay: its node forwards its commands to the host's relay channel,
/// and the host's core sends that player's messages back on its node's channel. Pub/sub from one
/// multiplexer to one subscriber keeps order, so a room's messages arrive in the order the core sent
/// them. Each node watches the heartbeats of the nodes it relays with; when one dies, the players in
/// its rooms see everyone there leave, and the rooms here drop the players that sat on it.
/// </summary>
public sealed class SharedRooms : IDisposable
{
    private const string Channel = RedisLink.Prefix + "relay:";
    private static readonly TimeSpan WatchPeriod = TimeSpan.FromMilliseconds(500);
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General);

    private readonly RoomHub hub;
    private readonly RedisLink link;
    private readonly RoomDirectory directory;
    private readonly ILogger log;
    private readonly ISubscriber bus;
    private readonly ConcurrentDictionary<int, Seat> seats = new();
    // Under the hub's gate: players of other nodes in rooms here, and which room each session of the core holds a seat of.
    private readonly Dictionary<(string node, int link), Guest> guests = new();
    private readonly Dictionary<int, string> seated = new();
    private readonly Dictionary<string, int> missedBeats = new();
    private readonly CancellationTokenSource stop = new();
    private long nextRoom;
    private long framesRelayed;
    private long framesTaken;
    private int asking;

    public SharedRooms(RoomHub hub, RedisLink link, ILogger log)
    {
        this.hub = hub;
        this.link = link;
        this.log = log;
        directory = new RoomDirectory(link);
        bus = link.redis.GetSubscriber();
        var queue = bus.Subscribe(RedisChannel.Literal(Channel + link.nodeId));
        // One queue read in order: the room's order survives the trip.
        queue.OnMessage(m => Receive(m.Message));
        _ = WatchingAsync();
    }

    public RoomDirectory rooms => directory;

    /// <summary>Relay frames this node published, and relay frames it read and fully handled (diagnostics and tests).</summary>
    public long relayFramesSent => Interlocked.Read(ref framesRelayed);
    public long relayFramesHandled => Interlocked.Read(ref framesTaken);

    /// <summary>Commands waiting on the room directory right now (diagnostics and tests).</summary>
    public int commandsInFlight => Volatile.Read(ref asking);

    /// <summary>A greeted connection: its lobby session lives in this node's core.</summary>
    public void Connect(RoomConnection connection, string nickName, IReadOnlyDictionary<string, object?>? properties)
    {
        var seat = new Seat(connection, nickName, properties);
        if (!seats.TryAdd(connection.id, seat)) return;
        hub.WithCore(core =>
        {
            seat.session = core.Open(m => FromCore(seat, m));
            core.Handle(seat.session, new ConnectCommand(connection.userId, nickName, properties));
        });
    }

    /// <summary>One command of a greeted connection; room-finding ones ask Redis first (the connection waits, so its commands keep their order).</summary>
    public async Task HandleAsync(RoomConnection connection, RoomCommand command)
    {
        if (!seats.TryGetValue(connection.id, out var seat)) return;
        switch (command)
        {
            case SetNickNameCommand c:
                lock (seat) seat.nickName = c.nickName ?? "";
                Local(seat, c);
                if (seat.relayed) Forward(seat, c);
                return;
            case SetPlayerPropertiesCommand c:
                if (c.properties != null && RoomValues.CheckMap(c.properties) == null)
                {
                    lock (seat) RoomValues.Merge(seat.properties, c.properties);
                }
                Local(seat, c);
                if (seat.relayed) Forward(seat, c);
                return;
        }
        if (seat.relayed)
        {
            if (!seat.hostDead) Forward(seat, command);
            else if (command is LeaveRoomCommand) LeaveDeadRoom(seat);
            else if (command is CreateRoomCommand or JoinRoomCommand or JoinRandomRoomCommand)
                connection.Send(new OperationFailedMessage(OperationOf(command), RoomReturnCodes.AlreadyInRoom, "The client is in a room already: leave it first."));
            return;
        }
        if (seat.inRoom)
        {
            Local(seat, command);
            return;
        }
        Interlocked.Increment(ref asking);
        try
        {
            switch (command)
            {
                case CreateRoomCommand c:
                    await CreateAsync(seat, c);
                    return;
                case JoinRoomCommand c when !string.IsNullOrEmpty(c.name) && c.name.Length <= RoomLimits.MaxRoomNameLength:
                    var (code, host) = await directory.ReserveAsync(c.name);
                    if (code != RoomReturnCodes.Ok) connection.Send(new OperationFailedMessage(RoomOperation.JoinRoom, code, Explain(code, c.name)));
                    else Join(seat, host, c.name, random: false);
                    return;
                case JoinRandomRoomCommand c when c.expectedMaxPlayers is >= 0 and <= RoomLimits.MaxPlayersLimit && RoomValues.CheckMap(c.expectedProperties) == null:
                    var match = await directory.MatchAsync(c.expectedProperties, c.expectedMaxPlayers);
                    if (match is { } m) Join(seat, m.host, m.name, random: true);
                    else connection.Send(new OperationFailedMessage(RoomOperation.JoinRandomRoom, RoomReturnCodes.NoMatchFound, "No open room with a free seat matches the expected properties."));
                    return;
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            log.LogWarning("Room directory unreachable for connection {Connection}: {Error}", connection.id, e.Message);
            connection.Send(new OperationFailedMessage(OperationOf(command), RoomReturnCodes.NotConnected, "The room directory cannot be reached; try again."));
            return;
        }
        finally
        {
            Interlocked.Decrement(ref asking);
        }
        // Bad arguments and everything else: the core answers as it would on one node.
        Local(seat, command);
    }

    /// <summary>The connection is gone: its room (here or on its host) hears it left.</summary>
    public void Detach(RoomConnection connection)
    {
        if (!seats.TryRemove(connection.id, out var seat)) return;
        if (seat.relayed && !seat.hostDead) Publish(seat.host!, new RelayFrame(link.nodeId, connection.id, close: true));
        hub.WithCore(core => CloseSession(core, seat.session));
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            bus.Unsubscribe(RedisChannel.Literal(Channel + link.nodeId));
        }
        catch (Exception e) when (e is RedisException or TimeoutException) { }
    }

    private async Task CreateAsync(Seat seat, CreateRoomCommand c)
    {
        var settings = c.settings ?? new RoomSettings();
        // The core's own names are unique on one node only; a shared room's made-up name carries the node.
        var name = string.IsNullOrEmpty(c.name) ? $"room-{link.nodeId}-{Interlocked.Increment(ref nextRoom)}" : c.name;
        if (name.Length > RoomLimits.MaxRoomNameLength || !await directory.ClaimAsync(name, settings))
        {
            if (name.Length > RoomLimits.MaxRoomNameLength) Local(seat, c);
            else seat.connection.Send(new OperationFailedMessage(RoomOperation.CreateRoom, RoomReturnCodes.NameTaken, $"A room named '{name}' exists already."));
            return;
        }
        hub.WithCore(core =>
        {
            core.Handle(seat.session, c with { name = name });
            ReleaseUnlessSeated(seat.session, name);
        });
    }

    /// <summary>Joins a room whose seat was taken in the directory: here in the core, or through its host's relay.</summary>
    private void Join(Seat seat, string host, string name, bool random)
    {
        if (host == link.nodeId)
        {
            hub.WithCore(core =>
            {
                seat.randomJoin = random;
                core.Handle(seat.session, new JoinRoomCommand(name));
                seat.randomJoin = false;
                ReleaseUnlessSeated(seat.session, name);
            });
            return;
        }
        lock (seat)
        {
            seat.host = host;
            seat.hostDead = false;
            seat.randomJoin = random;
            seat.others.Clear();
            // The socket's own frames cross between nodes too; a hello opens the player's session on the host.
            Publish(host, new RelayFrame(link.nodeId, seat.connection.id, Text(new HelloCommand(WireCodec.ProtocolVersion, seat.connection.userId, seat.nickName, RoomValues.CopyMap(seat.properties)))));
            Publish(host, new RelayFrame(link.nodeId, seat.connection.id, Text(new JoinRoomCommand(name))));
        }
    }

    private void Local(Seat seat, RoomCommand command) => hub.WithCore(core => core.Handle(seat.session, command));

    private void Forward(Seat seat, RoomCommand command) => Publish(seat.host!, new RelayFrame(link.nodeId, seat.connection.id, Text(command)));

    private static string Text(RoomCommand command) => Encoding.UTF8.GetString(WireCodec.Encode(command));

    /// <summary>
    /// Sends a frame to a node's relay channel; with Redis away it is lost (often from inside the core, which
    /// must not see the failure). It is counted before it goes, so the far side never reads more than was sent.
    /// </summary>
    private void Publish(string node, RelayFrame frame)
    {
        Interlocked.Increment(ref framesRelayed);
        try
        {
            bus.Publish(RedisChannel.Literal(Channel + node), JsonSerializer.Serialize(frame, Json), CommandFlags.FireAndForget);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Interlocked.Decrement(ref framesRelayed);
            log.LogWarning("A relay frame for node {Node} was lost: Redis cannot be reached ({Error})", node, e.GetType().Name);
        }
    }

    /// <summary>What this node's core says to a local connection's session (under the hub's gate).</summary>
    private void FromCore(Seat seat, RoomMessage message)
    {
        Track(seat.session, message);
        lock (seat)
        {
            // While the player is in a room on another node, its lobby session here has nothing to tell it.
            if (seat.relayed) return;
            switch (message)
            {
                case JoinedRoomMessage: seat.inRoom = true; break;
                case LeftRoomMessage: seat.inRoom = false; break;
                case OperationFailedMessage { operation: RoomOperation.JoinRoom } f when seat.randomJoin:
                    message = new OperationFailedMessage(RoomOperation.JoinRandomRoom, RoomReturnCodes.NoMatchFound, f.message);
                    break;
            }
        }
        seat.connection.Send(message);
    }

    /// <summary>Seat accounting of the rooms hosted here, for every session of the core (under the hub's gate).</summary>
    private void Track(int session, RoomMessage message)
    {
        switch (message)
        {
            case JoinedRoomMessage j:
                seated[session] = j.room.name;
                break;
            case LeftRoomMessage when seated.Remove(session, out var room):
                Release(room);
                break;
        }
    }

    private void ReleaseUnlessSeated(int session, string room)
    {
        if (seated.GetValueOrDefault(session) != room) Release(room);
    }

    private void CloseSession(RoomCore core, int session)
    {
        core.Close(session);
        if (seated.Remove(session, out var room)) Release(room);
    }

    private void Release(string room) => _ = ReleasingAsync(room);

    private async Task ReleasingAsync(string room)
    {
        try
        {
            await directory.ReleaseAsync(room);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            log.LogWarning("A seat of room {Room} could not be given back: {Error}", room, e.Message);
        }
    }

    /// <summary>A frame on this node's relay channel: a guest's command for the core here, or a room's message for a player here.</summary>
    private void Receive(RedisValue payload)
    {
        try
        {
            Take(payload);
        }
        finally
        {
            Interlocked.Increment(ref framesTaken);
        }
    }

    private void Take(RedisValue payload)
    {
        RelayFrame? frame;
        try
        {
            frame = JsonSerializer.Deserialize<RelayFrame>((string)payload!, Json);
        }
        catch (JsonException e)
        {
            log.LogError("Unreadable relay frame dropped: {Error}", e.Message);
            return;
        }
        if (frame == null) return;
        if (frame.message != null) ToPlayer(frame);
        else ToCore(frame);
    }

    private void ToCore(RelayFrame frame)
    {
        RoomCommand? command = null;
        if (frame.command != null && !WireCodec.TryDecodeCommand(Encoding.UTF8.GetBytes(frame.command), out command, out var why))
        {
            log.LogError("Relay command from node {Node} dropped: {Error}", frame.from, why);
            return;
        }
        var key = (frame.from, frame.link);
        hub.WithCore(core =>
        {
            if (frame.close)
            {
                if (guests.Remove(key, out var gone)) CloseSession(core, gone.session);
                return;
            }
            if (command is HelloCommand hello) command = new ConnectCommand(hello.userId, hello.nickName, hello.properties);
            if (!guests.TryGetValue(key, out var guest))
            {
                if (command is not ConnectCommand) return;
                guest = new Guest(frame.from, frame.link);
                guest.session = core.Open(m => FromCoreToGuest(guest, m));
                guests[key] = guest;
            }
            core.Handle(guest.session, command!);
            if (command is JoinRoomCommand join) ReleaseUnlessSeated(guest.session, join.name);
            // A guest that left its room or failed to get in is done here; the next room is found afresh.
            if (guest.done && guests.Remove(key)) CloseSession(core, guest.session);
        });
    }

    private void FromCoreToGuest(Guest guest, RoomMessage message)
    {
        Track(guest.session, message);
        switch (message)
        {
            case ConnectedMessage:
                return;
            case JoinedRoomMessage:
                guest.inRoom = true;
                break;
            case LeftRoomMessage:
                guest.done = true;
                break;
            case OperationFailedMessage { operation: RoomOperation.JoinRoom } when !guest.inRoom:
                guest.done = true;
                break;
        }
        Publish(guest.node, new RelayFrame(link.nodeId, guest.link, message: Encoding.UTF8.GetString(WireCodec.Encode(message))));
    }

    private void ToPlayer(RelayFrame frame)
    {
        if (!seats.TryGetValue(frame.link, out var seat)) return;
        if (!WireCodec.TryDecodeMessage(Encoding.UTF8.GetBytes(frame.message!), out var message, out var why))
        {
            log.LogError("Relay message from node {Node} dropped: {Error}", frame.from, why);
            return;
        }
        lock (seat)
        {
            // A late frame of a room the player has left already is not for it.
            if (seat.host != frame.from || seat.hostDead) return;
            switch (message)
            {
                case JoinedRoomMessage j:
                    seat.inRoom = true;
                    seat.actor = j.actorNumber;
                    seat.master = j.room.masterActorNumber;
                    foreach (var p in j.room.players) if (p.actorNumber != j.actorNumber) seat.others.Add(p.actorNumber);
                    break;
                case PlayerEnteredMessage e: seat.others.Add(e.player.actorNumber); break;
                case PlayerLeftMessage l: seat.others.Remove(l.actorNumber); break;
                case MasterClientSwitchedMessage s: seat.master = s.actorNumber; break;
                case LeftRoomMessage:
                    seat.BackHome();
                    break;
                case OperationFailedMessage { operation: RoomOperation.JoinRoom } f when !seat.inRoom:
                    if (seat.randomJoin) message = new OperationFailedMessage(RoomOperation.JoinRandomRoom, RoomReturnCodes.NoMatchFound, f.message);
                    seat.BackHome();
                    break;
            }
        }
        seat.connection.Send(message!);
    }

    /// <summary>The host of the player's room died: everyone else there left, and this player is the master of what remains.</summary>
    private void HostDied(Seat seat)
    {
        lock (seat)
        {
            if (!seat.relayed || seat.hostDead) return;
            seat.hostDead = true;
            if (!seat.inRoom)
            {
                var op = seat.randomJoin ? RoomOperation.JoinRandomRoom : RoomOperation.JoinRoom;
                seat.BackHome();
                seat.connection.Send(new OperationFailedMessage(op, op == RoomOperation.JoinRandomRoom ? RoomReturnCodes.NoMatchFound : RoomReturnCodes.RoomNotFound, "The room's server is gone."));
                return;
            }
            foreach (var actor in seat.others.Order()) seat.connection.Send(new PlayerLeftMessage(actor));
            seat.others.Clear();
            if (seat.master != seat.actor) seat.connection.Send(new MasterClientSwitchedMessage(seat.actor));
            seat.master = seat.actor;
        }
    }

    private void LeaveDeadRoom(Seat seat)
    {
        lock (seat) seat.BackHome();
        seat.connection.Send(new LeftRoomMessage());
    }

    private async Task WatchingAsync()
    {
        using var timer = new PeriodicTimer(WatchPeriod);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token)) await CheckPeersAsync();
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            log.LogError(e, "The node watch stopped");
        }
    }

    /// <summary>
    /// Looks up the heartbeats of the nodes this one relays with. A node is dead when its heartbeat is missing
    /// at every look for longer than one beat, so a beat that is only late (after Redis came back) is no death.
    /// </summary>
    internal async Task CheckPeersAsync()
    {
        var peers = new HashSet<string>();
        // The dictionary's own enumerator, not .Values: that copies every seat, twice a second, into the large-object heap.
        foreach (var (_, seat) in seats)
        {
            if (seat.host is { } h && !seat.hostDead) peers.Add(h);
        }
        hub.WithCore(_ =>
        {
            foreach (var g in guests.Keys) peers.Add(g.node);
        });
        var dead = await link.FindDeadAsync(peers);
        if (dead == null) return;
        var confirmed = new List<string>();
        lock (missedBeats)
        {
            foreach (var n in missedBeats.Keys.Except(dead).ToList()) missedBeats.Remove(n);
            foreach (var n in dead)
            {
                missedBeats[n] = missedBeats.GetValueOrDefault(n) + 1;
                if (missedBeats[n] >= MissesForDeath) confirmed.Add(n);
            }
        }
        foreach (var node in confirmed)
        {
            log.LogWarning("Node {Node} stopped beating: its rooms' players here see the others leave", node);
            foreach (var (_, seat) in seats)
            {
                if (seat.host == node) HostDied(seat);
            }
            hub.WithCore(core =>
            {
                foreach (var key in guests.Keys.Where(k => k.node == node).ToList())
                {
                    guests.Remove(key, out var g);
                    CloseSession(core, g!.session);
                }
            });
            lock (missedBeats) missedBeats.Remove(node);
        }
    }

    private int MissesForDeath => (int)Math.Ceiling(link.heartbeatSeconds / WatchPeriod.TotalSeconds) + 1;

    private static string Explain(short code, string name) => code switch
    {
        RoomReturnCodes.RoomFull => $"Room '{name}' is full.",
        RoomReturnCodes.RoomClosed => $"Room '{name}' is closed.",
        _ => $"No room is named '{name}'.",
    };

    private static RoomOperation OperationOf(RoomCommand command) => command switch
    {
        CreateRoomCommand => RoomOperation.CreateRoom,
        JoinRoomCommand => RoomOperation.JoinRoom,
        _ => RoomOperation.JoinRandomRoom,
    };

    /// <summary>A connection of this node: its lobby session here, and where its room is.</summary>
    private sealed class Seat(RoomConnection connection, string nickName, IReadOnlyDictionary<string, object?>? properties)
    {
        public RoomConnection connection { get; } = connection;
        public int session;
        public string nickName = nickName;
        public readonly Dictionary<string, object?> properties = RoomValues.CopyMap(properties);
        public bool inRoom;
        public bool randomJoin;
        /// <summary>The node hosting the player's room when that is not this one.</summary>
        public string? host;
        public bool hostDead;
        public int actor;
        public int master;
        public readonly HashSet<int> others = new();

        public bool relayed => host != null;

        public void BackHome()
        {
            host = null;
            hostDead = false;
            inRoom = false;
            randomJoin = false;
            others.Clear();
        }
    }

    /// <summary>A player of another node in a room of this one.</summary>
    private sealed class Guest(string node, int link)
    {
        public string node { get; } = node;
        public int link { get; } = link;
        public int session;
        public bool inRoom;
        public bool done;
    }
}
