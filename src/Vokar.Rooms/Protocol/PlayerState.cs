namespace Vokar.Rooms;

/// <summary>A member of a room as the core sends it.</summary>
public sealed record PlayerState(int actorNumber, string userId, string nickName, IReadOnlyDictionary<string, object?> properties);
