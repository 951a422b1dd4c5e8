namespace Vokar.Rooms;

/// <summary>A custom event for the members of the sender's room.</summary>
public sealed record RaiseEventCommand(byte code, object? content, EventReceivers receivers) : RoomCommand;
