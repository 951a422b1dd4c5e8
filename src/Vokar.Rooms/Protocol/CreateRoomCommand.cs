namespace Vokar.Rooms;

/// <summary>Makes a room and joins it as its master client; a null or empty name lets the core make a unique one.</summary>
public sealed record CreateRoomCommand(string? name, RoomSettings settings) : RoomCommand;
