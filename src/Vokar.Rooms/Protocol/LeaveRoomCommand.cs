namespace Vokar.Rooms;

/// <summary>Leaves the current room.</summary>
public sealed record LeaveRoomCommand : RoomCommand;
