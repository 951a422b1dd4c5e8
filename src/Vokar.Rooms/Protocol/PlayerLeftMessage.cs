namespace Vokar.Rooms;

/// <summary>Another player left the room (or lost its connection).</summary>
public sealed record PlayerLeftMessage(int actorNumber) : RoomMessage;
