namespace Vokar.Rooms;

/// <summary>A room as the core sends it to a member that joins: everything a client shows of it.</summary>
public sealed record RoomState(
    string name,
    bool isOpen,
    bool isVisible,
    int maxPlayers,
    IReadOnlyDictionary<string, object?> properties,
    IReadOnlyList<string> lobbyKeys,
    int masterActorNumber,
    IReadOnlyList<PlayerState> players,
    string? levelName);
