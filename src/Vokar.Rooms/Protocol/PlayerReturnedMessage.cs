namespace Vokar.Rooms;

/// <summary>A player whose connection was lost is back in its seat.</summary>
public sealed record PlayerReturnedMessage(int actorNumber) : RoomMessage;
