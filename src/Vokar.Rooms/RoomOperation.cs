namespace Vokar.Rooms;

/// <summary>The command a failure answers, so a client knows which callback to raise.</summary>
public enum RoomOperation
{
    Connect,
    SetNickName,
    CreateRoom,
    JoinRoom,
    JoinRandomRoom,
    LeaveRoom,
    SetPlayerProperties,
    RaiseEvent,
    LoadLevel,
    LevelLoaded,
}
