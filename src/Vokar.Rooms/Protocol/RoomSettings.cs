namespace Vokar.Rooms;

/// <summary>
/// How a room is made: visible to random joins, open, seats (0: no limit), properties, the keys random joins
/// match on, and how long a member whose connection is lost keeps its seat (0: it leaves at once).
/// </summary>
public sealed record RoomSettings(
    bool isVisible = true,
    bool isOpen = true,
    int maxPlayers = 0,
    IReadOnlyDictionary<string, object?>? customProperties = null,
    IReadOnlyList<string>? lobbyKeys = null,
    int playerTtlMilliseconds = 0);
