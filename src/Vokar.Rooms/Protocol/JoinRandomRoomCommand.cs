namespace Vokar.Rooms;

/// <summary>Joins the oldest open, visible room with a free seat that matches (max players 0: any).</summary>
public sealed record JoinRandomRoomCommand(IReadOnlyDictionary<string, object?>? expectedProperties, int expectedMaxPlayers) : RoomCommand;
