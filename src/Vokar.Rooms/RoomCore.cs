/*
 * Turns the commands of numbered sessions into changes of room state and messages to the members
 * concerned. Open gives the number, Handle finds the session by it, insists on a ConnectCommand
 * first and passes the command to one private method, which makes its checks before it changes
 * anything. Join, Rejoin and RemoveFromRoom do the changes of membership, and SwitchMaster follows
 * when the master goes away. A session closed in a room with a seat time stays in the room's
 * member list as an inactive one, until the same user joins again by name or Tick finds its time
 * over. A listed room has at least one live member; when the last goes, the room goes too.
 */
namespace Vokar.Rooms;

/// <summary>
/// The rooms of one service: sessions connect, make and join rooms, set properties, send events and load
/// levels. It decides everything a client may not (who is master, who may load a level, which members
/// an event reaches) and checks every command, answering a bad one with an
/// <see cref="OperationFailedMessage"/>. Single-threaded and without threads or timers of its own: the
/// host serialises calls and hands each session's messages to its transport.
/// </summary>
public sealed class RoomCore
{
    /// <summary>
    /// Seat deadlines use its full long value, so the wrapping of serverTimestamp does not touch
    /// them.
    /// </summary>
    private readonly Func<long> clockMilliseconds;
    /// <summary>
    /// Open sessions by number. A closed one is gone from here at once, even while its object still
    /// holds a seat in a room.
    /// </summary>
    private readonly Dictionary<int, RoomSession> sessions = new();
    /// <summary>
    /// Names are compared ordinally: "Lobby" and "lobby" are two rooms.
    /// </summary>
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// The same rooms as in the map above, in creation order, which random joins search from the
    /// front. Both collections must gain and lose a room together.
    /// </summary>
    private readonly List<Room> roomsByAge = new();
    /// <summary>
    /// Counts up only, so the number of a closed session is not handed to the next one.
    /// </summary>
    private int nextSession = 1;
    private long nextRoom = 1;
    private long roomsMade;
    private int nextGuest = 1;

    /// <summary>A core over a millisecond clock (default: the machine's tick count).</summary>
    public RoomCore(Func<long>? clockMilliseconds = null) =>
        this.clockMilliseconds = clockMilliseconds ?? (() => Environment.TickCount64);

    /// <summary>Milliseconds on the core's clock, wrapping around as an int.</summary>
    public int serverTimestamp => unchecked((int)clockMilliseconds());

    public int roomCount => rooms.Count;
    /// <summary>
    /// Counts sessions that have not connected yet, but not kept seats, whose sessions are closed.
    /// </summary>
    public int sessionCount => sessions.Count;

    /// <summary>Opens a session whose messages go to <paramref name="deliver"/>; it connects with a <see cref="ConnectCommand"/>.</summary>
    public int Open(Action<RoomMessage> deliver)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        Tick();
        var id = nextSession++;
        sessions[id] = new RoomSession(id, deliver);
        return id;
    }

    /// <summary>Ends a session (closed or lost connection): it leaves its room and hears nothing more.</summary>
    public void Close(int session)
    {
        Tick();
        // Closing an unknown or already closed session does nothing. Taking it out first also
        // means later commands under this number find no session.
        if (!sessions.Remove(session, out var s)) return;
        if (s.room == null) return;
        var room = s.room;
        // The closing session still counts as active here, so fewer than 2 means it is the last
        // live member. Keeping its seat would leave a room of absent players, so it is removed and
        // the room with it.
        if (room.playerTtlMilliseconds <= 0 || room.activeCount < 2)
        {
            RemoveFromRoom(s);
            return;
        }
        // The seat is kept for a while: the others hear the player is away, and it may join the room again.
        s.inactive = true;
        // Set before the master is switched, because SwitchMaster skips inactive members. On a
        // clock at 1000 with a time of 5000, the seat is kept until 6000.
        s.inactiveUntil = clockMilliseconds() + room.playerTtlMilliseconds;
        s.StopHolding();
        foreach (var m in room.members) m.Send(new PlayerInactiveMessage(s.actorNumber));
        // Sent after the inactive message, so the members hear that the old master is away before
        // they hear of the new one.
        if (room.masterActorNumber == s.actorNumber) SwitchMaster(room);
    }

    /// <summary>Lets kept seats whose time ran out go (they leave their rooms); the host calls it now and then, commands call it too.</summary>
    public void Tick()
    {
        // Read once, so all seats are judged against the same moment.
        var now = clockMilliseconds();
        foreach (var room in roomsByAge.ToList())
        {
            // Copied to a list first because RemoveFromRoom takes the member out of the list being
            // searched. The deadline itself counts as over: a seat kept until 6000 goes at 6000.
            // The room survives this, since only inactive members are picked and a live one
            // remains.
            foreach (var m in room.members.Where(m => m.inactive && now >= m.inactiveUntil).ToList()) RemoveFromRoom(m);
        }
    }

    /// <summary>Every room, oldest first (diagnostics and tests).</summary>
    public IReadOnlyList<RoomState> ListRooms() => roomsByAge.Select(r => r.ToState()).ToList();

    /// <summary>The room of that name, or null.</summary>
    public RoomState? FindRoom(string name) => rooms.TryGetValue(name, out var room) ? room.ToState() : null;

    /// <summary>How many messages are held for a session while it loads a level (diagnostics and tests).</summary>
    public int HeldCount(int session) => sessions.TryGetValue(session, out var s) ? s.heldCount : 0;

    /// <summary>Carries out one command of a session; an unknown session is ignored.</summary>
    public void Handle(int session, RoomCommand command)
    {
        // Runs before the command so that it sees no expired seats: a late player cannot reclaim
        // its seat, and the freed place can go to someone else.
        Tick();
        if (command == null || !sessions.TryGetValue(session, out var s)) return;
        // Handled ahead of the connected check because it is the one command a new session may
        // send; Connect itself refuses a second one.
        if (command is ConnectCommand connect)
        {
            Connect(s, connect);
            return;
        }
        if (!s.connected)
        {
            Fail(s, OperationOf(command), RoomReturnCodes.NotConnected, "The client is not connected: connect first.");
            return;
        }
        // A command type without a case here changes nothing and gets no answer.
        switch (command)
        {
            case SetNickNameCommand c: SetNickName(s, c); break;
            case CreateRoomCommand c: CreateRoom(s, c); break;
            case JoinRoomCommand c: JoinRoom(s, c); break;
            case JoinRandomRoomCommand c: JoinRandomRoom(s, c); break;
            case LeaveRoomCommand: LeaveRoom(s); break;
            case SetPlayerPropertiesCommand c: SetPlayerProperties(s, c); break;
            case RaiseEventCommand c: RaiseEvent(s, c); break;
            case LoadLevelCommand c: LoadLevel(s, c); break;
            case LevelLoadedCommand c: s.LevelLoaded(c.sceneName ?? ""); break;
        }
    }

    /// <summary>
    /// Nothing is stored until all checks have passed, so a refused session stays unconnected and
    /// may try again with other values.
    /// </summary>
    private void Connect(RoomSession s, ConnectCommand c)
    {
        if (s.connected)
        {
            Fail(s, RoomOperation.Connect, RoomReturnCodes.AlreadyConnected, "The client is connected already.");
            return;
        }
        var why = CheckLength(c.userId, RoomLimits.MaxUserIdLength, "The user id")
                  ?? CheckLength(c.nickName, RoomLimits.MaxNickNameLength, "The nickname");
        if (why != null)
        {
            Fail(s, RoomOperation.Connect, RoomReturnCodes.InvalidArguments, why);
            return;
        }
        // Despite its name this holds the reason the map is refused, or null when it can be used.
        var props = RoomValues.CheckMap(c.properties);
        if (props != null)
        {
            Fail(s, RoomOperation.Connect, RoomReturnCodes.InvalidPayload, "The player properties cannot be used: " + props + ".");
            return;
        }
        s.connected = true;
        // Guest numbers are spent only on sessions without a user id: the first is guest-1, the
        // next guest-2. JoinRoom later compares this id to find a kept seat.
        s.userId = string.IsNullOrEmpty(c.userId) ? "guest-" + nextGuest++ : c.userId;
        s.nickName = c.nickName ?? "";
        s.properties = RoomValues.CopyMap(c.properties);
        // In a property change null means "remove this key", so a stored map starts without such
        // entries.
        RemoveNulls(s.properties);
        s.Send(new ConnectedMessage(s.userId));
    }

    /// <summary>
    /// A null nickname becomes an empty one. The other members are told, the sender is not; outside
    /// a room the name is only stored.
    /// </summary>
    private void SetNickName(RoomSession s, SetNickNameCommand c)
    {
        var why = CheckLength(c.nickName, RoomLimits.MaxNickNameLength, "The nickname");
        if (why != null)
        {
            Fail(s, RoomOperation.SetNickName, RoomReturnCodes.InvalidArguments, why);
            return;
        }
        s.nickName = c.nickName ?? "";
        if (s.room == null) return;
        foreach (var m in s.room.members)
        {
            if (m != s) m.Send(new PlayerNickNameMessage(s.actorNumber, s.nickName));
        }
    }

    private void CreateRoom(RoomSession s, CreateRoomCommand c)
    {
        const RoomOperation op = RoomOperation.CreateRoom;
        if (s.room != null)
        {
            Fail(s, op, RoomReturnCodes.AlreadyInRoom, $"The client is in room '{s.room.name}' already: leave it first.");
            return;
        }
        var settings = c.settings ?? new RoomSettings();
        // Checks run in a fixed order and the first failure is the answer: sizes and ranges, then
        // property values, then whether the name is free.
        var why = CheckLength(c.name, RoomLimits.MaxRoomNameLength, "The room name") ?? CheckSettings(settings);
        if (why != null)
        {
            Fail(s, op, RoomReturnCodes.InvalidArguments, why);
            return;
        }
        var props = RoomValues.CheckMap(settings.customProperties);
        if (props != null)
        {
            Fail(s, op, RoomReturnCodes.InvalidPayload, "The room properties cannot be used: " + props + ".");
            return;
        }
        // A missing or empty name asks for a generated one, which is free by construction.
        var name = string.IsNullOrEmpty(c.name) ? MakeRoomName() : c.name;
        if (rooms.ContainsKey(name))
        {
            Fail(s, op, RoomReturnCodes.NameTaken, $"A room named '{RoomValues.Clip(name)}' exists already.");
            return;
        }
        // The order number is taken only after the last check, so refused commands use none up.
        var room = new Room(name, settings, roomsMade++);
        RemoveNulls(room.properties);
        rooms[name] = room;
        roomsByAge.Add(room);
        // Follows at once because a listed room must have a live member. The creator finds the
        // room empty, so it becomes actor 1 and master.
        Join(s, room, created: true);
    }

    private void JoinRoom(RoomSession s, JoinRoomCommand c)
    {
        const RoomOperation op = RoomOperation.JoinRoom;
        if (s.room != null)
        {
            Fail(s, op, RoomReturnCodes.AlreadyInRoom, $"The client is in room '{s.room.name}' already: leave it first.");
            return;
        }
        if (string.IsNullOrEmpty(c.name))
        {
            Fail(s, op, RoomReturnCodes.InvalidArguments, "A room name is needed to join by name.");
            return;
        }
        var why = CheckLength(c.name, RoomLimits.MaxRoomNameLength, "The room name");
        if (why != null)
        {
            Fail(s, op, RoomReturnCodes.InvalidArguments, why);
            return;
        }
        if (!rooms.TryGetValue(c.name, out var room))
        {
            Fail(s, op, RoomReturnCodes.RoomNotFound, $"No room is named '{c.name}'.");
            return;
        }
        // The same user back within its time takes its kept seat again, open, closed or full.
        var kept = room.members.FirstOrDefault(m => m.inactive && string.Equals(m.userId, s.userId, StringComparison.Ordinal));
        // Must come before the closed and full checks, because a kept seat still counts as taken:
        // with 2 places, one live member and one kept seat, the room is full, and the returning
        // player would be turned away from its own seat.
        if (kept != null)
        {
            Rejoin(s, room, kept);
            return;
        }
        if (!room.isOpen)
        {
            Fail(s, op, RoomReturnCodes.RoomClosed, $"Room '{room.name}' is closed.");
            return;
        }
        if (room.isFull)
        {
            Fail(s, op, RoomReturnCodes.RoomFull, $"Room '{room.name}' is full ({room.maxPlayers} players).");
            return;
        }
        Join(s, room, created: false);
    }

    private void JoinRandomRoom(RoomSession s, JoinRandomRoomCommand c)
    {
        const RoomOperation op = RoomOperation.JoinRandomRoom;
        if (s.room != null)
        {
            Fail(s, op, RoomReturnCodes.AlreadyInRoom, $"The client is in room '{s.room.name}' already: leave it first.");
            return;
        }
        // 0 means any size; another number matches only rooms made with exactly that maximum.
        if (c.expectedMaxPlayers < 0 || c.expectedMaxPlayers > RoomLimits.MaxPlayersLimit)
        {
            Fail(s, op, RoomReturnCodes.InvalidArguments, $"The expected max players must be from 0 to {RoomLimits.MaxPlayersLimit}.");
            return;
        }
        var why = RoomValues.CheckMap(c.expectedProperties);
        if (why != null)
        {
            Fail(s, op, RoomReturnCodes.InvalidPayload, "The expected properties cannot be used: " + why + ".");
            return;
        }
        // The oldest match wins. A random join takes a new seat with a new actor number; only
        // JoinRoom looks for a kept one.
        foreach (var room in roomsByAge)
        {
            if (!room.Matches(c.expectedProperties, c.expectedMaxPlayers)) continue;
            Join(s, room, created: false);
            return;
        }
        Fail(s, op, RoomReturnCodes.NoMatchFound, "No open room with a free seat matches the expected properties.");
    }

    /// <summary>
    /// A player that leaves by command gives up its seat at once, whatever seat time the room has.
    /// </summary>
    private void LeaveRoom(RoomSession s)
    {
        if (s.room == null)
        {
            Fail(s, RoomOperation.LeaveRoom, RoomReturnCodes.NotInRoom, "The client is in no room.");
            return;
        }
        RemoveFromRoom(s);
        s.Send(new LeftRoomMessage());
    }

    private void SetPlayerProperties(RoomSession s, SetPlayerPropertiesCommand c)
    {
        const RoomOperation op = RoomOperation.SetPlayerProperties;
        var why = c.properties == null ? "no properties were given" : RoomValues.CheckMap(c.properties);
        if (why != null)
        {
            Fail(s, op, RoomReturnCodes.InvalidPayload, "The player properties cannot be used: " + why + ".");
            return;
        }
        // Merged into a copy, so a result over the limit leaves the current properties as they
        // were. The limit applies to the outcome: with 31 keys held, adding 2 and removing 1 gives
        // 32 and is accepted.
        var merged = new Dictionary<string, object?>(s.properties, StringComparer.Ordinal);
        RoomValues.Merge(merged, c.properties!);
        if (merged.Count > RoomLimits.MaxPropertiesPerMap)
        {
            Fail(s, op, RoomReturnCodes.InvalidArguments, $"A player may hold at most {RoomLimits.MaxPropertiesPerMap} properties.");
            return;
        }
        s.properties = merged;
        if (s.room == null) return;
        // Carries only the changes, nulls included, not the merged map. Unlike a nickname change
        // it goes to the sender as well.
        foreach (var m in s.room.members) m.Send(new PlayerPropertiesMessage(s.actorNumber, RoomValues.CopyMap(c.properties)));
    }

    private void RaiseEvent(RoomSession s, RaiseEventCommand c)
    {
        const RoomOperation op = RoomOperation.RaiseEvent;
        if (s.room == null)
        {
            Fail(s, op, RoomReturnCodes.NotInRoom, $"Event {c.code} was dropped: the client is in no room.");
            return;
        }
        // Checked once before the loop, so unusable content reaches no member and only the sender
        // hears of it.
        var why = RoomValues.Check(c.content);
        if (why != null)
        {
            Fail(s, op, RoomReturnCodes.InvalidPayload, $"Event {c.code} was dropped: {why}.");
            return;
        }
        foreach (var m in s.room.members)
        {
            // The sender gets its own event back only when it asked for All.
            if (m == s && c.receivers != EventReceivers.All) continue;
            m.Send(new EventMessage(c.code, RoomValues.Copy(c.content), s.actorNumber));
        }
    }

    private void LoadLevel(RoomSession s, LoadLevelCommand c)
    {
        const RoomOperation op = RoomOperation.LoadLevel;
        if (s.room == null)
        {
            Fail(s, op, RoomReturnCodes.NotInRoom, "A level load for a room needs a room.");
            return;
        }
        if (s.actorNumber != s.room.masterActorNumber)
        {
            Fail(s, op, RoomReturnCodes.NotMasterClient, "Only the master client may load a level for the room.");
            return;
        }
        var why = string.IsNullOrEmpty(c.sceneName) ? "The scene name is empty." : CheckLength(c.sceneName, RoomLimits.MaxSceneNameLength, "The scene name");
        if (why != null)
        {
            Fail(s, op, RoomReturnCodes.InvalidArguments, why);
            return;
        }
        // Kept on the room as well as sent, because Join passes it to players who arrive later.
        s.room.levelName = c.sceneName;
        foreach (var m in s.room.members) m.Send(new LoadLevelMessage(c.sceneName));
    }

    /// <summary>
    /// Gives the session a new seat. The callers have made sure that it is in no room and that this
    /// room may take it. The order matters: room and actor number are set before the state is sent
    /// out, the others are told before the session is added so that it does not hear of its own
    /// entry, and it is added before ToState so that its first view of the room includes itself.
    /// </summary>
    private void Join(RoomSession s, Room room, bool created)
    {
        s.room = room;
        s.actorNumber = room.TakeActorNumber();
        // Only the first member of a new room gets the role here; afterwards it moves through
        // SwitchMaster.
        if (room.members.Count == 0) room.masterActorNumber = s.actorNumber;
        foreach (var m in room.members) m.Send(new PlayerEnteredMessage(s.ToState()));
        room.members.Add(s);
        s.Send(new JoinedRoomMessage(room.ToState(), s.actorNumber, created));
        if (room.levelName != null) s.Send(new LoadLevelMessage(room.levelName));
    }

    /// <summary>
    /// Puts the new session in the place of the kept one. Using the same index and actor number
    /// keeps the list in actor order, which SwitchMaster relies on. The role of master does not
    /// come back, since Close handed it on when the connection was lost.
    /// </summary>
    private void Rejoin(RoomSession s, Room room, RoomSession kept)
    {
        var index = room.members.IndexOf(kept);
        s.room = room;
        s.actorNumber = kept.actorNumber;
        // The properties of the seat win over those the player gave when it connected again.
        s.properties = kept.properties;
        room.members[index] = s;
        // Cuts the old session loose, as the seat now belongs to the new one.
        kept.room = null;
        foreach (var m in room.members)
        {
            if (m != s) m.Send(new PlayerReturnedMessage(s.actorNumber));
        }
        // Back in the scene it never left: no level load.
        s.Send(new JoinedRoomMessage(room.ToState(), s.actorNumber, false));
    }

    /// <summary>
    /// The one way out of a room, shared by leaving, closing and expired seats; the session must be
    /// in a room when it is called. Room and actor number are read first because the session's own
    /// copies are cleared before the others are told.
    /// </summary>
    private void RemoveFromRoom(RoomSession s)
    {
        var room = s.room!;
        var actor = s.actorNumber;
        room.members.Remove(s);
        s.room = null;
        s.actorNumber = 0;
        s.StopHolding();
        // Looks at live members, not at seats: when the last live player leaves two kept seats
        // behind, those are dropped too, and a later join by name finds no room.
        if (room.activeCount == 0)
        {
            // Empty rooms have no time to live, nor do rooms that hold only kept seats.
            foreach (var m in room.members) m.room = null;
            room.members.Clear();
            rooms.Remove(room.name);
            roomsByAge.Remove(room);
            return;
        }
        foreach (var m in room.members) m.Send(new PlayerLeftMessage(actor));
        // An expired seat does not get here as master, because Close moved the role when the
        // player was lost.
        if (room.masterActorNumber == actor) SwitchMaster(room);
    }

    // The master is always a member with a live connection.
    private static void SwitchMaster(Room room)
    {
        // Members are in actor order, so this is the live one with the lowest number: if actor 1
        // leaves, 2 is away and 3 is live, the role goes to 3.
        var next = room.members.FirstOrDefault(m => !m.inactive);
        if (next == null) return;
        room.masterActorNumber = next.actorNumber;
        foreach (var m in room.members) m.Send(new MasterClientSwitchedMessage(room.masterActorNumber));
    }

    private string MakeRoomName()
    {
        string name;
        // Clients may pick such names themselves, so taken ones are skipped: if someone made
        // "room-1", the first generated name is "room-2". Numbers are not used again after a room
        // is gone.
        do name = "room-" + nextRoom++;
        while (rooms.ContainsKey(name));
        return name;
    }

    private static void Fail(RoomSession s, RoomOperation operation, short code, string message) =>
        s.Send(new OperationFailedMessage(operation, code, message));

    /// <summary>
    /// Gives the reason for a refusal, or null when the text fits. Null text passes, and the limit
    /// itself is allowed: a room name of 64 characters is accepted, one of 65 is not.
    /// </summary>
    private static string? CheckLength(string? text, int max, string what) =>
        text != null && text.Length > max ? $"{what} is longer than {max} characters." : null;

    /// <summary>
    /// Returns the first problem found, or null when the settings can be used. Missing lobby keys
    /// are fine and mean that none are shown.
    /// </summary>
    private static string? CheckSettings(RoomSettings settings)
    {
        if (settings.maxPlayers < 0 || settings.maxPlayers > RoomLimits.MaxPlayersLimit)
            return $"Max players must be from 0 (no limit) to {RoomLimits.MaxPlayersLimit}.";
        if (settings.playerTtlMilliseconds < 0 || settings.playerTtlMilliseconds > RoomLimits.MaxPlayerTtlMilliseconds)
            return $"A lost player's seat is kept from 0 to {RoomLimits.MaxPlayerTtlMilliseconds} ms.";
        var keys = settings.lobbyKeys;
        if (keys == null) return null;
        if (keys.Count > RoomLimits.MaxPropertiesPerMap) return $"A room may show at most {RoomLimits.MaxPropertiesPerMap} keys in the lobby.";
        foreach (var key in keys)
        {
            var why = RoomValues.CheckKey(key);
            if (why != null) return $"Lobby key '{RoomValues.Clip(key)}': {why}.";
        }
        return null;
    }

    private static void RemoveNulls(Dictionary<string, object?> map)
    {
        // The keys are gathered into a list first, so the map is not changed while it is being
        // searched.
        foreach (var key in map.Where(p => p.Value == null).Select(p => p.Key).ToList()) map.Remove(key);
    }

    /// <summary>
    /// Names the command in the answer to a client that is not connected. Handle has dealt with
    /// ConnectCommand before that, so the last arm only catches types not listed here.
    /// </summary>
    private static RoomOperation OperationOf(RoomCommand command) => command switch
    {
        SetNickNameCommand => RoomOperation.SetNickName,
        CreateRoomCommand => RoomOperation.CreateRoom,
        JoinRoomCommand => RoomOperation.JoinRoom,
        JoinRandomRoomCommand => RoomOperation.JoinRandomRoom,
        LeaveRoomCommand => RoomOperation.LeaveRoom,
        SetPlayerPropertiesCommand => RoomOperation.SetPlayerProperties,
        RaiseEventCommand => RoomOperation.RaiseEvent,
        LoadLevelCommand => RoomOperation.LoadLevel,
        LevelLoadedCommand => RoomOperation.LevelLoaded,
        _ => RoomOperation.Connect,
    };
}
