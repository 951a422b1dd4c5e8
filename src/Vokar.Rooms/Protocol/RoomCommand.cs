namespace Vokar.Rooms;

/// <summary>What a client asks of the room core (one of the records deriving from this; the socket form is WireCodec).</summary>
public abstract record RoomCommand;
