namespace Vokar.Rooms;

/// <summary>The room's master client is now this actor (the old one left).</summary>
public sealed record MasterClientSwitchedMessage(int actorNumber) : RoomMessage;
