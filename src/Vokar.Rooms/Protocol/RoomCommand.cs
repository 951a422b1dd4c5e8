namespace Vokar.Rooms;

/// <summary>What a client asks of the room core (one of the records deriving from this).</summary>
public abstract record RoomCommand;
