/*
 * Drives one client through connecting, entering a room and leaving it, with a single state field
 * deciding which calls are accepted. Public methods check that state, move it to an in-between
 * value and send a command; the result comes later as a message that Receive applies to the state
 * and the local copy of the room before Invoke tells the registered targets. Connect must come
 * first and be answered before a room can be created or joined, and a room must be joined before
 * events can be raised. Failed, Lost and Disconnect are the ways back, the last two through
 * EndConnection.
 */
using Vokar.Engine;
using Vokar.Rooms;

namespace Vokar.Services.Rooms;

/// <summary>
/// The room service on one runtime over a transport to the room core. Calls come from the runtime's main
/// thread; the core's answers are posted through the runtime's dispatcher and turned into callbacks there,
/// between frames. Scene sync: a level load the master client asks for is loaded through the runtime's
/// scenes, and the core is told once the scene has loaded so the messages it held meanwhile can flow.
/// </summary>
public class RoomServiceClient : IRoomService, IDisposable
{
    /// <summary>
    /// Connecting, Joining and Leaving each wait for an answer from the core. A refused create or
    /// join returns to Ready, and a refused leave returns to InRoom while the room is still held.
    /// </summary>
    private enum State { Disconnected, Connecting, Ready, Joining, InRoom, Leaving }

    private readonly Runtime runtime;
    private readonly IRoomTransport transport;
    private readonly List<IRoomCallbacks> targets = new();
    /// <summary>
    /// Outlives rooms and connections: EndConnection leaves it alone, and the next Connect sends it
    /// along, so properties set while offline reach the core then.
    /// </summary>
    private readonly Dictionary<string, object?> localProperties = new(StringComparer.Ordinal);
    private State state;
    /// <summary>
    /// Number of the latest Connect. Receive and Lost compare it with the number their callback was
    /// created with.
    /// </summary>
    private int connection;
    private string userId = "";
    private string nick = "";
    private ClientRoom? room;
    /// <summary>
    /// Cached player for the time outside a room. Whatever changes the user id, nickname or local
    /// properties must set it to null, or localPlayer keeps returning the old values.
    /// </summary>
    private RoomPlayer? outsidePlayer;
    /// <summary>
    /// Level this client asked for as master and has not yet heard back about; it lets
    /// LoadRoomLevel load it even with scene sync off.
    /// </summary>
    private string? requestedLevel;
    /// <summary>
    /// Level whose load the core still waits to hear about; null when no report is due.
    /// </summary>
    private string? loadingLevel;
    private bool disposed;

    /// <summary>A client on <paramref name="runtime"/> that reaches the core through <paramref name="transport"/>.</summary>
    public RoomServiceClient(Runtime runtime, IRoomTransport transport)
    {
        this.runtime = runtime;
        this.transport = transport;
        runtime.scenes.sceneLoaded += Scenes_OnSceneLoaded;
    }

    public bool isConnected => state is State.Ready or State.Joining or State.InRoom or State.Leaving;
    public bool isConnectedAndReady => state is State.Ready or State.InRoom;
    public bool inRoom => state == State.InRoom;
    /// <summary>
    /// Null as soon as LeaveRoom is called, although the room itself is kept until the core
    /// confirms.
    /// </summary>
    public RoomSnapshot? currentRoom => inRoom ? room!.Snapshot() : null;

    /// <summary>
    /// Depends on the room, not on the state, so while leaving it still returns the member inside
    /// the room. Outside a room the player has actor number 0.
    /// </summary>
    public RoomPlayer? localPlayer
    {
        get
        {
            if (room != null && room.Player(room.localActor) is { } inside) return inside;
            return outsidePlayer ??= new RoomPlayer(0, userId, nick, false, true, RoomValues.CopyMap(localProperties));
        }
    }

    public string nickName
    {
        get => nick;
        set
        {
            value ??= "";
            if (value == nick) return;
            nick = value;
            outsidePlayer = null;
            if (room != null) room.SetNickName(room.localActor, value);
            if (state != State.Disconnected) transport.Send(new SetNickNameCommand(value));
        }
    }

    public bool automaticallySyncScene { get; set; }

    /// <summary>
    /// With the WebSocket transport this is a 64-bit millisecond clock cut to an int, so it wraps
    /// to negative. Compare two stamps by unchecked subtraction: from 2147483600 to -2147483596 is
    /// 100 ms, though the later one is smaller.
    /// </summary>
    public int serverTimestamp => transport.serverTimestamp;

    public bool Connect(string userId, string nickName)
    {
        if (disposed || state != State.Disconnected) return false;
        this.userId = userId ?? "";
        nick = nickName ?? "";
        outsidePlayer = null;
        state = State.Connecting;
        var id = ++connection;
        // Answers of an earlier connection still queued on the dispatcher are dropped by this number.
        transport.Open(
            message => runtime.dispatcher.Post(() => Receive(id, message)),
            cause => runtime.dispatcher.Post(() => Lost(id, cause)));
        // Must follow Open: the WebSocket transport ignores commands until its receive callback is
        // set.
        transport.Send(new ConnectCommand(this.userId, nick, RoomValues.CopyMap(localProperties)));
        return true;
    }

    public void Disconnect()
    {
        if (state == State.Disconnected) return;
        transport.Close();
        EndConnection();
        // State is already cleared here, but the callback is posted, so targets hear of it from
        // the dispatcher and not inside the caller's own call.
        runtime.dispatcher.Post(() => Invoke(t => t.OnDisconnected("The client disconnected.")));
    }

    public bool CreateRoom(string? name, RoomOptions options)
    {
        if (!Ready(nameof(CreateRoom))) return false;
        options ??= new RoomOptions();
        var settings = new RoomSettings(options.isVisible, options.isOpen, options.maxPlayers,
            RoomValues.CopyMap(options.customRoomProperties), options.customRoomPropertiesForLobby?.ToArray(), options.playerTtl);
        // Leaving Ready before the answer arrives makes a second create or join fail the Ready
        // check, so one such request at a time is under way.
        state = State.Joining;
        transport.Send(new CreateRoomCommand(name, settings));
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (!Ready(nameof(JoinRoom))) return false;
        state = State.Joining;
        transport.Send(new JoinRoomCommand(name ?? ""));
        return true;
    }

    public bool JoinRandomRoom(IReadOnlyDictionary<string, object?> expectedProperties, int expectedMaxPlayers)
    {
        if (!Ready(nameof(JoinRandomRoom))) return false;
        state = State.Joining;
        transport.Send(new JoinRandomRoomCommand(RoomValues.CopyMap(expectedProperties), expectedMaxPlayers));
        return true;
    }

    public bool LeaveRoom()
    {
        if (state != State.InRoom) return false;
        state = State.Leaving;
        transport.Send(new LeaveRoomCommand());
        return true;
    }

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties)
    {
        if (properties == null) return;
        // Checked before the merge, so a rejected map changes neither the local properties nor the
        // room.
        var why = RoomValues.CheckMap(properties);
        if (why != null)
        {
            runtime.log.Warning($"Rooms: player properties not set: {why}.");
            return;
        }
        RoomValues.Merge(localProperties, properties);
        outsidePlayer = null;
        // In a room the core's echo updates the room's copy, so every member sees the change in the same order.
        if (state != State.Disconnected) transport.Send(new SetPlayerPropertiesCommand(RoomValues.CopyMap(properties)));
    }

    public bool RaiseEvent(byte code, object? content, ReceiverGroup receivers)
    {
        if (state != State.InRoom) return false;
        var why = RoomValues.Check(content);
        if (why != null)
        {
            runtime.log.Warning($"Rooms: event {code} not sent: {why}.");
            return false;
        }
        transport.Send(new RaiseEventCommand(code, RoomValues.Copy(content),
            receivers == ReceiverGroup.All ? EventReceivers.All : EventReceivers.Others));
        return true;
    }

    public void LoadLevel(string sceneName)
    {
        if (state != State.InRoom)
        {
            runtime.scenes.Load(sceneName);
            return;
        }
        // Being in the room is not enough: the master check reads the room's own player, which
        // follows MasterClientSwitchedMessage.
        if (localPlayer is not { isMaster: true })
        {
            runtime.log.Warning($"Rooms: only the master client loads a level for the room; '{sceneName}' not loaded.");
            return;
        }
        // Nothing is loaded yet. The master, like the other members, starts the load when
        // LoadLevelMessage comes back.
        requestedLevel = sceneName;
        transport.Send(new LoadLevelCommand(sceneName));
    }

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        // A target is held once, so adding it twice does not double its callbacks.
        if (target != null && !targets.Contains(target)) targets.Add(target);
    }

    public void RemoveCallbackTarget(IRoomCallbacks target) => targets.Remove(target);

    public void Dispose()
    {
        if (disposed) return;
        if (state != State.Disconnected) transport.Close();
        EndConnection();
        // Blocks any later Connect, and with the state at Disconnected the room calls refuse too.
        // Targets get no OnDisconnected from Dispose.
        disposed = true;
        runtime.scenes.sceneLoaded -= Scenes_OnSceneLoaded;
        targets.Clear();
    }

    private bool Ready(string operation)
    {
        if (state is State.Ready) return true;
        runtime.log.Warning($"Rooms: {operation} needs a client that is connected, ready and in no room (it is {state}).");
        return false;
    }

    private void Receive(int id, RoomMessage message)
    {
        // The number alone is not enough: after a Disconnect without a new Connect it still
        // matches, and only the state stops the queued message.
        if (id != connection || state == State.Disconnected) return;
        switch (message)
        {
            case ConnectedMessage m:
                // The core's user id replaces the one given to Connect, so the cached player is
                // dropped with it.
                userId = m.userId;
                outsidePlayer = null;
                state = State.Ready;
                Invoke(t => t.OnConnectedToMaster());
                break;
            case OperationFailedMessage m:
                Failed(m);
                break;
            case JoinedRoomMessage m:
                // Room and state are set before the callbacks, so a target can read currentRoom or
                // raise an event from OnJoinedRoom.
                room = new ClientRoom(m.room, m.actorNumber);
                state = State.InRoom;
                if (m.created) Invoke(t => t.OnCreatedRoom());
                Invoke(t => t.OnJoinedRoom());
                break;
            case LeftRoomMessage:
                room = null;
                loadingLevel = null;
                requestedLevel = null;
                state = State.Ready;
                Invoke(t => t.OnLeftRoom());
                // A target may have acted in OnLeftRoom. If it called JoinRoom the state is now
                // Joining, and announcing readiness would be wrong, so this is skipped.
                if (state == State.Ready) Invoke(t => t.OnConnectedToMaster());
                break;
            case PlayerEnteredMessage m when room != null:
                room.Add(m.player);
                if (room.Player(m.player.actorNumber) is { } entered) Invoke(t => t.OnPlayerEnteredRoom(entered));
                break;
            case PlayerLeftMessage m when room != null:
                // Looked up before the removal, because OnPlayerLeftRoom needs the player and the
                // room no longer has it afterwards.
                var left = room.Player(m.actorNumber);
                if (left == null || !room.Remove(m.actorNumber)) break;
                Invoke(t => t.OnPlayerLeftRoom(left));
                break;
            case MasterClientSwitchedMessage m when room != null:
                room.SetMaster(m.actorNumber);
                if (room.Player(m.actorNumber) is { } master) Invoke(t => t.OnMasterClientSwitched(master));
                break;
            case PlayerPropertiesMessage m when room != null:
                room.MergeProperties(m.actorNumber, m.changed);
                if (room.Player(m.actorNumber) is { } target) Invoke(t => t.OnPlayerPropertiesUpdate(target, m.changed));
                break;
            case PlayerInactiveMessage m when room != null:
                room.SetInactive(m.actorNumber, true);
                if (room.Player(m.actorNumber) is { } away) Invoke(t => t.OnPlayerInactive(away));
                break;
            case PlayerReturnedMessage m when room != null:
                room.SetInactive(m.actorNumber, false);
                if (room.Player(m.actorNumber) is { } back) Invoke(t => t.OnPlayerReturned(back));
                break;
            case PlayerNickNameMessage m when room != null:
                room.SetNickName(m.actorNumber, m.nickName);
                break;
            case EventMessage m when room != null:
                var e = new RoomEvent(m.code, m.content, m.sender);
                Invoke(t => t.OnEvent(e));
                break;
            case LoadLevelMessage m when room != null:
                LoadRoomLevel(m.sceneName);
                break;
        }
    }

    private void Failed(OperationFailedMessage m)
    {
        var code = m.returnCode;
        var text = m.message;
        switch (m.operation)
        {
            case RoomOperation.Connect:
                transport.Close();
                EndConnection();
                Invoke(t => t.OnDisconnected(text));
                return;
            case RoomOperation.CreateRoom:
                // Back to Ready before the callback, so a target can try again from inside it, for
                // example call CreateRoom from OnJoinRandomFailed.
                if (state == State.Joining) state = State.Ready;
                Invoke(t => t.OnCreateRoomFailed(code, text));
                return;
            case RoomOperation.JoinRoom:
                if (state == State.Joining) state = State.Ready;
                Invoke(t => t.OnJoinRoomFailed(code, text));
                return;
            case RoomOperation.JoinRandomRoom:
                if (state == State.Joining) state = State.Ready;
                Invoke(t => t.OnJoinRandomFailed(code, text));
                return;
            case RoomOperation.LeaveRoom:
                if (state == State.Leaving) state = room == null ? State.Ready : State.InRoom;
                break;
        }
        runtime.log.Warning($"Rooms: {m.operation} refused ({RoomReturnCodes.NameOf(code)}): {text}");
    }

    private void LoadRoomLevel(string sceneName)
    {
        var mine = string.Equals(requestedLevel, sceneName, StringComparison.Ordinal);
        // Cleared by whichever level arrives, so one request excuses at most one load from the
        // sync setting.
        requestedLevel = null;
        if (!automaticallySyncScene && !mine)
        {
            // Not following the room's scene: nothing to wait for, so the messages held for us flow now.
            transport.Send(new LevelLoadedCommand(sceneName));
            return;
        }
        // Set before the load starts, so the scene handler recognises the scene however soon it
        // finishes. A second level replaces the first: with A loading and B announced, only B is
        // reported.
        loadingLevel = sceneName;
        var load = runtime.scenes.Load(sceneName);
        if (load.failed)
        {
            runtime.log.Error($"Rooms: the room's level '{sceneName}' cannot be loaded here; its messages are delivered in the current scene.");
            loadingLevel = null;
            // Reported even though the load failed, since the core would otherwise go on holding
            // this client's messages.
            transport.Send(new LevelLoadedCommand(sceneName));
        }
    }

    private void Scenes_OnSceneLoaded(Scene scene)
    {
        // Scenes the game loads for itself also arrive here; only the awaited name is reported.
        if (loadingLevel == null || !string.Equals(scene.name, loadingLevel, StringComparison.Ordinal)) return;
        loadingLevel = null;
        // The scene's objects exist and have registered in OnEnable; held messages reach them from the next frame.
        if (state != State.Disconnected) transport.Send(new LevelLoadedCommand(scene.name));
    }

    private void Lost(int id, string cause)
    {
        if (id != connection || state == State.Disconnected) return;
        EndConnection();
        Invoke(t => t.OnDisconnected(cause));
    }

    /// <summary>
    /// Resets what belongs to one connection. Closing the transport and telling the targets is left
    /// to the caller, which does the telling afterwards so that targets already see a disconnected
    /// client.
    /// </summary>
    private void EndConnection()
    {
        state = State.Disconnected;
        room = null;
        loadingLevel = null;
        requestedLevel = null;
        outsidePlayer = null;
    }

    private void Invoke(Action<IRoomCallbacks> call)
    {
        if (targets.Count == 0) return;
        // Runs over a copy, so targets may add or remove themselves during a callback; one added
        // now is first called in the next round.
        foreach (var target in targets.ToArray())
        {
            // A listener removed by an earlier one in this round (its screen went away) hears nothing more.
            if (!targets.Contains(target)) continue;
            try
            {
                call(target);
            }
            catch (Exception e)
            {
                // Caught per target, so one failing callback stops neither the remaining targets
                // nor the message handling that follows.
                runtime.log.Error($"Rooms: a callback of {target.GetType().Name} failed: {e}");
            }
        }
    }
}
