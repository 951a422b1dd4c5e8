namespace Vokar.Services.Rooms;

/// <summary>How a new room is made: visibility to random joins, open for joining, seats and custom properties.</summary>
public sealed class RoomOptions
{
    /// <summary>Whether random joins may find the room (a hidden room is joined by name only).</summary>
    public bool isVisible { get; set; } = true;

    /// <summary>Whether anybody may join the room.</summary>
    public bool isOpen { get; set; } = true;

    /// <summary>Seats in the room; 0 means no limit.</summary>
    public int maxPlayers { get; set; }

    /// <summary>The room's custom properties (values: null, int, bool, string or object?[] of those).</summary>
    public Dictionary<string, object?> customRoomProperties { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The keys of <see cref="customRoomProperties"/> that random joins can match against.</summary>
    public string[] customRoomPropertiesForLobby { get; set; } = Array.Empty<string>();

    /// <summary>Milliseconds a member whose connection is lost keeps its seat (0: it leaves at once).</summary>
    public int playerTtl { get; set; }
}
