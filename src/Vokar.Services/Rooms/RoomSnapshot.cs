namespace Vokar.Services.Rooms;

/// <summary>The room the local client is in, as it last heard of it.</summary>
public sealed class RoomSnapshot
{
    public RoomSnapshot(string name, bool isOpen, bool isVisible, int maxPlayers,
        IReadOnlyDictionary<string, object?> customProperties, IReadOnlyList<RoomPlayer> players)
    {
        this.name = name;
        this.isOpen = isOpen;
        this.isVisible = isVisible;
        this.maxPlayers = maxPlayers;
        this.customProperties = customProperties;
        this.players = players;
    }

    public string name { get; }
    public bool isOpen { get; }
    public bool isVisible { get; }

    /// <summary>Seats in the room; 0 means no limit.</summary>
    public int maxPlayers { get; }

    public int playerCount => players.Count;
    public IReadOnlyDictionary<string, object?> customProperties { get; }

    /// <summary>The members by actor number, the local player included.</summary>
    public IReadOnlyList<RoomPlayer> players { get; }

    /// <summary>The member with that actor number, or null.</summary>
    public RoomPlayer? GetPlayer(int actorNumber)
    {
        foreach (var p in players)
        {
            if (p.actorNumber == actorNumber) return p;
        }
        return null;
    }
}
