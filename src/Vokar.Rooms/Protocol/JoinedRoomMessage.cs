namespace Vokar.Rooms;

/// <summary>The client is in a room now (made by it when <paramref name="created"/>), as the given actor.</summary>
public sealed record JoinedRoomMessage(RoomState room, int actorNumber, bool created) : RoomMessage;
