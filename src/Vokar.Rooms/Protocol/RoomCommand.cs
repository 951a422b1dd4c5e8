using System.Text.Json.Serialization;

namespace Vokar.Rooms;

/// <summary>What a client asks of the room core (one of the records deriving from this).</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ConnectCommand), "connect")]
[JsonDerivedType(typeof(SetNickNameCommand), "setNickName")]
[JsonDerivedType(typeof(CreateRoomCommand), "createRoom")]
[JsonDerivedType(typeof(JoinRoomCommand), "joinRoom")]
[JsonDerivedType(typeof(JoinRandomRoomCommand), "joinRandomRoom")]
[JsonDerivedType(typeof(LeaveRoomCommand), "leaveRoom")]
[JsonDerivedType(typeof(SetPlayerPropertiesCommand), "setPlayerProperties")]
[JsonDerivedType(typeof(RaiseEventCommand), "raiseEvent")]
[JsonDerivedType(typeof(LoadLevelCommand), "loadLevel")]
[JsonDerivedType(typeof(LevelLoadedCommand), "levelLoaded")]
public abstract record RoomCommand;
