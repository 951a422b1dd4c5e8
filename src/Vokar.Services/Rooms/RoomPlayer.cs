namespace Vokar.Services.Rooms;

/// <summary>A member of a room as the local client last heard of it (a snapshot: a later change makes a new one).</summary>
public sealed class RoomPlayer
{
    public RoomPlayer(int actorNumber, string userId, string nickName, bool isMaster, bool isLocal,
        IReadOnlyDictionary<string, object?> customProperties, bool isInactive = false)
    {
        this.isInactive = isInactive;
        this.actorNumber = actorNumber;
        this.userId = userId;
        this.nickName = nickName;
        this.isMaster = isMaster;
        this.isLocal = isLocal;
        this.customProperties = customProperties;
    }

    /// <summary>The player's number in its room (1 for the creator, counting up, never reused); 0 outside a room.</summary>
    public int actorNumber { get; }

    public string userId { get; }
    public string nickName { get; }

    /// <summary>Whether this player is the room's master client.</summary>
    public bool isMaster { get; }

    /// <summary>Whether this is the player of the client that reads it.</summary>
    public bool isLocal { get; }

    public IReadOnlyDictionary<string, object?> customProperties { get; }

    /// <summary>Whether the player lost its connection and its seat is being kept.</summary>
    public bool isInactive { get; }

    public override string ToString() => $"#{actorNumber} {nickName}{(isMaster ? " (master)" : "")}";
}
