/*
 * Holds the mutable state of one joined room and turns it into snapshots for readers. The
 * constructor copies the starting state, and later calls change single members or the master. A
 * change clears the cached snapshot, and Snapshot rebuilds it on the next read, so repeated reads
 * between changes share one object. Nothing here locks, so calls must not overlap.
 */
using Vokar.Rooms;

namespace Vokar.Services.Rooms;

/// <summary>The client's copy of its room, kept up to date from the core's messages, with cached snapshots.</summary>
internal sealed class ClientRoom
{
    /// <summary>
    /// Sorted by actor number, which gives the players in a snapshot a stable ascending order.
    /// </summary>
    private readonly SortedDictionary<int, Member> members = new();
    /// <summary>
    /// Null means out of date; any new method that changes room or member state must reset it, or
    /// readers keep getting the old picture.
    /// </summary>
    private RoomSnapshot? snapshot;

    public ClientRoom(RoomState state, int localActor)
    {
        name = state.name;
        isOpen = state.isOpen;
        isVisible = state.isVisible;
        maxPlayers = state.maxPlayers;
        properties = RoomValues.CopyMap(state.properties);
        masterActor = state.masterActorNumber;
        this.localActor = localActor;
        foreach (var p in state.players) Add(p);
    }

    public string name { get; }
    public bool isOpen { get; }
    public bool isVisible { get; }
    public int maxPlayers { get; }
    public Dictionary<string, object?> properties { get; }
    public int masterActor { get; private set; }
    public int localActor { get; }

    public void Add(PlayerState p)
    {
        // Assigning through the indexer replaces a member that already has this actor number,
        // where the dictionary's Add would throw.
        members[p.actorNumber] = new Member(p.actorNumber, p.userId, p.nickName, RoomValues.CopyMap(p.properties)) { inactive = p.isInactive };
        snapshot = null;
    }

    public bool Remove(int actor)
    {
        snapshot = null;
        // False when the actor was not a member.
        return members.Remove(actor);
    }

    public bool Has(int actor) => members.ContainsKey(actor);

    public void SetMaster(int actor)
    {
        // Only the number is stored; the master flag is worked out per player when a snapshot is
        // built. After a change from 1 to 2, the next snapshot marks player 2 and no longer player
        // 1.
        masterActor = actor;
        snapshot = null;
    }

    public void SetInactive(int actor, bool inactive)
    {
        // An unknown actor is ignored, and the cached snapshot stays because nothing changed.
        if (!members.TryGetValue(actor, out var m)) return;
        m.inactive = inactive;
        snapshot = null;
    }

    public void SetNickName(int actor, string nickName)
    {
        if (!members.TryGetValue(actor, out var m)) return;
        m.nickName = nickName;
        snapshot = null;
    }

    public void MergeProperties(int actor, IReadOnlyDictionary<string, object?> changed)
    {
        if (!members.TryGetValue(actor, out var m)) return;
        // Merges into the member's own map in place; snapshots handed out earlier hold copies and
        // keep their old values.
        RoomValues.Merge(m.properties, changed);
        snapshot = null;
    }

    /// <summary>A member as a snapshot, or null.</summary>
    public RoomPlayer? Player(int actor) => Snapshot().GetPlayer(actor);

    public RoomSnapshot Snapshot()
    {
        if (snapshot != null) return snapshot;
        var players = new List<RoomPlayer>(members.Count);
        foreach (var m in members.Values)
        {
            // The property map is copied because the member's own one goes on changing after the
            // snapshot is handed out.
            players.Add(new RoomPlayer(m.actor, m.userId, m.nickName, m.actor == masterActor, m.actor == localActor,
                RoomValues.CopyMap(m.properties), m.inactive));
        }
        snapshot = new RoomSnapshot(name, isOpen, isVisible, maxPlayers, RoomValues.CopyMap(properties), players);
        return snapshot;
    }

    /// <summary>
    /// The live record of one member, kept private so that changes pass through the methods that
    /// clear the cached snapshot.
    /// </summary>
    private sealed class Member
    {
        public Member(int actor, string userId, string nickName, Dictionary<string, object?> properties)
        {
            this.actor = actor;
            this.userId = userId;
            this.nickName = nickName;
            this.properties = properties;
        }

        public int actor { get; }
        public string userId { get; }
        public string nickName { get; set; }
        public Dictionary<string, object?> properties { get; }
        public bool inactive { get; set; }
    }
}
