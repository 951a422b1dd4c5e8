namespace Vokar.Rooms;

/// <summary>A member of a room as the core sends it; an inactive one lost its connection and keeps its seat for a while.</summary>
public sealed record PlayerState(int actorNumber, string userId, string nickName, IReadOnlyDictionary<string, object?> properties,
    bool isInactive = false);
