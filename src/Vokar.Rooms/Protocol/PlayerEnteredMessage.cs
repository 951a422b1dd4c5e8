namespace Vokar.Rooms;

/// <summary>Another player joined the room.</summary>
public sealed record PlayerEnteredMessage(PlayerState player) : RoomMessage;
