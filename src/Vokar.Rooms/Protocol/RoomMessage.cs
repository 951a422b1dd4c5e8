namespace Vokar.Rooms;

/// <summary>What the room core tells one client (one of the records deriving from this; the socket form is WireCodec).</summary>
public abstract record RoomMessage;
