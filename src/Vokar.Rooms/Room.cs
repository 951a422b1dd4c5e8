namespace Vokar.Rooms;

/// <summary>A room in the core: its settings, its members in actor order and its master client.</summary>
internal sealed class Room
{
    private int nextActor = 1;

    public Room(string name, RoomSettings settings, long order)
    {
        this.name = name;
        this.order = order;
        isOpen = settings.isOpen;
        isVisible = settings.isVisible;
        maxPlayers = settings.maxPlayers;
        properties = RoomValues.CopyMap(settings.customProperties);
        lobbyKeys = settings.lobbyKeys?.ToArray() ?? Array.Empty<string>();
        playerTtlMilliseconds = Math.Max(0, settings.playerTtlMilliseconds);
    }

    /// <summary>How long a member whose connection is lost keeps its seat (0: it leaves at once).</summary>
    public int playerTtlMilliseconds { get; }

    /// <summary>Members with a live connection.</summary>
    public int activeCount => members.Count(m => !m.inactive);

    public string name { get; }

    /// <summary>Creation order: random joins fill the oldest room first.</summary>
    public long order { get; }

    public bool isOpen { get; }
    public bool isVisible { get; }
    public int maxPlayers { get; }
    public Dictionary<string, object?> properties { get; }
    public string[] lobbyKeys { get; }

    /// <summary>Members in the order they joined, which is actor order.</summary>
    public List<RoomSession> members { get; } = new();

    public int masterActorNumber { get; set; }

    /// <summary>The level the master client last loaded for the room; a later joiner loads it too.</summary>
    public string? levelName { get; set; }

    public bool isFull => maxPlayers > 0 && members.Count >= maxPlayers;

    public int TakeActorNumber() => nextActor++;

    /// <summary>Whether a random join with these expectations may land here.</summary>
    public bool Matches(IReadOnlyDictionary<string, object?>? expected, int expectedMaxPlayers)
    {
        if (!isOpen || !isVisible || isFull) return false;
        if (expectedMaxPlayers != 0 && maxPlayers != expectedMaxPlayers) return false;
        if (expected == null) return true;
        foreach (var (key, value) in expected)
        {
            // Only what the room shows in the lobby can be matched on.
            if (Array.IndexOf(lobbyKeys, key) < 0) return false;
            if (!RoomValues.AreEqual(properties.GetValueOrDefault(key), value)) return false;
        }
        return true;
    }

    public RoomState ToState()
    {
        var players = new List<PlayerState>(members.Count);
        foreach (var m in members) players.Add(m.ToState());
        return new RoomState(name, isOpen, isVisible, maxPlayers, RoomValues.CopyMap(properties), lobbyKeys.ToArray(),
            masterActorNumber, players, levelName);
    }
}
