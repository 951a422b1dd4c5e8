namespace Vokar.Rooms;

/// <summary>Merges into the session's player properties (a null value removes the key).</summary>
public sealed record SetPlayerPropertiesCommand(IReadOnlyDictionary<string, object?> properties) : RoomCommand;
