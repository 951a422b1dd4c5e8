namespace Vokar.Services.Rooms;

/// <summary>
/// What the room service tells its listeners, on the main thread of the runtime that owns the service,
/// between frames. Every member has an empty default, so a listener implements only what it needs.
/// </summary>
public interface IRoomCallbacks
{
    /// <summary>The client is connected and ready to create or join (after connecting, and again after leaving a room).</summary>
    void OnConnectedToMaster() { }

    /// <summary>The connection is gone (closed by the client, refused or lost); the cause is English text.</summary>
    void OnDisconnected(string cause) { }

    /// <summary>The room was made by this client; <see cref="OnJoinedRoom"/> follows.</summary>
    void OnCreatedRoom() { }

    void OnCreateRoomFailed(short returnCode, string message) { }

    /// <summary>The client is in a room (made or joined); currentRoom and localPlayer are set.</summary>
    void OnJoinedRoom() { }

    void OnJoinRoomFailed(short returnCode, string message) { }

    /// <summary>A random join found no room (return code <c>RoomReturnCodes.NoMatchFound</c>).</summary>
    void OnJoinRandomFailed(short returnCode, string message) { }

    /// <summary>The client has left its room; <see cref="OnConnectedToMaster"/> follows when it is ready again.</summary>
    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(RoomPlayer newPlayer) { }

    void OnPlayerLeftRoom(RoomPlayer otherPlayer) { }

    /// <summary>Another player lost its connection; its seat is kept (a room made with a player time to live) until it returns or leaves.</summary>
    void OnPlayerInactive(RoomPlayer otherPlayer) { }

    /// <summary>A player whose connection was lost is back in its seat.</summary>
    void OnPlayerReturned(RoomPlayer otherPlayer) { }

    void OnMasterClientSwitched(RoomPlayer newMaster) { }

    /// <summary>A member's custom properties changed (the local player's too); a null value means removed.</summary>
    void OnPlayerPropertiesUpdate(RoomPlayer target, IReadOnlyDictionary<string, object?> changed) { }

    /// <summary>A custom event arrived (the client's own copy of an event to all included).</summary>
    void OnEvent(RoomEvent e) { }
}
