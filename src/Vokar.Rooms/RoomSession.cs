namespace Vokar.Rooms;

/// <summary>
/// One client's connection to the core: who it is, the room it is in, and the queue of messages held
/// for it while it loads a level.
/// </summary>
internal sealed class RoomSession
{
    private readonly Action<RoomMessage> deliver;
    private readonly Queue<RoomMessage> held = new();

    public RoomSession(int id, Action<RoomMessage> deliver)
    {
        this.id = id;
        this.deliver = deliver;
    }

    public int id { get; }
    public bool connected { get; set; }
    public string userId { get; set; } = "";
    public string nickName { get; set; } = "";
    public Dictionary<string, object?> properties { get; set; } = new(StringComparer.Ordinal);
    public Room? room { get; set; }
    public int actorNumber { get; set; }

    /// <summary>The connection is gone but the seat is kept until <see cref="inactiveUntil"/> (core clock, ms).</summary>
    public bool inactive { get; set; }

    public long inactiveUntil { get; set; }

    /// <summary>The scene this client was told to load and has not yet reported loaded, or null.</summary>
    public string? loadingScene { get; private set; }

    public int heldCount => held.Count;

    /// <summary>Delivers at once, or holds while a level loads. A level load starts holding what follows it.</summary>
    public void Send(RoomMessage message)
    {
        // Nobody is listening on a kept seat; what the room says meanwhile is lost, as on a lost connection.
        if (inactive) return;
        if (loadingScene != null)
        {
            held.Enqueue(message);
            return;
        }
        deliver(message);
        if (message is LoadLevelMessage load) loadingScene = load.sceneName;
    }

    /// <summary>The client's scene has loaded: what was held flows in order, up to a later level load if one is queued.</summary>
    public void LevelLoaded(string sceneName)
    {
        if (loadingScene == null || !string.Equals(loadingScene, sceneName, StringComparison.Ordinal)) return;
        loadingScene = null;
        while (held.Count > 0)
        {
            var message = held.Dequeue();
            deliver(message);
            if (message is LoadLevelMessage load)
            {
                loadingScene = load.sceneName;
                return;
            }
        }
    }

    /// <summary>
    /// The client leaves its room mid-load: it still gets what the room sent it, in order, but no longer
    /// loads the room's levels.
    /// </summary>
    public void StopHolding()
    {
        loadingScene = null;
        while (held.Count > 0)
        {
            var message = held.Dequeue();
            if (message is not LoadLevelMessage) deliver(message);
        }
    }

    public PlayerState ToState() => new(actorNumber, userId, nickName, RoomValues.CopyMap(properties), inactive);
}
