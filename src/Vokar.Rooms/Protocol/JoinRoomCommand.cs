namespace Vokar.Rooms;

/// <summary>Joins a room by its exact name.</summary>
public sealed record JoinRoomCommand(string name) : RoomCommand;
