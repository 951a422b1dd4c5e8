namespace Vokar.Rooms;

/// <summary>The client has left its room and is ready to make or join another.</summary>
public sealed record LeftRoomMessage : RoomMessage;
