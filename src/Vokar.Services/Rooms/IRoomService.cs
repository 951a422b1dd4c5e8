namespace Vokar.Services.Rooms;

/// <summary>
/// The room-based realtime multiplayer service: connect, make or join rooms (by name, or at random by
/// expected properties), player properties, the master client, server time, custom events and a level
/// load for the whole room. Operations return at once; results come as <see cref="IRoomCallbacks"/> calls
/// on the owning runtime's main thread between frames. Failures are callbacks or log lines, never exceptions.
/// </summary>
public interface IRoomService
{
    /// <summary>Connected to the service (from the connected callback until a disconnect).</summary>
    bool isConnected { get; }

    /// <summary>Connected and able to create or join: not connecting, joining or leaving.</summary>
    bool isConnectedAndReady { get; }

    bool inRoom { get; }

    /// <summary>The room the client is in, or null.</summary>
    RoomSnapshot? currentRoom { get; }

    /// <summary>The local player (actor number 0 outside a room).</summary>
    RoomPlayer? localPlayer { get; }

    /// <summary>The nickname other members see; a change while connected reaches them.</summary>
    string nickName { get; set; }

    /// <summary>Whether this client loads the scene the master client loads for the room.</summary>
    bool automaticallySyncScene { get; set; }

    /// <summary>Milliseconds on the service's clock, the same for every member of a room (wraps around).</summary>
    int serverTimestamp { get; }

    /// <summary>Starts connecting; false when already connected or connecting. Then OnConnectedToMaster or OnDisconnected.</summary>
    bool Connect(string userId, string nickName);

    /// <summary>Closes the connection (leaving any room); OnDisconnected follows.</summary>
    void Disconnect();

    /// <summary>Makes a room and joins it as its master client; a null name lets the service make a unique one.</summary>
    bool CreateRoom(string? name, RoomOptions options);

    /// <summary>Joins a room by its exact name (hidden rooms too).</summary>
    bool JoinRoom(string name);

    /// <summary>
    /// Joins the oldest open, visible room with a free seat whose lobby-visible properties equal every
    /// expected one and whose max players equals <paramref name="expectedMaxPlayers"/> (0: any).
    /// </summary>
    bool JoinRandomRoom(IReadOnlyDictionary<string, object?> expectedProperties, int expectedMaxPlayers);

    /// <summary>Leaves the room; OnLeftRoom, then OnConnectedToMaster.</summary>
    bool LeaveRoom();

    /// <summary>Merges properties into the local player's (a null value removes the key); the room hears of it.</summary>
    void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties);

    /// <summary>Sends a custom event to the room; false (dropped) when not in a room or the payload is invalid.</summary>
    bool RaiseEvent(byte code, object? content, ReceiverGroup receivers);

    /// <summary>
    /// Master client only: every member (the master too) loads the scene; messages that reach a member
    /// meanwhile are held and delivered in order once its scene has loaded. Outside a room it loads locally.
    /// </summary>
    void LoadLevel(string sceneName);

    void AddCallbackTarget(IRoomCallbacks target);
    void RemoveCallbackTarget(IRoomCallbacks target);
}
