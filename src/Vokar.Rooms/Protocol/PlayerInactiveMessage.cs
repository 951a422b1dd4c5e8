namespace Vokar.Rooms;

/// <summary>Another player lost its connection; its seat is kept until it comes back or its time runs out (then it leaves).</summary>
public sealed record PlayerInactiveMessage(int actorNumber) : RoomMessage;
