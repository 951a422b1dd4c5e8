using System.Text.Json.Serialization;

namespace Vokar.Rooms;

/// <summary>What the room core tells one client (one of the records deriving from this).</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ConnectedMessage), "connected")]
[JsonDerivedType(typeof(OperationFailedMessage), "operationFailed")]
[JsonDerivedType(typeof(JoinedRoomMessage), "joinedRoom")]
[JsonDerivedType(typeof(LeftRoomMessage), "leftRoom")]
[JsonDerivedType(typeof(PlayerEnteredMessage), "playerEntered")]
[JsonDerivedType(typeof(PlayerLeftMessage), "playerLeft")]
[JsonDerivedType(typeof(MasterClientSwitchedMessage), "masterClientSwitched")]
[JsonDerivedType(typeof(PlayerPropertiesMessage), "playerProperties")]
[JsonDerivedType(typeof(PlayerNickNameMessage), "playerNickName")]
[JsonDerivedType(typeof(EventMessage), "event")]
[JsonDerivedType(typeof(LoadLevelMessage), "loadLevel")]
[JsonDerivedType(typeof(PlayerInactiveMessage), "playerInactive")]
[JsonDerivedType(typeof(PlayerReturnedMessage), "playerReturned")]
public abstract record RoomMessage;
