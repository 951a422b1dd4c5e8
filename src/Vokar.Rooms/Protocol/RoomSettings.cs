namespace Vokar.Rooms;

/// <summary>How a room is made: visible to random joins, open, seats (0: no limit), properties and the keys random joins match on.</summary>
public sealed record RoomSettings(
    bool isVisible = true,
    bool isOpen = true,
    int maxPlayers = 0,
    IReadOnlyDictionary<string, object?>? customProperties = null,
    IReadOnlyList<string>? lobbyKeys = null);
