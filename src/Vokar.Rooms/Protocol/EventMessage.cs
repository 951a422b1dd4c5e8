namespace Vokar.Rooms;

/// <summary>A custom event from a member (the receiver's own copy of the payload).</summary>
public sealed record EventMessage(byte code, object? content, int sender) : RoomMessage;
