namespace Vokar.Rooms;

/// <summary>A member's properties changed; a null value means the key was removed.</summary>
public sealed record PlayerPropertiesMessage(int actorNumber, IReadOnlyDictionary<string, object?> changed) : RoomMessage;
