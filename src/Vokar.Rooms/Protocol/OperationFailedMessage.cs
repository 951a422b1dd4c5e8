namespace Vokar.Rooms;

/// <summary>A command was refused; nothing changed.</summary>
public sealed record OperationFailedMessage(RoomOperation operation, short returnCode, string message) : RoomMessage;
